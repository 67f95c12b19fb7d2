using System.Security.Cryptography;
using System.Text;
using Korvalis.Core;

namespace Korvalis.Profile;

/// <summary>
/// Text and byte helpers on AES (CBC, PKCS#7, zero IV), MD5, SHA-1 and Base64; all text is
/// UTF-8. The AES variant follows the key's own length: 16, 24 or 32 bytes give AES-128,
/// -192 or -256, whatever key size the caller asks for.
/// </summary>
/// <remarks>One cipher object is shared and reconfigured by every call; a lock keeps calls from overlapping.</remarks>
public static class QXCrypt
{
    private static readonly Aes rijndael = Aes.Create();

    /// <summary>Build-setting keys of 24 ASCII characters; the game itself reads none of them.</summary>
    public static string ENCRYPTAPIKEY => BuildSettings.GetCipherKey("QXCryptEncryptApiKey");

    public static string DECRYPTAPIKEY => BuildSettings.GetCipherKey("QXCryptDecryptApiKey");

    public static string DECRYPTJSONKEY => BuildSettings.GetCipherKey("QXCryptDecryptJsonKey");

    public static string CryptDataKey => BuildSettings.GetCipherKey("QXCryptDataKey");

    public static string GetSHA1HashString(string str) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(str)));

    public static string GetMD5HashString(byte[] buffer) => Convert.ToHexStringLower(MD5.HashData(buffer));

    public static string GetMD5HashString(Stream stream) => Convert.ToHexStringLower(MD5.HashData(stream));

    public static string GetMD5HashString(string str) => GetMD5HashString(Encoding.UTF8.GetBytes(str));

    public static byte[] AesEncrypt(byte[] toEncrypt, string key, int keySize = 256)
    {
        ArgumentNullException.ThrowIfNull(toEncrypt);
        lock (rijndael)
        {
            Configure(key, keySize);
            using var transform = rijndael.CreateEncryptor();
            return transform.TransformFinalBlock(toEncrypt, 0, toEncrypt.Length);
        }
    }

    public static byte[] AesDecrypt(byte[] toDecrypt, string key, int keySize = 256)
    {
        ArgumentNullException.ThrowIfNull(toDecrypt);
        lock (rijndael)
        {
            Configure(key, keySize);
            using var transform = rijndael.CreateDecryptor();
            return transform.TransformFinalBlock(toDecrypt, 0, toDecrypt.Length);
        }
    }

    public static string? AesEncryptBase64(string? toEncrypt, string key) =>
        string.IsNullOrEmpty(toEncrypt) ? null : Convert.ToBase64String(AesEncrypt(Encoding.UTF8.GetBytes(toEncrypt), key, 256));

    /// <summary>Decrypts Base64 text that may have lost its "+" signs to spaces and its "=" padding on the way.</summary>
    public static string? AesDecryptBase64(string? toDecrypt, string key)
    {
        if (string.IsNullOrEmpty(toDecrypt))
            return null;
        string text = toDecrypt.Replace(' ', '+');
        while (text.Length % 4 != 0)
            text += "=";
        return Encoding.UTF8.GetString(AesDecrypt(Convert.FromBase64String(text), key, 256));
    }

    public static string Base64Encrypt(string str) => Convert.ToBase64String(Encoding.UTF8.GetBytes(str));

    public static string Base64Decrypt(string str) => Encoding.UTF8.GetString(Convert.FromBase64String(str));

    private static void Configure(string key, int keySize)
    {
        ArgumentNullException.ThrowIfNull(key);
        rijndael.KeySize = keySize;
        rijndael.BlockSize = 128;
        rijndael.Mode = CipherMode.CBC;
        rijndael.Padding = PaddingMode.PKCS7;
        // Setting the key sets the key size to its own length: a 24-character key is AES-192.
        rijndael.Key = Encoding.UTF8.GetBytes(key);
        rijndael.IV = new byte[16];
    }
}
