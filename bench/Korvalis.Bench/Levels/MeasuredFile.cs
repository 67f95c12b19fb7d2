using System.Globalization;

namespace Korvalis.Bench.Levels;

/// <summary>
/// The file of measured clear times that the star times are set from (levels/measured.txt): a
/// row per level with its plays, its clears and the median play time of the clears. Rows of
/// levels played again replace their old rows; the other rows stay, so a few levels can be
/// measured again after a change.
/// </summary>
internal static class MeasuredFile
{
    private const string Header = """
        # The bot's plays of each level in the levels benchmark: plays, clears within the play limit
        # and M, the median play time of the clears in seconds (- when none). Star3 and Star2 of each
        # normal level follow from M by the rule in README.md. Written by
        #   dotnet run -c Release --project bench/Korvalis.Bench -- levels --write levels/measured.txt
        # (with --only to measure some levels again; the other rows stay as they are).
        level  plays  clears  median
        """;

    public static void Write(string path, List<LevelResult> results)
    {
        var rows = File.Exists(path) ? Read(path) : [];
        foreach (var level in results.GroupBy(r => r.Run.Key))
        {
            var clears = level.Where(r => r.Cleared).Select(r => r.PlayTime).ToList();
            string median = clears.Count == 0 ? "-" : LevelReport.Median(clears).ToString("0.0", CultureInfo.InvariantCulture);
            rows[level.Key] = $"{level.Key,-5}  {level.Count(),5}  {clears.Count,6}  {median,6}";
        }
        var lines = rows.OrderBy(r => r.Key.StartsWith('E')).ThenBy(r => int.Parse(r.Key.TrimStart('E'), CultureInfo.InvariantCulture)).Select(r => r.Value);
        File.WriteAllText(path, Header + "\n" + string.Join("\n", lines) + "\n");
    }

    /// <summary>The rows of an earlier file by level key ("12", "E1").</summary>
    private static Dictionary<string, string> Read(string path) =>
        File.ReadLines(path)
            .Where(l => l.Length > 0 && l[0] != '#' && !l.StartsWith("level", StringComparison.Ordinal))
            .ToDictionary(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0], l => l, StringComparer.Ordinal);
}
