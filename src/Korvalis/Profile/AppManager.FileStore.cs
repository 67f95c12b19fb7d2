using System.Globalization;
using System.Text;
using Korvalis.Engine;
using Korvalis.Engine.Storage;

namespace Korvalis.Profile;

public sealed partial class AppManager
{
    /// <summary>
    /// Stores a text under a key name: the file named by the MD5 of the key name, in the data
    /// folder, holds the raw AES ciphertext of the text. The new content is written to a
    /// temporary file of its own beside it, flushed to disk and renamed over the old file
    /// (<see cref="AtomicFile"/>), so a crash in between leaves either the old or the new content,
    /// never a torn file. A write that fails (a full disk) removes its temporary file and passes
    /// the error on.
    /// Null stores nothing.
    /// </summary>
    public static void SetPublicPrefsCrypt(string keyName, string? data)
    {
        if (data is null)
            return;
        byte[] cipher = QXCrypt.AesEncrypt(Encoding.UTF8.GetBytes(data), CryptDataKey, 256);
        string path = PrefsPath(keyName);
        AtomicFile.Write(path, cipher);
    }

    /// <summary>
    /// The text stored under a key name; null when nothing is stored. A file that is there but
    /// cannot be read (no permission, held by another program, a folder in its place) is an
    /// error, not an absence, so that nobody takes it for a missing file and writes over it.
    /// </summary>
    /// <exception cref="IOException">Something is at the path but cannot be read.</exception>
    /// <exception cref="FileTooLargeException">The file holds more than any stored text can be (<see cref="DataFile.SmallFileLimit"/>).</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    /// <exception cref="System.Security.Cryptography.CryptographicException">The file does not decrypt with the key.</exception>
    public static string? GetPublicPrefsCrypt(string keyName)
    {
        string path = PrefsPath(keyName);
        if (Directory.Exists(path))
            throw new IOException("A folder stands where the file " + Path.GetFileName(path) + " should be.");
        if (!File.Exists(path))
            return null;
        return Encoding.UTF8.GetString(QXCrypt.AesDecrypt(DataFile.ReadAllBytes(path, DataFile.SmallFileLimit), CryptDataKey, 256));
    }

    /// <summary>The file of a key name: the data folder and the MD5 of the name.</summary>
    public static string PrefsPath(string keyName) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Application.PersistentDataPath, QXCrypt.GetMD5HashString(keyName));
}
