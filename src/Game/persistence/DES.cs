/*
 * Turns text or bytes into DES cipher text and back, with the algorithm's tables written out here.
 * The string methods convert text, key and base64 to bytes and hand over to the byte methods,
 * which derive sixteen round keys and chain 8-byte blocks through one block routine shared by both
 * directions. That routine permutes the block, runs sixteen rounds of lookups in a prebuilt table,
 * and permutes it back. The tables are filled once and only read afterwards, and each call writes
 * to arrays of its own.
 */
using System.Security.Cryptography;
using System.Text;

namespace Game.Persistence;

/// <summary>
/// Single DES in CBC mode with PKCS #7 padding, the key doubling as the initialisation vector,
/// and base64 text around it: the cipher of every file the game writes. Files written with one key
/// read back only with the same key. This is the classic algorithm exactly, so files stay readable
/// by anything else that implements it; it keeps casual edits out, it is not protection.
/// Decrypting text that was not made this way (a wrong key, a damaged file) throws
/// <see cref="CryptographicException"/> or <see cref="FormatException"/>.
/// </summary>
public static class DES
{
    private const int BlockSize = 8;

    private static readonly byte[] InitialPermutation =
    [
        58, 50, 42, 34, 26, 18, 10, 2, 60, 52, 44, 36, 28, 20, 12, 4,
        62, 54, 46, 38, 30, 22, 14, 6, 64, 56, 48, 40, 32, 24, 16, 8,
        57, 49, 41, 33, 25, 17, 9, 1, 59, 51, 43, 35, 27, 19, 11, 3,
        61, 53, 45, 37, 29, 21, 13, 5, 63, 55, 47, 39, 31, 23, 15, 7,
    ];

    /// <summary>
    /// Undoes InitialPermutation: that table brings bit 58 to place 1, and entry 58 here is 1,
    /// which takes it back. Change one without the other and decryption no longer reverses
    /// encryption.
    /// </summary>
    private static readonly byte[] FinalPermutation =
    [
        40, 8, 48, 16, 56, 24, 64, 32, 39, 7, 47, 15, 55, 23, 63, 31,
        38, 6, 46, 14, 54, 22, 62, 30, 37, 5, 45, 13, 53, 21, 61, 29,
        36, 4, 44, 12, 52, 20, 60, 28, 35, 3, 43, 11, 51, 19, 59, 27,
        34, 2, 42, 10, 50, 18, 58, 26, 33, 1, 41, 9, 49, 17, 57, 25,
    ];

    /// <summary>
    /// Widens 32 bits to 48, six per S-box: each group repeats the edge bits of its neighbours, as
    /// in 32, 1–5 and then 4–9.
    /// </summary>
    private static readonly byte[] Expansion =
    [
        32, 1, 2, 3, 4, 5, 4, 5, 6, 7, 8, 9, 8, 9, 10, 11, 12, 13, 12, 13, 14, 15, 16, 17,
        16, 17, 18, 19, 20, 21, 20, 21, 22, 23, 24, 25, 24, 25, 26, 27, 28, 29, 28, 29, 30, 31, 32, 1,
    ];

    private static readonly byte[] RoundPermutation =
    [
        16, 7, 20, 21, 29, 12, 28, 17, 1, 15, 23, 26, 5, 18, 31, 10,
        2, 8, 24, 14, 32, 27, 3, 9, 19, 13, 30, 6, 22, 11, 4, 25,
    ];

    /// <summary>
    /// Takes 56 of the 64 key bits, skipping 8, 16 and so on to 64, the lowest bit of each byte.
    /// The first 28 entries form one rotating half, the last 28 the other.
    /// </summary>
    private static readonly byte[] PermutedChoice1 =
    [
        57, 49, 41, 33, 25, 17, 9, 1, 58, 50, 42, 34, 26, 18,
        10, 2, 59, 51, 43, 35, 27, 19, 11, 3, 60, 52, 44, 36,
        63, 55, 47, 39, 31, 23, 15, 7, 62, 54, 46, 38, 30, 22,
        14, 6, 61, 53, 45, 37, 29, 21, 13, 5, 28, 20, 12, 4,
    ];

    private static readonly byte[] PermutedChoice2 =
    [
        14, 17, 11, 24, 1, 5, 3, 28, 15, 6, 21, 10, 23, 19, 12, 4, 26, 8, 16, 7, 27, 20, 13, 2,
        41, 52, 31, 37, 47, 55, 30, 40, 51, 45, 33, 48, 44, 49, 39, 56, 34, 53, 46, 42, 50, 36, 29, 32,
    ];

    /// <summary>
    /// Rotation of both key halves before each round key is picked. The shifts add up to 28, a full
    /// turn.
    /// </summary>
    private static readonly byte[] KeyShifts = [1, 1, 2, 2, 2, 2, 2, 2, 1, 2, 2, 2, 2, 2, 2, 1];

    /// <summary>
    /// One 64-entry box per S-box, its four rows of 16 laid end to end, two rows to a source line.
    /// </summary>
    private static readonly byte[,] SBoxes =
    {
        {
            14, 4, 13, 1, 2, 15, 11, 8, 3, 10, 6, 12, 5, 9, 0, 7, 0, 15, 7, 4, 14, 2, 13, 1, 10, 6, 12, 11, 9, 5, 3, 8,
            4, 1, 14, 8, 13, 6, 2, 11, 15, 12, 9, 7, 3, 10, 5, 0, 15, 12, 8, 2, 4, 9, 1, 7, 5, 11, 3, 14, 10, 0, 6, 13,
        },
        {
            15, 1, 8, 14, 6, 11, 3, 4, 9, 7, 2, 13, 12, 0, 5, 10, 3, 13, 4, 7, 15, 2, 8, 14, 12, 0, 1, 10, 6, 9, 11, 5,
            0, 14, 7, 11, 10, 4, 13, 1, 5, 8, 12, 6, 9, 3, 2, 15, 13, 8, 10, 1, 3, 15, 4, 2, 11, 6, 7, 12, 0, 5, 14, 9,
        },
        {
            10, 0, 9, 14, 6, 3, 15, 5, 1, 13, 12, 7, 11, 4, 2, 8, 13, 7, 0, 9, 3, 4, 6, 10, 2, 8, 5, 14, 12, 11, 15, 1,
            13, 6, 4, 9, 8, 15, 3, 0, 11, 1, 2, 12, 5, 10, 14, 7, 1, 10, 13, 0, 6, 9, 8, 7, 4, 15, 14, 3, 11, 5, 2, 12,
        },
        {
            7, 13, 14, 3, 0, 6, 9, 10, 1, 2, 8, 5, 11, 12, 4, 15, 13, 8, 11, 5, 6, 15, 0, 3, 4, 7, 2, 12, 1, 10, 14, 9,
            10, 6, 9, 0, 12, 11, 7, 13, 15, 1, 3, 14, 5, 2, 8, 4, 3, 15, 0, 6, 10, 1, 13, 8, 9, 4, 5, 11, 12, 7, 2, 14,
        },
        {
            2, 12, 4, 1, 7, 10, 11, 6, 8, 5, 3, 15, 13, 0, 14, 9, 14, 11, 2, 12, 4, 7, 13, 1, 5, 0, 15, 10, 3, 9, 8, 6,
            4, 2, 1, 11, 10, 13, 7, 8, 15, 9, 12, 5, 6, 3, 0, 14, 11, 8, 12, 7, 1, 14, 2, 13, 6, 15, 0, 9, 10, 4, 5, 3,
        },
        {
            12, 1, 10, 15, 9, 2, 6, 8, 0, 13, 3, 4, 14, 7, 5, 11, 10, 15, 4, 2, 7, 12, 9, 5, 6, 1, 13, 14, 0, 11, 3, 8,
            9, 14, 15, 5, 2, 8, 12, 3, 7, 0, 4, 10, 1, 13, 11, 6, 4, 3, 2, 12, 9, 5, 15, 10, 11, 14, 1, 7, 6, 0, 8, 13,
        },
        {
            4, 11, 2, 14, 15, 0, 8, 13, 3, 12, 9, 7, 5, 10, 6, 1, 13, 0, 11, 7, 4, 9, 1, 10, 14, 3, 5, 12, 2, 15, 8, 6,
            1, 4, 11, 13, 12, 3, 7, 14, 10, 15, 6, 8, 0, 5, 9, 2, 6, 11, 13, 8, 1, 4, 10, 7, 9, 5, 0, 15, 14, 2, 3, 12,
        },
        {
            13, 2, 8, 4, 6, 15, 11, 1, 10, 9, 3, 14, 5, 0, 12, 7, 1, 15, 13, 8, 10, 3, 7, 4, 12, 5, 6, 11, 0, 14, 9, 2,
            7, 11, 4, 1, 9, 12, 14, 2, 0, 6, 10, 13, 15, 3, 5, 8, 2, 1, 14, 7, 4, 10, 8, 13, 15, 12, 9, 0, 3, 5, 6, 11,
        },
    };

    // each S-box's 6-bit input already mapped through the box and the round permutation
    private static readonly uint[,] SpTable = BuildSpTable();

    /// <summary>
    /// Throws on a lone surrogate when encoding and on invalid bytes when decoding, where the
    /// default encoder would put in replacement characters and silently change the text. Both
    /// exceptions derive from ArgumentException.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string EncryptToBase64(string message, string key)
    {
        ArgumentNullException.ThrowIfNull(message);
        return Convert.ToBase64String(Encrypt(StrictUtf8.GetBytes(message), KeyBytes(key)));
    }

    public static string DecryptFromBase64(string base64, string key)
    {
        ArgumentNullException.ThrowIfNull(base64);
        return StrictUtf8.GetString(Decrypt(Convert.FromBase64String(base64), KeyBytes(key)));
    }

    public static byte[] Encrypt(byte[] messageBytes, byte[] passwordBytes)
    {
        ArgumentNullException.ThrowIfNull(messageBytes);
        var subkeys = Subkeys(passwordBytes);
        // Between 1 and 8, never 0: 5 bytes get three bytes of value 3, and 8 bytes get a whole
        // extra block of 8s, so decryption can always tell padding from message.
        var padding = BlockSize - messageBytes.Length % BlockSize;
        var output = new byte[messageBytes.Length + padding];
        messageBytes.CopyTo(output, 0);
        output.AsSpan(messageBytes.Length).Fill((byte)padding);

        var chain = ReadBlock(passwordBytes, 0);
        for (var offset = 0; offset < output.Length; offset += BlockSize)
        {
            // The output array still holds padded plain text from this offset on. Each block is
            // mixed with the cipher block before it (the key for the first), then overwritten in
            // place.
            chain = Crypt(ReadBlock(output, offset) ^ chain, subkeys, decrypt: false);
            WriteBlock(output, offset, chain);
        }
        return output;
    }

    public static byte[] Decrypt(byte[] encryptedMessageBytes, byte[] passwordBytes)
    {
        ArgumentNullException.ThrowIfNull(encryptedMessageBytes);
        // Even an empty message encrypts to one full block, so empty input cannot be cipher text.
        // The check also guarantees that the padding byte read below exists.
        if (encryptedMessageBytes.Length == 0 || encryptedMessageBytes.Length % BlockSize != 0)
            throw new CryptographicException("The cipher text is not a whole number of 8-byte blocks.");
        var subkeys = Subkeys(passwordBytes);
        var plain = new byte[encryptedMessageBytes.Length];
        var chain = ReadBlock(passwordBytes, 0);
        for (var offset = 0; offset < plain.Length; offset += BlockSize)
        {
            var cipherBlock = ReadBlock(encryptedMessageBytes, offset);
            WriteBlock(plain, offset, Crypt(cipherBlock, subkeys, decrypt: true) ^ chain);
            // The next block was mixed with this cipher block, not with its plain text.
            chain = cipherBlock;
        }

        var padding = plain[^1];
        if (padding is < 1 or > BlockSize)
            throw new CryptographicException("Bad padding.");
        // All the bytes counted by the last one must repeat its value: an ending of 3, 3, 3 drops
        // three bytes, while 1, 3, 3 is refused.
        for (var i = plain.Length - padding; i < plain.Length; i++)
        {
            if (plain[i] != padding)
                throw new CryptographicException("Bad padding.");
        }
        return plain.AsSpan(0, plain.Length - padding).ToArray();
    }

    private static byte[] KeyBytes(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // ASCII encoding would turn any character above 127 into a question mark, making different
        // keys equal, so such keys are refused first.
        if (key.Length != BlockSize || key.Any(c => c > 127))
            throw new ArgumentException("A key is 8 ASCII characters.", nameof(key));
        return Encoding.ASCII.GetBytes(key);
    }

    private static ulong[] Subkeys(byte[] passwordBytes)
    {
        ArgumentNullException.ThrowIfNull(passwordBytes);
        if (passwordBytes.Length != BlockSize)
            throw new ArgumentException("A key is 8 bytes.", nameof(passwordBytes));
        var cd = Permute(ReadBlock(passwordBytes, 0), 64, PermutedChoice1);
        var c = (uint)(cd >> 28) & 0x0FFFFFFF;
        var d = (uint)cd & 0x0FFFFFFF;
        var subkeys = new ulong[16];
        for (var round = 0; round < 16; round++)
        {
            // The halves carry over from round to round, so the round keys have to be made in
            // order.
            c = RotateLeft28(c, KeyShifts[round]);
            d = RotateLeft28(d, KeyShifts[round]);
            subkeys[round] = Permute(((ulong)c << 28) | d, 56, PermutedChoice2);
        }
        return subkeys;
    }

    /// <summary>
    /// Expects a value within 28 bits: 0x08000000 turned by 1 wraps round to 1.
    /// </summary>
    private static uint RotateLeft28(uint value, int count) => ((value << count) | (value >> (28 - count))) & 0x0FFFFFFF;

    /// <summary>
    /// Decryption is the same walk with the round keys in reverse. Each round only XORs one half
    /// with a function of the other, so repeating that XOR removes it and Feistel need not be
    /// invertible.
    /// </summary>
    private static ulong Crypt(ulong block, ulong[] subkeys, bool decrypt)
    {
        var permuted = Permute(block, 64, InitialPermutation);
        var left = (uint)(permuted >> 32);
        var right = (uint)permuted;
        for (var round = 0; round < 16; round++)
        {
            var key = subkeys[decrypt ? 15 - round : round];
            var next = left ^ Feistel(right, key);
            left = right;
            right = next;
        }
        // the halves swap once more after the last round
        return Permute(((ulong)right << 32) | left, 64, FinalPermutation);
    }

    private static uint Feistel(uint right, ulong subkey)
    {
        var mixed = Permute(right, 32, Expansion) ^ subkey;
        uint result = 0;
        for (var box = 0; box < 8; box++)
        {
            // Box 0 takes the top six of the 48 bits (shift 42), box 7 the lowest (shift 0). The
            // table entries of different boxes occupy separate bits, so OR joins them.
            var six = (int)(mixed >> (42 - 6 * box)) & 0x3F;
            result |= SpTable[box, six];
        }
        return result;
    }

    private static uint[,] BuildSpTable()
    {
        // Static fields initialise in textual order, so SBoxes and RoundPermutation must stay
        // declared above SpTable, or this would read null.
        var table = new uint[8, 64];
        for (var box = 0; box < 8; box++)
        {
            for (var six = 0; six < 64; six++)
            {
                // The outer two bits choose the row, the middle four the column: 37 (100101) gives
                // row 3, column 2, entry 50, which is 8 in the first box.
                var row = ((six >> 4) & 0x2) | (six & 0x1);
                var column = (six >> 1) & 0xF;
                var four = (ulong)SBoxes[box, row * 16 + column];
                table[box, six] = (uint)Permute(four << (28 - 4 * box), 32, RoundPermutation);
            }
        }
        return table;
    }

    // bit 1 of a table is the most significant bit of the input, as the standard numbers them
    private static ulong Permute(ulong input, int inputBits, byte[] table)
    {
        // The first table entry ends up as the highest output bit, and the output is as wide as
        // the table is long. The input sits at the low end of the ulong, so inputBits must be its
        // true width: position 58 of 64 is read with a shift of 6.
        ulong output = 0;
        foreach (var position in table)
            output = (output << 1) | ((input >> (inputBits - position)) & 1);
        return output;
    }

    /// <summary>
    /// Big-endian, so the first byte holds bits 1 to 8 as the tables number them.
    /// </summary>
    private static ulong ReadBlock(byte[] bytes, int offset) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(bytes.AsSpan(offset, BlockSize));

    private static void WriteBlock(byte[] bytes, int offset, ulong value) => System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(bytes.AsSpan(offset, BlockSize), value);
}
