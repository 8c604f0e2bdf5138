/*
 * Encodes a picture as a PNG in memory and writes it to disk. Encode first picks the smallest
 * colour type that loses nothing, then filters the rows one by one, compresses them as a single
 * zlib stream and wraps the result in checksummed chunks. Rows must be handled from top to bottom,
 * because each is predicted from the one above.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace BuildArt;

/// <summary>
/// Writes PNGs with no ancillary chunks (no time, no text), so the same pixels always give the
/// same bytes. Picks grey, RGB or RGBA by content and an adaptive filter per row.
/// </summary>
internal static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(string path, Image image)
    {
        // GetFullPath lets a bare file name work too, since it then has a folder to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Encode(image));
    }

    public static byte[] Encode(Image image)
    {
        var (colorType, channels) = PickColorType(image);
        var stride = image.Width * channels;
        // Each row takes one extra byte in front for its filter number, which the decoder needs to
        // undo the filter.
        var raw = new byte[image.Height * (stride + 1)];
        // Starts as zeros, which is what PNG prescribes for the row above the first. Afterwards it
        // holds the previous row's unfiltered bytes; the swap at the end of each row provides that
        // without allocating.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var s = (y * image.Width + x) * 4;
                // Copying just the leading channels loses nothing: grey keeps red, which equals
                // green and blue, and RGB drops an alpha known to be 255.
                for (var c = 0; c < channels; c++)
                    cur[x * channels + c] = image.Pixels[s + c];
            }
            var bestFilter = 0;
            var bestScore = long.MaxValue;
            for (var filter = 0; filter < 5; filter++)
            {
                var score = Filter(filter, cur, prev, channels, candidate);
                // The strict comparison keeps the lowest filter number on a tie, so the choice is
                // repeatable. The winner is copied out because the next filter overwrites
                // candidate.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = filter;
                    Buffer.BlockCopy(candidate, 0, best, 0, stride);
                }
            }
            var o = y * (stride + 1);
            raw[o] = (byte)bestFilter;
            Buffer.BlockCopy(best, 0, raw, o + 1, stride);
            (prev, cur) = (cur, prev);
        }

        using var idat = new MemoryStream();
        // The compressor must be disposed before idat is read, since that writes its last block
        // and checksum; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(idat, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(0), (uint)image.Width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)image.Height);
        // Eight bits per channel. The three bytes after the colour type stay zero: deflate
        // compression, the standard filter set and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = colorType;
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", idat.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static (byte ColorType, int Channels) PickColorType(Image image)
    {
        var opaque = true;
        var grey = true;
        var p = image.Pixels;
        for (var i = 0; i < p.Length; i += 4)
        {
            if (p[i + 3] != 255)
                opaque = false;
            if (p[i] != p[i + 1] || p[i] != p[i + 2])
                grey = false;
        }
        // Type 0 is grey, 2 is RGB and 6 is RGBA. Grey is used only when opaque, so a grey picture
        // with any transparency is stored as RGBA.
        if (opaque && grey)
            return (0, 1);
        return opaque ? ((byte)2, 3) : ((byte)6, 4);
    }

    // Returns the sum of the filtered bytes as signed values: the usual cheap guess of which
    // filter deflate will like best.
    private static long Filter(int filter, byte[] cur, byte[] prev, int bpp, byte[] output)
    {
        long score = 0;
        for (var i = 0; i < cur.Length; i++)
        {
            // The neighbours are a to the left, b above and c above left, taken bpp bytes back so
            // that like channels are compared. Those left of the first pixel count as 0.
            int a = i >= bpp ? cur[i - bpp] : 0;
            int b = prev[i];
            int c = i >= bpp ? prev[i - bpp] : 0;
            var predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            // The difference wraps modulo 256, and the decoder's addition wraps back: 3 predicted
            // as 10 is stored as 249 and scores 7, the size of -7.
            var v = (byte)(cur[i] - predicted);
            output[i] = v;
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. With a 10, b 20 and c 12 the estimate is 18, so b
    /// wins at distance 2. Ties must go to a, then b, then c, as the decoder repeats the same
    /// choice.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
            return a;
        return pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data; both are
    /// big-endian.
    /// </summary>
    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The running value starts as all ones, passes through both arrays as if they were one,
        // and is inverted only at the end.
        var crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Precomputes the CRC-32 step for each byte value, so Crc handles a byte per lookup instead of
    /// bit by bit. For 128, seven plain shifts reach 1 and the eighth gives 0xEDB88320, the
    /// bit-reversed polynomial PNG uses.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
