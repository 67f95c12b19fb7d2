namespace Korvalis.Desktop.Hosting;

/// <summary>The data folder named on the command line, checked before anything is put in it.</summary>
public static class DataFolder
{
    /// <summary>Makes the folder when it is missing; returns why it cannot be used, or null.</summary>
    public static string? Prepare(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        if (File.Exists(dataDir))
            return "the data folder '" + dataDir + "' is a file, not a folder";
        try
        {
            Directory.CreateDirectory(dataDir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "the data folder '" + dataDir + "' cannot be made: " + e.Message;
        }
    }
}
