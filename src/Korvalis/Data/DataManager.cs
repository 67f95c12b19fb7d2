using System.Globalization;
using Korvalis.Core;
using Korvalis.Engine.Logging;

namespace Korvalis.Data;

/// <summary>
/// The stage tables for the whole run: loaded once when the service is created, then looked
/// up by ID (first row in file order wins) and turned into a level's brick grid.
/// </summary>
/// <remarks>Main thread only; the tables never change after loading. Each table loads on its
/// own; why a missing or damaged one was not read stays in <see cref="LoadError"/> for the
/// start-up to show, and a level that needs it is refused when it opens (<see cref="CheckStage"/>).</remarks>
public sealed class DataManager : Singleton<DataManager>, IStageCatalogue
{
    private KVDataContainer m_Container = new(static _ => null);

    /// <summary>Why the tables could not all be read, one line per table, or null when they were.</summary>
    public string? LoadError { get; private set; }

    public override void Init() => Init(new KVDataContainer());

    /// <summary>Loads every table through the given container and serves lookups from it.</summary>
    internal void Init(KVDataContainer container)
    {
        m_Container = container;
        var errors = m_Container.LoadAllData();
        LoadError = errors.Count == 0 ? null : string.Join("\n", errors);
    }

    /// <summary>Serves lookups from tables filled in memory (by a test or a benchmark), loading nothing.</summary>
    internal void Serve(KVDataContainer tables)
    {
        m_Container = tables;
        LoadError = null;
    }

    public KVStageInfo? GetStageInfo(int id) => m_Container.StageInfo.Find(r => r.ID == id);

    public KVEventLevel? GetEventInfo(int id) => m_Container.EventLevel.Find(r => r.ID == id);

    public KVBrick? GetBrickData(int id) => m_Container.Brick.Find(r => r.ID == id);

    public KVDropItem? GetDropItem(int id) => m_Container.DropItem.Find(r => r.ID == id);

    public KVAttackItem? GetAttackItem(int id) => m_Container.AttackItem.Find(r => r.ID == id);

    public int GetStageCount() => m_Container.StageInfo.Count;

    /// <summary>Every brick type, in file order.</summary>
    public IReadOnlyList<KVBrick> GetBrickList() => m_Container.Brick;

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
        foreach (var cells in GetStageCells(info))
        {
            var line = new List<KVBrick?>(cells.Length);
            foreach (int slot in cells)
            {
                int brickId = info.GetBrickId(slot);
                line.Add(brickId == 0 ? null : GetBrickData(brickId));
            }
            grid.Add(line);
        }
        return grid;
    }

    /// <summary>
    /// The cell values of the level's layout rows, read as <see cref="GetStageData"/> reads them.
    /// A row has <c>SizeX</c> cells, but never more than the 40 columns a layout row holds, so a
    /// damaged size cannot make it allocate more.
    /// </summary>
    public List<int[]> GetStageCells(KVStageInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var rows = new List<int[]>();
        int width = Math.Clamp(info.SizeX, 0, StageValidator.MaxColumns);
        int first = info.StageData;
        int next = first;
        while (true)
        {
            var row = m_Container.StageData.Find(r => r.ID == next);
            if (row is null || row.Group != first)
                return rows;
            var cells = new int[width];
            for (int c = 0; c < width; c++)
                cells[c] = row.GetCol(c + 1);
            rows.Add(cells);
            next++;
            if (next - first >= info.SizeY)
                return rows;
        }
    }

    /// <summary>
    /// Why the level cannot be played (<see cref="StageValidator.CheckPlayable"/>), or an empty
    /// list when it can. A level the tables do not hold is one problem.
    /// </summary>
    public List<StageProblem> CheckStage(int stageId, bool isEvent = false)
    {
        KVStageInfo? info = isEvent ? GetEventInfo(stageId) : GetStageInfo(stageId);
        if (info is null)
            return [new StageProblem((isEvent ? "event level " : "level ") + stageId.ToString(CultureInfo.InvariantCulture) + " is not in the stage tables")];
        return StageValidator.CheckPlayable(info, GetStageCells(info), isEvent, this);
    }
}
