using System.Globalization;
using Korvalis.Data;

namespace Korvalis.StageTool.Sources;

/// <summary>
/// One level as its designer wrote it: settings, a palette of up to ten characters standing for
/// brick type IDs, and the grid drawn with those characters ('.' for no brick).
/// </summary>
internal sealed class LevelSource
{
    /// <summary>
    /// Becomes cell value 0, which is why palette slots count from 1.
    /// </summary>
    public const char Empty = '.';

    /// <summary>
    /// These names double as field names of KVStageInfo, set by reflection in ReadSetting. A name
    /// added here needs a public field there that accepts an int.
    /// </summary>
    private static readonly string[] Required = ["BallSpeed", "BrickGap", "BrickScale", "Star2", "Star3"];
    private static readonly string[] Optional = ["Star1"];

    private LevelSource(string file, int number, bool isEvent)
    {
        File = file;
        Number = number;
        IsEvent = isEvent;
    }

    /// <summary>
    /// MeasuredStars reads and rewrites the level through this value, so it must be a path that
    /// opens, not just a label for messages.
    /// </summary>
    public string File { get; }

    public int Number { get; }

    /// <summary>
    /// Supplied by the caller; the parsing rules are the same either way.
    /// </summary>
    public bool IsEvent { get; }

    /// <summary>
    /// Whether the designer marked the level as a breather (<c>Breather yes</c>): a deliberately
    /// quicker level after a hard one, which the curve's limit on the step between neighbouring
    /// levels lets through. The tables do not hold it.
    /// </summary>
    public bool IsBreather { get; private set; }

    /// <summary>Whether the file itself parsed without a mistake, so that its grid can be examined.</summary>
    public bool IsWellFormed { get; private set; }

    /// <summary>The level's row, without its first layout row ID, which the export assigns.</summary>
    public KVStageInfo Info { get; } = new();

    /// <summary>The line of each setting that was given, by its field name.</summary>
    public Dictionary<string, int> SettingLines { get; } = new(StringComparer.Ordinal);

    /// <summary>Palette slot IDs with the line that declared each; index 0 is slot 1.</summary>
    public List<(int BrickId, int Line)> Palette { get; } = [];

    /// <summary>The grid's cell values (0 or a palette slot), top row first, with each row's line.</summary>
    public List<(int[] Cells, int Line)> Rows { get; } = [];

    public static LevelSource Parse(string file, int number, bool isEvent, string text, List<SourceError> errors)
    {
        var level = new LevelSource(file, number, isEvent);
        // The list may already hold mistakes from other levels, so only growth beyond this count
        // is held against this one.
        int before = errors.Count;
        var chars = new Dictionary<char, int>();
        string section = "settings";
        foreach (var line in SourceLine.Read(text))
        {
            // Binds the file and the current line number, so the readers pass only a message.
            void Error(string message) => errors.Add(new SourceError(file, line.Number, message));
            if (line.Text is "Palette" or "Grid")
            {
                // Palette is accepted only straight after the settings, and Grid only once. Grid
                // may follow the settings directly, which suits a level with no bricks in its
                // palette. After a misplaced heading the section still changes, so the lines below
                // it are read as what they claim to be.
                if (line.Text == "Palette" && section != "settings" || line.Text == "Grid" && section == "grid")
                    Error("'" + line.Text + "' comes out of order; a level has its settings, then Palette, then Grid");
                section = line.Text == "Palette" ? "palette" : "grid";
                continue;
            }
            switch (section)
            {
                case "settings":
                    level.ReadSetting(line, Error);
                    break;
                case "palette":
                    level.ReadSlot(line, chars, Error);
                    break;
                default:
                    level.ReadRow(line, chars, Error);
                    break;
            }
        }
        // A setting whose value did not parse was never recorded, so it is reported here as
        // missing as well.
        foreach (var key in Required.Where(k => !level.SettingLines.ContainsKey(k)))
            errors.Add(new SourceError(file, 0, "the setting " + key + " is missing"));
        if (level.Rows.Count == 0)
            errors.Add(new SourceError(file, 0, "the level has no Grid rows"));
        level.IsWellFormed = errors.Count == before;
        level.Info.ID = number;
        // The first row sets the width; ReadRow reports any row that differs from it.
        level.Info.SizeX = level.Rows.Count > 0 ? level.Rows[0].Cells.Length : 0;
        level.Info.SizeY = level.Rows.Count;
        // Slot n goes to the field named "Brick" + n. ReadSlot caps the palette at MaxSlots, so
        // KVStageInfo needs fields up to that number.
        for (int slot = 1; slot <= level.Palette.Count; slot++)
            typeof(KVStageInfo).GetField("Brick" + slot)!.SetValue(level.Info, level.Palette[slot - 1].BrickId);
        return level;
    }

    private void ReadSetting(SourceLine line, Action<string> error)
    {
        var words = line.Words();
        string key = words[0];
        if (key == "Desc")
        {
            Info.Desc = line.Text[4..].Trim();
            return;
        }
        if (key == "Breather")
        {
            if (words is not [_, "yes" or "no"])
                error("Breather is yes or no");
            IsBreather = words is [_, "yes"];
            return;
        }
        if (!Required.Contains(key) && !Optional.Contains(key))
        {
            error("unknown setting '" + key + "'; the settings are Desc, Breather, " + string.Join(", ", Required.Concat(Optional)));
            return;
        }
        if (words.Length != 2 || !int.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            error(key + " needs one whole number");
            return;
        }
        if (!SettingLines.TryAdd(key, line.Number))
            error(key + " is set twice");
        typeof(KVStageInfo).GetField(key)!.SetValue(Info, value);
    }

    private void ReadSlot(SourceLine line, Dictionary<char, int> chars, Action<string> error)
    {
        var words = line.Words();
        // Only bare digits pass, so "+11" and "-3" fail in the parse, and 0 is refused separately
        // because it means no brick.
        if (words.Length != 2 || words[0].Length != 1 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id == 0)
        {
            error("a palette line is one character and a brick type ID above 0, e.g. 'a 11'");
            return;
        }
        char c = words[0][0];
        if (c == Empty)
            error("'.' stands for no brick and cannot be a palette character");
        else if (chars.ContainsKey(c))
            error("palette character '" + c + "' is declared twice");
        else if (Palette.Count == StageValidator.MaxSlots)
            error("more than " + StageValidator.MaxSlots + " palette slots");
        else
        {
            Palette.Add((id, line.Number));
            // Read after the Add, so the count is the new slot's number: with 'a 11' as the first
            // line, Palette[0] holds 11, 'a' maps to 1 and Brick1 becomes 11.
            chars[c] = Palette.Count;
        }
    }

    /// <summary>
    /// With a as slot 1 and b as slot 2, the row "a.b" becomes 1, 0, 2. Columns count from the
    /// first character left after trimming, so indentation does not shift them.
    /// </summary>
    private void ReadRow(SourceLine line, Dictionary<char, int> chars, Action<string> error)
    {
        var text = line.Text;
        if (text.Length > StageValidator.MaxColumns)
            error("the row has " + text.Length + " columns, more than " + StageValidator.MaxColumns);
        if (Rows.Count > 0 && Rows[0].Cells.Length != text.Length)
            error("the row has " + text.Length + " columns but the first row has " + Rows[0].Cells.Length);
        var cells = new int[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == Empty)
                continue;
            if (chars.TryGetValue(text[i], out var slot))
                cells[i] = slot;
            else
                error("unknown palette character '" + text[i] + "' in column " + (i + 1));
        }
        // Added even after an error, so the row count stays true and later rows still have a first
        // row to be compared with.
        Rows.Add((cells, line.Number));
    }
}
