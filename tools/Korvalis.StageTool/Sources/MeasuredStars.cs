using System.Globalization;
using System.Text.RegularExpressions;
using Korvalis.Data;

namespace Korvalis.StageTool.Sources;

/// <summary>
/// Sets Star3, Star2 and Star1 of every normal level from the measured clear times in
/// measured.txt (written by the levels benchmark) by <see cref="StarRule"/>, changing nothing
/// else in the level files. Nothing is written while the sources have a mistake, a normal level
/// has no rows in the file, or a level's plays do not measure its times (the bot did not clear
/// every play, or a profile the rule reads cleared no more than half of them).
/// </summary>
internal static partial class MeasuredStars
{
    public const string FileName = MeasuredTimes.FileName;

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
            (PlayTimes Times, int Line)? Row(string player) => measured.TryGetValue((key, player), out var row) ? row : null;
            var bot = Row(StarRule.Bot);
            var skilled = Row(StarRule.ThreeStarPlayer);
            var casual = Row(StarRule.TwoStarPlayer);
            if (bot is null && skilled is null && casual is null)
                problems.Add(new SourceError(FileName, 0, "level " + key + " has no row"));
            else if (StarRule.From(bot?.Times, skilled?.Times, casual?.Times, out string? why) is { } times)
                changes.Add((level, times));
            else
                problems.Add(new SourceError(FileName, (bot ?? skilled ?? casual)!.Value.Line, "level " + key + ": " + why + ", so its star times are not measured"));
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

    /// <summary>The rows of the measured file by level ("12", "E1") and player.</summary>
    private static Dictionary<(string Level, string Player), (PlayTimes Times, int Line)> Read(string path, List<SourceError> problems)
    {
        if (!File.Exists(path))
        {
            problems.Add(new SourceError(FileName, 0, "no such file; the levels benchmark writes it with --write"));
            return [];
        }
        var found = new List<(int Line, string Message)>();
        var rows = MeasuredTimes.Parse(File.ReadAllText(path), found);
        problems.AddRange(found.Select(p => new SourceError(FileName, p.Line, p.Message)));
        return rows;
    }

    [GeneratedRegex(@"^(\s*Star[123]\s+)([+-]?\d+)(\s*)(.*)$", RegexOptions.Singleline)]
    private static partial Regex SettingLine();
}
