/*
 * Pins down the digests, AES encryption and Base64 handling in QXCrypt with fixed expected values.
 * Saved files and stored names depend on these outputs, so a change that still round-trips but
 * alters the bytes would fail here. The AES tests share one key and one plain text, and cover the
 * key length, padding, failures and repair of damaged Base64.
 */
using System.Text;
using Korvalis.Engine.Hosting;
using Korvalis.Profile;

namespace Korvalis.Tests.Profile;

public sealed class QXCryptTests : IDisposable
{
    /// <summary>
    /// 24 ASCII characters give 24 bytes, the key length of AES-192.
    /// </summary>
    private const string Key24 = "ABCDEFGHIJKLMNOPQRSTUVWX";
    private static readonly byte[] Plain = Encoding.UTF8.GetBytes("Korvalis profile");

    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void Digests_match_the_published_vectors()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", QXCrypt.GetMD5HashString("abc"));
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", QXCrypt.GetSHA1HashString("abc"));
        Assert.Equal("388e8d19bf9740f95858eb22b4fa7d4f", QXCrypt.GetMD5HashString("user_data"));
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes("xxabc"));
        // The stream digest starts at the current position, so the two leading characters are left
        // out and the result equals that of "abc".
        stream.Position = 2;
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", QXCrypt.GetMD5HashString(stream));
    }

    /// <summary>
    /// The key's byte length picks the variant: 24 bytes for AES-192, 16 for AES-128. Passing 128
    /// as a third argument changes nothing, even with the longer key. The 16-byte plain text fills
    /// a block, so padding adds another and the result is 32 bytes.
    /// </summary>
    [Theory]
    [InlineData(Key24, "4234b6f7d05b06217378aea829cb9221102b7f3b7b2d15dd1f1c203459882002")]
    [InlineData("0123456789abcdef", "9681b93b89b5f1c3464021c30c8dc0be88451829ea433eea5470ca6263b1658a")]
    public void Aes_is_cbc_with_a_zero_iv_and_the_variant_of_the_key_length(string key, string expectedHex)
    {
        Assert.Equal(expectedHex, Convert.ToHexStringLower(QXCrypt.AesEncrypt(Plain, key)));
        Assert.Equal(expectedHex, Convert.ToHexStringLower(QXCrypt.AesEncrypt(Plain, key, 128)));
        Assert.Equal(Plain, QXCrypt.AesDecrypt(Convert.FromHexString(expectedHex), key));
    }

    /// <summary>
    /// Padding is added even when the input already fills a block, so 16 bytes become 32 and empty
    /// input becomes 16.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    public void Ciphertext_is_padded_to_the_next_whole_block(int length, int expected)
    {
        Assert.Equal(expected, QXCrypt.AesEncrypt(new byte[length], Key24).Length);
    }

    [Fact]
    public void A_wrong_key_or_a_torn_file_fails_to_decrypt()
    {
        var cipher = QXCrypt.AesEncrypt(Plain, Key24);
        // The wrong key garbles the padding, 20 bytes are not a multiple of the 16-byte block, and
        // five bytes are no AES key length.
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => QXCrypt.AesDecrypt(cipher, "XBCDEFGHIJKLMNOPQRSTUVWX"));
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => QXCrypt.AesDecrypt(cipher[..20], Key24));
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => QXCrypt.AesEncrypt(Plain, "short"));
    }

    [Fact]
    public void Base64_decryption_repairs_spaces_and_missing_padding()
    {
        // The first text, of growing length, whose ciphertext in Base64 has both "+" signs and padding.
        string text = "";
        string encrypted;
        do
        {
            text += "k";
            encrypted = QXCrypt.AesEncryptBase64(text, Key24)!;
        }
        while (!encrypted.Contains('+') || !encrypted.EndsWith('='));
        // Form decoding turns "+" into a space, and "=" is often dropped in transit. Both kinds of
        // damage are made at once.
        string mangled = encrypted.Replace('+', ' ').TrimEnd('=');
        Assert.Equal(text, QXCrypt.AesDecryptBase64(mangled, Key24));
        Assert.Null(QXCrypt.AesEncryptBase64("", Key24));
        Assert.Null(QXCrypt.AesDecryptBase64(null, Key24));
        Assert.Equal("héllo", QXCrypt.Base64Decrypt(QXCrypt.Base64Encrypt("héllo")));
    }

    [Fact]
    public void The_shipped_keys_are_24_ascii_characters()
    {
        // Bytes are counted, not characters, since the byte length is what selects the AES
        // variant.
        foreach (var key in new[] { AppManager.CryptDataKey, QXCrypt.ENCRYPTAPIKEY, QXCrypt.DECRYPTAPIKEY, QXCrypt.DECRYPTJSONKEY, QXCrypt.CryptDataKey })
            Assert.Equal(24, Encoding.UTF8.GetByteCount(key));
    }
}
