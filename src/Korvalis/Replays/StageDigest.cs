using System.Security.Cryptography;
using System.Text;
using Korvalis.Data;
using Newtonsoft.Json;

namespace Korvalis.Replays;

/// <summary>
/// A digest of what a level is made of for the simulation: its settings, its rows and the drop
/// items its bricks release. A replay of a level whose tables changed since is refused.
/// </summary>
public static class StageDigest
{
    public const int Length = 16;

    public static byte[] Of(KVStageInfo info, IReadOnlyList<IReadOnlyList<KVBrick?>> rows, Func<int, KVDropItem?> dropItem)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(dropItem);
        var items = new SortedDictionary<int, KVDropItem?>();
        foreach (var row in rows)
        {
            foreach (var cell in row)
            {
                if (cell is not null && cell.Item != 0)
                    items[cell.Item] = dropItem(cell.Item);
            }
        }
        string text = JsonConvert.SerializeObject(new { info, rows, items });
        return SHA256.HashData(Encoding.UTF8.GetBytes(text))[..Length];
    }

    /// <summary>Whether <paramref name="run"/> was played on the level these tables make, so that it plays back the same here.</summary>
    public static bool Matches(RunReplay run, KVStageInfo info, IReadOnlyList<IReadOnlyList<KVBrick?>> rows, Func<int, KVDropItem?> dropItem)
    {
        ArgumentNullException.ThrowIfNull(run);
        return Of(info, rows, dropItem).AsSpan().SequenceEqual(run.StageDigest);
    }
}
