namespace Korvalis.Platform.Cloud;

/// <summary>A place in the database tree, from which children are reached and values read or set.</summary>
public sealed class DatabaseReference
{
    private readonly ICloudDatabase m_Database;

    public DatabaseReference(ICloudDatabase database, string path)
    {
        m_Database = database ?? throw new ArgumentNullException(nameof(database));
        Path = DatabasePath.Normalize(path);
    }

    public string Path { get; }

    public string? Key => DatabasePath.LastKey(Path);

    public DatabaseReference Child(string path) => new(m_Database, DatabasePath.Combine(Path, path));

    /// <summary>A one-shot read; the task completes on a worker thread.</summary>
    public Task<DataSnapshot> GetValueAsync() => m_Database.ReadAsync(Path);

    /// <summary>Sets the value here; callers that do not wait for it may simply drop the task.</summary>
    public Task SetValueAsync(object? value) => m_Database.WriteAsync(Path, value);
}
