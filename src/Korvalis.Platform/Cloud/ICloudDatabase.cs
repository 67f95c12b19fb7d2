namespace Korvalis.Platform.Cloud;

/// <summary>
/// A realtime JSON database. Reads and writes complete on a worker thread; a read also keeps
/// its result as the last good copy of that path, which <see cref="ReadCachedAsync"/> returns
/// when the database itself cannot be reached.
/// </summary>
public interface ICloudDatabase
{
    /// <summary>Reads the value at a path once.</summary>
    Task<DataSnapshot> ReadAsync(string path);

    /// <summary>Sets the value at a path, replacing what was there; null removes it.</summary>
    Task WriteAsync(string path, object? value);

    /// <summary>The result of the last successful read of exactly this path, or null.</summary>
    Task<DataSnapshot?> ReadCachedAsync(string path);

    /// <summary>The reference to the root of the tree.</summary>
    DatabaseReference RootReference => new(this, "");

    /// <summary>A reference to a path.</summary>
    DatabaseReference GetReference(string path) => new(this, DatabasePath.Normalize(path));
}
