namespace Korvalis.Platform.Cloud;

/// <summary>
/// A realtime JSON database. Reads and writes complete on a worker thread. Keeping the last
/// good copy of what was read is the caller's business: only the caller knows whether a read
/// was usable.
/// </summary>
public interface ICloudDatabase
{
    /// <summary>Reads the value at a path once.</summary>
    Task<DataSnapshot> ReadAsync(string path);

    /// <summary>Sets the value at a path, replacing what was there; null removes it.</summary>
    Task WriteAsync(string path, object? value);

    /// <summary>The reference to the root of the tree.</summary>
    DatabaseReference RootReference => new(this, "");

    /// <summary>A reference to a path.</summary>
    DatabaseReference GetReference(string path) => new(this, DatabasePath.Normalize(path));
}
