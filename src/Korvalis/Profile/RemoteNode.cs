using Korvalis.Engine.Logging;
using Korvalis.Platform.Cloud;

namespace Korvalis.Profile;

/// <summary>
/// One node of the remote configuration and its copies in order of preference: what the
/// cloud gave now, the last usable copy, the shipped defaults. Each key (a setting, a calendar
/// day, a shop row) is taken from the first copy whose value there can be used; a value that
/// cannot be used is logged with its key and value, and that key alone falls back to the next
/// copy, so one mistake never throws away an operator's other changes.
/// </summary>
internal sealed class RemoteNode
{
    public const string FreshLabel = "the cloud";
    public const string CachedLabel = "the last copy read from the cloud";
    public const string ShippedLabel = "the shipped defaults";

    private readonly List<(DataSnapshot Snapshot, string Label)> m_Copies = [];
    private readonly bool m_HasFresh;

    public RemoteNode(string name, DataSnapshot? fresh, DataSnapshot? cached, DataSnapshot? shipped)
    {
        Name = name;
        m_HasFresh = fresh is not null;
        FreshUsable = m_HasFresh;
        if (fresh is not null)
            m_Copies.Add((fresh, FreshLabel));
        if (cached is not null)
            m_Copies.Add((cached, CachedLabel));
        if (shipped is not null)
            m_Copies.Add((shipped, ShippedLabel));
    }

    public string Name { get; }

    /// <summary>Whether any copy is there to read from.</summary>
    public bool HasCopy => m_Copies.Count > 0;

    /// <summary>The label of the copy read first.</summary>
    public string FirstLabel => m_Copies.Count > 0 ? m_Copies[0].Label : "";

    /// <summary>Whether every value taken so far came from the fresh read; only then is that read kept as the last usable copy.</summary>
    public bool FreshUsable { get; private set; }

    /// <summary>The keys of the table at <paramref name="path"/>, from the first copy that has that table.</summary>
    public IEnumerable<string> Keys(string path)
    {
        foreach (var (snapshot, _) in m_Copies)
        {
            var table = snapshot.Child(path);
            if (table.HasChildren)
                return table.Children.Select(static child => child.Key!).ToList();
        }
        return [];
    }

    /// <summary>
    /// The value at <paramref name="path"/> from the first copy where <paramref name="parse"/>
    /// accepts it; <paramref name="parse"/> throws a <see cref="FormatException"/> saying why a
    /// value cannot be used. False when no copy has a usable value.
    /// </summary>
    public bool TryPick<T>(string path, Func<DataSnapshot, T> parse, out T value)
    {
        for (int i = 0; i < m_Copies.Count; i++)
        {
            var (snapshot, label) = m_Copies[i];
            var child = snapshot.Child(path);
            try
            {
                value = parse(child);
                if (i > 0 && m_HasFresh)
                    Log.Warning("Using " + Log.Shorten(child.GetRawJsonValue()) + " for " + Name + "/" + path + " from " + label + ".");
                return true;
            }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
            {
                if (i == 0 && m_HasFresh)
                    FreshUsable = false;
                Log.Warning(Name + "/" + path + " in " + label + " holds " + Log.Shorten(child.GetRawJsonValue()) + ", which cannot be used: " + e.Message);
            }
        }
        value = default!;
        Log.Error("No copy of " + Name + "/" + path + " can be used.");
        return false;
    }
}
