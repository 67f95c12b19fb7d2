using System.Globalization;
using System.Text;
using Korvalis.Engine;

namespace Korvalis.Profile;

public sealed partial class AppManager
{
    /// <summary>
    /// Stores a text under a key name: the file named by the MD5 of the key name, in the data
    /// folder, holds the raw AES ciphertext of the text. The new content is written to a
    /// temporary file beside it, flushed to disk and renamed over the old file, so a crash in
    /// between leaves either the old or the new content, never a torn file. Null stores nothing.
    /// </summary>
    public static void SetPublicPrefsCrypt(string keyName, string? data)
    {
        if (data is null)
            return;
        byte[] cipher = QXCrypt.AesEncrypt(Encoding.UTF8.GetBytes(data), CryptDataKey, 256);
        string path = PrefsPath(keyName);
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(cipher);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The text stored under a key name; null when none is stored or the file cannot be read.</summary>
    /// <exception cref="System.Security.Cryptography.CryptographicException">The file does not decrypt with the key.</exception>
    public static string? GetPublicPrefsCrypt(string keyName)
    {
        string path = PrefsPath(keyName);
        if (!File.Exists(path))
            return null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return Encoding.UTF8.GetString(QXCrypt.AesDecrypt(bytes, CryptDataKey, 256));
    }

    /// <summary>The file of a key name: the data folder and the MD5 of the name.</summary>
    public static string PrefsPath(string keyName) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Application.PersistentDataPath, QXCrypt.GetMD5HashString(keyName));
}
