/*
 * Checks the game's DES against known single-block vectors and against the platform's own cipher,
 * then checks which texts and keys it refuses. The scheme is CBC with PKCS7 padding and the key
 * bytes as the chaining vector, so a text needs only its key to be read back. EncryptToBase64 and
 * DecryptFromBase64 carry UTF-8 strings, while Encrypt and Decrypt work on bytes.
 */
using System.Security.Cryptography;
using System.Text;
using DES = Game.Persistence.DES;

namespace Game.Tests.Persistence;

[Collection(GameStateCollection.Name)]
public sealed class DesTests
{
    // published single-block vectors (key, plain, cipher); with the key as the chaining vector the
    // first cipher block of plain ⊕ key is the raw block cipher of plain
    [Theory]
    [InlineData("133457799BBCDFF1", "0123456789ABCDEF", "85E813540F0AB405")]
    [InlineData("0E329232EA6D0D73", "8787878787878787", "0000000000000000")]
    [InlineData("0101010101010101", "8000000000000000", "95F8A5E5DD31D900")]
    [InlineData("0101010101010101", "0000000000000001", "166B40B44ABA4BD6")]
    [InlineData("8001010101010101", "0000000000000000", "95A8D72813DAA94D")]
    [InlineData("7CA110454A1A6E57", "01A1D6D039776742", "690F5B0D9A26939B")]
    public void The_block_cipher_matches_the_published_vectors(string keyHex, string plainHex, string cipherHex)
    {
        var key = Convert.FromHexString(keyHex);
        var plain = Convert.FromHexString(plainHex);
        // CBC applies the same XOR again, which cancels this one. In the first row 01 ^ 13 = 12,
        // and 12 ^ 13 gives 01 back to the block cipher.
        var chained = plain.Zip(key, (p, k) => (byte)(p ^ k)).ToArray();

        var cipher = DES.Encrypt(chained, key);

        Assert.Equal(16, cipher.Length); // a whole block of padding follows
        Assert.Equal(cipherHex, Convert.ToHexString(cipher, 0, 8));
        Assert.Equal(chained, DES.Decrypt(cipher, key));
    }

    [Fact]
    public void The_empty_text_is_one_block_of_padding()
    {
        var text = DES.EncryptToBase64("", "tq8vw3ze");

        // 8 bytes make three base64 groups of 3, 3 and 2 bytes: 12 characters, the last one "=".
        Assert.Equal(12, text.Length);
        Assert.EndsWith("=", text);
        Assert.Equal(8, Convert.FromBase64String(text).Length);
        Assert.Equal("", DES.DecryptFromBase64(text, "tq8vw3ze"));
    }

    /// <summary>
    /// Lengths 0, 1, 7, 8 and 9 surround the block size, and the last text has letters of more than
    /// one UTF-8 byte.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("seven!!")]
    [InlineData("exactly8")]
    [InlineData("nine char")]
    [InlineData("{\"money\":500,\"name\":\"Zażółć gęślą jaźń\"}")]
    public void Matches_the_platform_cipher_in_CBC_with_PKCS7_and_the_key_as_vector(string message)
    {
        const string key = "gum4Tw8e";
        var keyBytes = Encoding.ASCII.GetBytes(key);
        using var reference = System.Security.Cryptography.DES.Create();
        reference.Key = keyBytes;
        var expected = reference.EncryptCbc(Encoding.UTF8.GetBytes(message), keyBytes, PaddingMode.PKCS7);

        var ours = DES.EncryptToBase64(message, key);

        Assert.Equal(Convert.ToBase64String(expected), ours);
        Assert.Equal(message, DES.DecryptFromBase64(ours, key));
    }

    [Theory]
    [InlineData("AAAA")]                   // 3 bytes: not whole blocks
    [InlineData("")]                       // nothing at all
    [InlineData("not base64 at all!")]
    public void Text_that_is_not_a_cipher_text_is_refused(string base64)
    {
        var ex = Record.Exception(() => DES.DecryptFromBase64(base64, "tq8vw3ze"));
        // Bad base64 and bad cipher bytes fail with different types, and either will do. If
        // nothing is thrown, ex is null and the test fails.
        Assert.True(ex is CryptographicException or FormatException, ex?.GetType().Name);
    }

    [Fact]
    public void A_text_reads_back_only_with_its_own_key()
    {
        var text = DES.EncryptToBase64("{\"money\":500,\"gems\":30}", "tq8vw3ze");
        // A wrong key is noticed only through broken padding, so the fixed text and keys keep this
        // result repeatable.
        Assert.ThrowsAny<CryptographicException>(() => DES.DecryptFromBase64(text, "gum4Tw8e"));
    }

    /// <summary>
    /// Five characters, nine characters, and eight that are not all ASCII.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("ninechars")]
    [InlineData("zażółćab")]
    public void A_key_is_eight_ascii_characters(string key)
    {
        Assert.Throws<ArgumentException>(() => DES.EncryptToBase64("x", key));
    }
}
