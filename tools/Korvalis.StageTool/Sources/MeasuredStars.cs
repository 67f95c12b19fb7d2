using System.Globalization;
using System.Text.RegularExpressions;
using Korvalis.Data;

namespace Korvalis.StageTool.Sources;

/// <summary>
/// Sets Star3, Star2 and Star1 of every normal level from the bot's measured clear times in
/// measured.txt (written by the levels benchmark) by <see cref="StarRule"/>, changing nothing
/// else in the level files. Nothing is written while the sources have a mistake, a normal level
/// has no row in the file, or a level was not cleared in every play: its star times would then
/// not be measured.
/// </summary>
internal static partial class MeasuredStars
{
    public const string FileName = "measured.txt";

    private static readonly string[] Keys = ["Star3", "Star2", "Star1"];

    /// <summary>Sets the star times of the sources in <paramref name="src"/>; 0 when every level is set, 1 after a mistake.</summary>
    public static int Apply(string src, TextWriter output, TextWriter errors)
    {
        var set = StageSet.Load(src);
        var problems = new List<SourceError>(set.Errors);
        var measured = problems.Count == 0 ? Read(Path.Combine(src, FileName), problems) : [];
        var changes = new List<(LevelSource Level, (int Star3, int Star2) Times)>();
        foreach (var level in measured.Count > 0 ? set.Stages : [])
        {
            string key = level.Number.ToString(CultureInfo.InvariantCulture);
            if (!measured.TryGetValue(key, out var row))
                problems.Add(new SourceError(FileName, 0, "level " + key + " has no row"));
            else if (row.Clears < row.Plays || row.Median is null)
                problems.Add(new SourceError(FileName, row.Line, "level " + key + " was cleared in " + row.Clears + " of " + row.Plays + " plays, so its clear time is not measured"));
            else
                changes.Add((level, StarRule.FromMedian(row.Median.Value)));
        }
        foreach (var problem in problems)
            errors.WriteLine(problem);
        if (problems.Count > 0)
        {
            errors.WriteLine(problems.Count + " mistake(s) found; no star time was changed.");
            return 1;
        }
        int changed = 0;
        foreach (var (level, times) in changes)
        {
            if (Rewrite(level, times))
                changed++;
        }
        output.WriteLine("set the star times of " + changes.Count + " normal levels from " + FileName + " (" + changed + " changed)");
        return 0;
    }

    /// <summary>Writes the level's star lines with the new times, keeping each line's comment where it stood; false when they already hold them.</summary>
    private static bool Rewrite(LevelSource level, (int Star3, int Star2) times)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["Star3"] = times.Star3,
            ["Star2"] = times.Star2,
            ["Star1"] = times.Star3 + (2 * times.Star2),
        };
        string before = File.ReadAllText(level.File);
        string[] lines = before.Split('\n');
        foreach (string key in Keys)
        {
            if (!level.SettingLines.TryGetValue(key, out int line))
                continue;
            var match = SettingLine().Match(lines[line - 1]);
            string value = values[key].ToString(CultureInfo.InvariantCulture);
            string rest = match.Groups[4].Value;
            string padding = rest.Length == 0 || rest.StartsWith('\r') ? "" : new string(' ', Math.Max(1, match.Groups[2].Length + match.Groups[3].Length - value.Length));
            lines[line - 1] = match.Groups[1].Value + value + padding + rest;
        }
        string after = string.Join('\n', lines);
        if (after == before)
            return false;
        File.WriteAllText(level.File, after);
        return true;
    }

    /// <summary>The rows of the measured file by level ("12", "E1"): plays, clears and the median clear time (null when none).</summary>
    private static Dictionary<string, (int Plays, int Clears, float? Median, int Line)> Read(string path, List<SourceError> problems)
    {
        var rows = new Dictionary<string, (int, int, float?, int)>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            problems.Add(new SourceError(FileName, 0, "no such file; the levels benchmark writes it with --write"));
            return rows;
        }
        var lines = SourceLine.Read(File.ReadAllText(path));
        if (lines.Count == 0 || !lines[0].Words().SequenceEqual(["level", "plays", "clears", "median"]))
        {
            problems.Add(new SourceError(FileName, lines.Count == 0 ? 0 : lines[0].Number, "the first line must name the columns: level plays clears median"));
            return rows;
        }
        foreach (var line in lines.Skip(1))
        {
            var words = line.Words();
            float median = 0f;
            if (words.Length != 4
                || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int plays)
                || !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out int clears)
                || clears > plays
                || (words[3] != "-" && !float.TryParse(words[3], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out median)))
            {
                problems.Add(new SourceError(FileName, line.Number, "not a row of level, plays, clears and median seconds (or -)"));
                continue;
            }
            if (!rows.TryAdd(words[0], (plays, clears, words[3] == "-" ? null : median, line.Number)))
                problems.Add(new SourceError(FileName, line.Number, "level " + words[0] + " has a second row"));
        }
        return rows;
    }

    [GeneratedRegex(@"^(\s*Star[123]\s+)([+-]?\d+)(\s*)(.*)$", RegexOptions.Singleline)]
    private static partial Regex SettingLine();
}
