using System.Text.Json;
using Korvalis.Engine.Storage;

namespace Korvalis.Platform.Remote;

/// <summary>
/// The device credential, kept in the data folder as "device_credential.json", readable by its
/// owner only. Its secret is never logged. A file that does not hold a credential counts as
/// none; a file that is there but cannot be read is an error, so that the device is not taken
/// for a new one and given a second account.
/// </summary>
internal static class DeviceCredentialFile
{
    public const string FileName = "device_credential.json";

    /// <summary>The credential in the data folder, or null when there is none.</summary>
    /// <exception cref="IOException">The file is there but cannot be read (no permission, a folder in its place).</exception>
    public static DeviceCredential? Load(string dataDir)
    {
        string file = Path.Combine(dataDir, FileName);
        if (Directory.Exists(file))
            throw new IOException("A folder stands where the file " + FileName + " should be.");
        if (!File.Exists(file))
            return null;
        string text;
        try
        {
            text = DataFile.ReadAllText(file, DataFile.SmallFileLimit);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException("The file " + FileName + " may not be read: " + e.Message, e);
        }
        try
        {
            return JsonSerializer.Deserialize<DeviceCredential>(text) is { AccountId.Length: > 0, DeviceId.Length: > 0, Secret.Length: > 0 } credential ? credential : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Writes the credential through a temporary file (<see cref="AtomicFile"/>), so a crash or a failed write leaves the old one or the new one and no temporary file.</summary>
    public static void Save(string dataDir, DeviceCredential credential)
    {
        Directory.CreateDirectory(dataDir);
        string file = Path.Combine(dataDir, FileName);
        AtomicFile.Write(file, stream => JsonSerializer.Serialize(stream, credential), UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
