/*
 * Loads a folder of level sources, collects the mistakes found in it as a list of errors, and
 * turns an error-free set into table bytes. Load is the way in: it reads the three catalogues,
 * then the normal and event levels, and checks references last, because those checks look across
 * the lists filled before. Problems in the sources are added to the shared Errors list instead of
 * being thrown, so one run can report many of them. BuildImages comes after Load and refuses to
 * work while Errors holds anything. The set also serves as the catalogue through which
 * StageValidator looks up bricks and drop items.
 */
using System.Globalization;
using Korvalis.Data;
using Korvalis.StageTool.Tables;

namespace Korvalis.StageTool.Sources;

/// <summary>
/// The level sources of one folder, read and checked as a whole: the catalogues (bricks.txt,
/// drop-items.txt, attack-items.txt), the normal levels stages/NNN.txt numbered from 1 without
/// gaps, and the event levels events/NNN.txt. Turned into the six tables when nothing is wrong.
/// </summary>
internal sealed class StageSet : IStageCatalogue
{
    public const string BrickFile = "bricks.txt";
    public const string DropItemFile = "drop-items.txt";
    public const string AttackItemFile = "attack-items.txt";
    public const string StageFolder = "stages";
    public const string EventFolder = "events";

    /// <summary>
    /// CheckReferences tests a drop's Type against this list, and its error message spells out the
    /// same ranges, so change both together.
    /// </summary>
    private static readonly int[] ItemTypes = [1, 2, 3, 4, 5, 6, 7, 8, StageValidator.CashItemType, 11, 12, 13, 14, 15, 16];

    private readonly string m_Root;

    private StageSet(string root)
    {
        m_Root = root;
    }

    /// <summary>
    /// Load and its helpers append here, and the list is also handed to the catalogue and level
    /// parsers. It must be empty before BuildImages will run.
    /// </summary>
    public List<SourceError> Errors { get; } = [];

    /// <summary>
    /// Line is kept beside each record so that CheckReferences can point at the source row after
    /// parsing. The list stays empty when any of the three catalogues could not be read.
    /// </summary>
    public List<(KVBrick Record, int Line)> Bricks { get; private set; } = [];

    public List<(KVDropItem Record, int Line)> DropItems { get; private set; } = [];

    public List<(KVAttackItem Record, int Line)> AttackItems { get; private set; } = [];

    /// <summary>
    /// Sorted by level number, without duplicates. BuildImages writes its rows in this order.
    /// </summary>
    public List<LevelSource> Stages { get; } = [];

    public List<LevelSource> Events { get; } = [];

    public static StageSet Load(string root)
    {
        var set = new StageSet(root);
        if (!Directory.Exists(root))
        {
            set.Errors.Add(new SourceError(root, 0, "no such folder"));
            return set;
        }
        // All three catalogues are read before the null test, so one run reports the problems of
        // each and not just of the first that fails.
        var attackItems = set.ReadCatalogue<KVAttackItem>(root, AttackItemFile);
        var dropItems = set.ReadCatalogue<KVDropItem>(root, DropItemFile);
        var bricks = set.ReadCatalogue<KVBrick>(root, BrickFile);
        if (attackItems is null || dropItems is null || bricks is null)
        {
            // Every level names its bricks in the catalogues; without one, each level would
            // only repeat that its bricks are unknown.
            set.Errors.Add(new SourceError(root, 0, "the levels are checked once every catalogue can be read"));
            return set;
        }
        (set.AttackItems, set.DropItems, set.Bricks) = (attackItems, dropItems, bricks);
        set.ReadLevels(root, StageFolder, false, set.Stages);
        set.ReadLevels(root, EventFolder, true, set.Events);
        set.CheckReferences();
        return set;
    }

    /// <summary>The six tables by name; only for a set without errors.</summary>
    public Dictionary<string, byte[]> BuildImages()
    {
        if (Errors.Count > 0)
            throw new InvalidOperationException("The sources have errors.");
        // Normal and event levels share this one layout list. ToList forces each Select to run at
        // once, so the list is full before it is written as StageData and normal levels take the
        // lower row IDs.
        var layout = new List<KVStageData>();
        var stageInfo = Stages.Select(level => Place(level, new KVStageInfo(), layout)).ToList();
        var eventInfo = Events.Select(level => Place(level, new KVEventLevel(), layout)).ToList();
        return new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["StageInfo"] = TableWriter.Write(stageInfo),
            ["StageData"] = TableWriter.Write(layout),
            ["EventLevel"] = TableWriter.Write(eventInfo),
            ["Brick"] = TableWriter.Write(Bricks.Select(b => b.Record)),
            ["DropItem"] = TableWriter.Write(DropItems.Select(d => d.Record)),
            ["AttackItem"] = TableWriter.Write(AttackItems.Select(a => a.Record)),
        };
    }

    /// <summary>
    /// Copies the level's settings into info and appends its rows to layout, linking the two by the
    /// ID of the first row. If layout already holds 20 rows, StageData becomes 21, and the level's
    /// rows get IDs 21, 22 and so on, all with Group 21.
    /// </summary>
    private static T Place<T>(LevelSource level, T info, List<KVStageData> layout) where T : KVStageInfo
    {
        foreach (var field in typeof(KVStageInfo).GetFields())
            field.SetValue(info, field.GetValue(level.Info));
        // Set after the copy loop, which would otherwise overwrite it with the value from
        // level.Info.
        info.StageData = layout.Count + 1;
        foreach (var (cells, _) in level.Rows)
        {
            var row = new KVStageData { ID = layout.Count + 1, Group = info.StageData };
            // Cells count from 0 and columns from 1, so cells[0] goes to Col1. A row with more
            // cells than KVStageData has Col fields would fail here on a null field.
            for (int c = 0; c < cells.Length; c++)
                typeof(KVStageData).GetField("Col" + (c + 1))!.SetValue(row, cells[c]);
            layout.Add(row);
        }
        return info;
    }

    /// <summary>The rows of a catalogue; null when it is missing or its header cannot be read, so that no row can be.</summary>
    private List<(T Record, int Line)>? ReadCatalogue<T>(string root, string name) where T : new()
    {
        var path = Path.Combine(root, name);
        if (!System.IO.File.Exists(path))
        {
            Errors.Add(new SourceError(path, 0, "the catalogue is missing"));
            return null;
        }
        return Catalogue.Read<T>(path, System.IO.File.ReadAllText(path), Errors);
    }

    private void ReadLevels(string root, string folder, bool isEvent, List<LevelSource> into)
    {
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir))
        {
            Errors.Add(new SourceError(dir, 0, "the folder of " + (isEvent ? "event" : "normal") + " levels is missing"));
            return;
        }
        foreach (var path in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            // NumberStyles.None allows digits only, so signs and blanks are refused. Leading zeros
            // are fine: 007.txt is level 7.
            if (!name.EndsWith(".txt", StringComparison.Ordinal)
                || !int.TryParse(name[..^4], NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < 1)
            {
                Errors.Add(new SourceError(path, 0, "a level file is named by its level number, e.g. 007.txt"));
                continue;
            }
            // Different names can give the same number, such as 007.txt and 7.txt. The first in
            // ordinal order is kept and the later one is reported.
            var twin = into.Find(l => l.Number == number);
            if (twin is not null)
            {
                Errors.Add(new SourceError(path, 0, "level " + number + " is also defined in " + twin.File));
                continue;
            }
            // Added whatever errors Parse reports, so that a malformed level is not reported as a
            // missing number too.
            into.Add(LevelSource.Parse(path, number, isEvent, System.IO.File.ReadAllText(path), Errors));
        }
        // Files arrive in ordinal order, where 10.txt comes before 9.txt; the gap check below
        // needs numeric order.
        into.Sort((a, b) => a.Number.CompareTo(b.Number));
        if (isEvent && into.Count == 0)
            Errors.Add(new SourceError(dir, 0, "there is no event level; the game's event play needs one"));
        if (!isEvent)
        {
            for (int i = 0; i < into.Count; i++)
            {
                // With levels 1, 2 and 4, index 2 holds 4 instead of 3, so level 3 is reported.
                // Every later level would mismatch as well, hence the break.
                if (into[i].Number != i + 1)
                {
                    Errors.Add(new SourceError(dir, 0, "normal level " + (i + 1) + " is missing; levels are numbered from 1 without gaps"));
                    break;
                }
            }
        }
    }

    private void CheckReferences()
    {
        foreach (var (drop, line) in DropItems)
        {
            if (!ItemTypes.Contains(drop.Type))
                Errors.Add(new SourceError(InRoot(DropItemFile), line, "Type " + drop.Type + " is not an item type (1 to 8, 10 for cash, or 11 to 16)"));
            // An AttackItem of 0 means none, as does an Item of 0 on a brick, so neither is looked
            // up.
            if (drop.AttackItem != 0 && !AttackItems.Exists(a => a.Record.ID == drop.AttackItem))
                Errors.Add(new SourceError(InRoot(DropItemFile), line, "attack item " + drop.AttackItem + " has no row in " + AttackItemFile));
        }
        foreach (var (brick, line) in Bricks)
        {
            if (brick.Item != 0 && !DropItems.Exists(d => d.Record.ID == brick.Item))
                Errors.Add(new SourceError(InRoot(BrickFile), line, "item " + brick.Item + " has no row in " + DropItemFile));
            if (brick.Breakable && brick.Hp < 1)
                Errors.Add(new SourceError(InRoot(BrickFile), line, "a breakable brick needs Hp 1 or more"));
            // The kind is tested first, so the cast and BrickKinds.Name in the next branch see
            // only known kinds.
            if (!BrickKinds.IsKind(brick.Kind))
                Errors.Add(new SourceError(InRoot(BrickFile), line, "Kind " + brick.Kind + " is not a brick kind (0 plain, 1 explosive, 2 regrowing, 3 hidden, 4 moving, 5 phasing)"));
            else if (brick.Kind is not (0 or (int)BrickKind.Moving) && !brick.Breakable)
                Errors.Add(new SourceError(InRoot(BrickFile), line, "a brick of the kind " + BrickKinds.Name((BrickKind)brick.Kind) + " must be breakable; only plain and moving bricks can be unbreakable"));
            if (brick.KindValue < 0)
                Errors.Add(new SourceError(InRoot(BrickFile), line, "KindValue must be 0 (the kind's default) or more"));
        }
        foreach (var level in Stages.Concat(Events))
            CheckLevel(level);
    }

    /// <summary>Judges a well-formed level by the game's own rules and reports each problem at the line it concerns.</summary>
    private void CheckLevel(LevelSource level)
    {
        // A level that did not parse properly is left out here, since its rows and settings cannot
        // be judged reliably.
        if (!level.IsWellFormed)
            return;
        var cells = level.Rows.Select(r => r.Cells).ToList();
        foreach (var problem in StageValidator.Check(level.Info, cells, level.IsEvent, this))
            Errors.Add(new SourceError(level.File, LineOf(level, problem), problem.Message));
    }

    /// <summary>
    /// Finds the most exact line for a problem: its row first, then the setting it names, then the
    /// palette entry, and 0 for the whole file when none fits.
    /// </summary>
    private static int LineOf(LevelSource level, StageProblem problem)
    {
        if (problem.Row >= 0 && problem.Row < level.Rows.Count)
            return level.Rows[problem.Row].Line;
        if (problem.Field is not { } field)
            return 0;
        if (level.SettingLines.TryGetValue(field, out var line))
            return line;
        // Brick fields without a setting line of their own map to the palette by slot, counted
        // from 1: Brick3 gives Palette[2].
        if (field.StartsWith("Brick", StringComparison.Ordinal)
            && int.TryParse(field.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var slot) && slot >= 1 && slot <= level.Palette.Count)
            return level.Palette[slot - 1].Line;
        return 0;
    }

    /// <summary>
    /// When no row matches, Find returns a default tuple whose Record is null, so an unknown ID
    /// gives null. Where IDs repeat, the first row wins.
    /// </summary>
    public KVBrick? GetBrickData(int id) => Bricks.Find(b => b.Record.ID == id).Record;

    public KVDropItem? GetDropItem(int id) => DropItems.Find(d => d.Record.ID == id).Record;

    private string InRoot(string name) => System.IO.Path.Combine(m_Root, name);
}
