using System.Globalization;
using System.Text;

namespace Korvalis.Data;

/// <summary>
/// The text of levels/measured.txt: a row per level and player (the planning bot, "bot", or a
/// person-like profile by name) with the summary of its plays (<see cref="PlayTimes"/>). The
/// levels benchmark writes it; the stage tool sets the star times from it; the tests compare the
/// shipped times and the level set's pacing with it. '#' starts a comment.
/// </summary>
public static class MeasuredTimes
{
    public const string FileName = "measured.txt";

    private static readonly string[] Columns = ["level", "player", "plays", "clears", "fastest", "median", "slow", "slowest"];

    /// <summary>The rows by level key ("12", "E1") and player, with the line each came from; every mistake goes to <paramref name="problems"/> as (line, message).</summary>
    public static Dictionary<(string Level, string Player), (PlayTimes Times, int Line)> Parse(string text, List<(int Line, string Message)> problems)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(problems);
        var rows = new Dictionary<(string, string), (PlayTimes, int)>();
        var lines = text.Split('\n')
            .Select((l, i) => (Number: i + 1, Words: Strip(l).Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries)))
            .Where(l => l.Words.Length > 0)
            .ToList();
        if (lines.Count == 0 || !lines[0].Words.SequenceEqual(Columns))
        {
            problems.Add((lines.Count == 0 ? 0 : lines[0].Number, "the first line must name the columns: " + string.Join(' ', Columns)));
            return rows;
        }
        foreach (var (number, words) in lines.Skip(1))
        {
            if (words.Length != Columns.Length
                || !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out int plays)
                || !int.TryParse(words[3], NumberStyles.None, CultureInfo.InvariantCulture, out int clears)
                || clears > plays
                || !TrySeconds(words[4], out var fastest) || !TrySeconds(words[5], out var median)
                || !TrySeconds(words[6], out var slow) || !TrySeconds(words[7], out var slowest))
            {
                problems.Add((number, "not a row of level, player, plays, clears and fastest, median, slow and slowest seconds (or -)"));
                continue;
            }
            if (!rows.TryAdd((words[0], words[1]), (new PlayTimes(plays, clears, fastest, median, slow, slowest), number)))
                problems.Add((number, "level " + words[0] + " has a second row for " + words[1]));
        }
        return rows;
    }

    /// <summary>The text of a file with <paramref name="rows"/>, normal levels first, each level's players in the order given, under <paramref name="header"/> (comment lines).</summary>
    public static string Format(string header, IEnumerable<(string Level, string Player, PlayTimes Times)> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var text = new StringBuilder(header);
        text.Append(CultureInfo.InvariantCulture, $"{Columns[0],-5}  {Columns[1],-8} {Columns[2],5} {Columns[3],6} {Columns[4],8} {Columns[5],7} {Columns[6],6} {Columns[7],8}\n");
        foreach (var (level, player, t) in rows.OrderBy(r => r.Level.StartsWith('E')).ThenBy(r => int.Parse(r.Level.TrimStart('E'), CultureInfo.InvariantCulture)))
            text.Append(CultureInfo.InvariantCulture, $"{level,-5}  {player,-8} {t.Plays,5} {t.Clears,6} {Seconds(t.Fastest),8} {Seconds(t.Median),7} {Seconds(t.Slow),6} {Seconds(t.Slowest),8}\n");
        return text.ToString();
    }

    private static string Seconds(float? value) => value is float v ? v.ToString("0.0", CultureInfo.InvariantCulture) : "-";

    private static bool TrySeconds(string word, out float? seconds)
    {
        seconds = null;
        if (word == "-")
            return true;
        if (!float.TryParse(word, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v))
            return false;
        seconds = v;
        return true;
    }

    private static string Strip(string line)
    {
        int hash = line.IndexOf('#', StringComparison.Ordinal);
        return (hash < 0 ? line : line[..hash]).Trim();
    }
}
