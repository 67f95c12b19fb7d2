using Korvalis.Core;
using Korvalis.Engine.Logging;

namespace Korvalis.Data;

/// <summary>
/// The stage tables for the whole run: loaded once when the service is created, then looked
/// up by ID (first row in file order wins) and turned into a level's brick grid.
/// </summary>
/// <remarks>Main thread only; the tables never change after loading. A damaged table file
/// stops the loading; its message stays in <see cref="LoadError"/> for the start-up to show.</remarks>
public sealed class DataManager : Singleton<DataManager>
{
    private KVDataContainer m_Container = new(static _ => null);

    /// <summary>Why the tables could not all be read, or null when they were.</summary>
    public string? LoadError { get; private set; }

    public override void Init() => Init(new KVDataContainer());

    /// <summary>Loads every table through the given container and serves lookups from it.</summary>
    internal void Init(KVDataContainer container)
    {
        m_Container = container;
        LoadError = null;
        try
        {
            m_Container.LoadAllData();
        }
        catch (TableFormatException e)
        {
            LoadError = e.Message;
            Log.Error(e.Message);
        }
    }

    public KVStageInfo? GetStageInfo(int id) => m_Container.StageInfo.Find(r => r.ID == id);

    public KVEventLevel? GetEventInfo(int id) => m_Container.EventLevel.Find(r => r.ID == id);

    public KVBrick? GetBrickData(int id) => m_Container.Brick.Find(r => r.ID == id);

    public KVDropItem? GetDropItem(int id) => m_Container.DropItem.Find(r => r.ID == id);

    public KVAttackItem? GetAttackItem(int id) => m_Container.AttackItem.Find(r => r.ID == id);

    public int GetStageCount() => m_Container.StageInfo.Count;

    /// <summary>
    /// The level's brick lines, top first, each of <c>SizeX</c> entries from the left; an entry
    /// is null where there is no brick, where the palette slot is empty or where no brick type
    /// has the slot's ID. Lines are read from the level's first layout row on, while the rows
    /// exist and carry the level's group, until <c>SizeY</c> lines are read (at least one).
    /// </summary>
    public List<List<KVBrick?>> GetStageData(int stageId, bool isEvent = false)
    {
        var grid = new List<List<KVBrick?>>();
        KVStageInfo? info = isEvent ? GetEventInfo(stageId) : GetStageInfo(stageId);
        if (info is null)
        {
            Log.Warning("No has stage: " + stageId);
            return grid;
        }
        int first = info.StageData;
        int next = first;
        while (true)
        {
            var row = m_Container.StageData.Find(r => r.ID == next);
            if (row is null || row.Group != first)
                return grid;
            var line = new List<KVBrick?>(info.SizeX);
            for (int c = 1; c <= info.SizeX; c++)
            {
                int brickId = info.GetBrickId(row.GetCol(c));
                line.Add(brickId == 0 ? null : GetBrickData(brickId));
            }
            grid.Add(line);
            next++;
            if (next - first >= info.SizeY)
                return grid;
        }
    }
}
