using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.XmlEncryption;

namespace Korvalis.Server.Security;

/// <summary>
/// Seals the data protection keys before they are stored: AES-256-GCM under a key derived
/// (HKDF-SHA256) from the session key of the settings, which every copy of the server shares.
/// Someone who reads the database can then not forge a console session; a new session key
/// leaves the old keys unreadable, so the sessions and forms made with them end.
/// </summary>
internal sealed class KeyRingSeal(byte[] sessionKey) : IXmlEncryptor
{
    private const int NonceBytes = 12, TagBytes = 16;

    public EncryptedXmlInfo Encrypt(XElement plaintextElement)
    {
        ArgumentNullException.ThrowIfNull(plaintextElement);
        byte[] plain = Encoding.UTF8.GetBytes(plaintextElement.ToString(SaveOptions.DisableFormatting));
        byte[] sealedBytes = new byte[NonceBytes + TagBytes + plain.Length];
        var nonce = sealedBytes.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(Key(sessionKey), TagBytes))
            aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes));
        return new EncryptedXmlInfo(new XElement("sealedKey", Convert.ToBase64String(sealedBytes)), typeof(KeyRingUnseal));
    }

    internal static byte[] Key(byte[] sessionKey) =>
        HKDF.DeriveKey(HashAlgorithmName.SHA256, sessionKey, 32, info: Encoding.UTF8.GetBytes("korvalis data protection key ring"));

    internal static XElement Open(byte[] sessionKey, XElement sealedElement)
    {
        byte[] sealedBytes = Convert.FromBase64String(sealedElement.Value);
        if (sealedBytes.Length < NonceBytes + TagBytes)
            throw new CryptographicException("The sealed key is too short.");
        byte[] plain = new byte[sealedBytes.Length - NonceBytes - TagBytes];
        using (var aes = new AesGcm(Key(sessionKey), TagBytes))
            aes.Decrypt(sealedBytes.AsSpan(0, NonceBytes), sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes), plain);
        return XElement.Parse(Encoding.UTF8.GetString(plain));
    }
}

/// <summary>Opens a key sealed by <see cref="KeyRingSeal"/>; the data protection system makes it by its type name, with the services.</summary>
internal sealed class KeyRingUnseal(IServiceProvider services) : IXmlDecryptor
{
    public XElement Decrypt(XElement encryptedElement) =>
        KeyRingSeal.Open(services.GetRequiredService<ServerSettings>().SessionKeyBytes(), encryptedElement);
}
