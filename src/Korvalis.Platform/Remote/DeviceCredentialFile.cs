using System.Text.Json;

namespace Korvalis.Platform.Remote;

/// <summary>
/// The device credential, kept in the data folder as "device_credential.json", readable by its
/// owner only. Its secret is never logged; a file that cannot be read counts as none.
/// </summary>
internal static class DeviceCredentialFile
{
    public const string FileName = "device_credential.json";

    public static DeviceCredential? Load(string dataDir)
    {
        string file = Path.Combine(dataDir, FileName);
        try
        {
            return File.Exists(file) ? JsonSerializer.Deserialize<DeviceCredential>(File.ReadAllText(file)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Writes the credential through a temporary file, so a crash leaves the old one or the new one.</summary>
    public static void Save(string dataDir, DeviceCredential credential)
    {
        Directory.CreateDirectory(dataDir);
        string file = Path.Combine(dataDir, FileName);
        string temporary = file + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
            JsonSerializer.Serialize(stream, credential);
        File.Move(temporary, file, overwrite: true);
    }
}
