using Korvalis.Data;

namespace Korvalis.Bench.Levels;

/// <summary>
/// Writes the measured clear times that the star times are set from (levels/measured.txt): a row
/// per level and player with the summary of its plays. Rows of levels and players played again
/// replace their old rows; the other rows stay, so a few levels can be measured again after a
/// change.
/// </summary>
internal static class MeasuredFile
{
    private const string Header = """
        # The levels benchmark's plays of each level by the planning bot and the person-like
        # profiles, each play from another start: plays, clears within the play limit, and the
        # fastest, median, slow (nine plays in ten within it) and slowest play time to a clear in
        # seconds, a play not cleared counting as slower than every clear (- when not known).
        # Star3 and Star2 of each normal level follow from the bot's slow time and the skilled and
        # casual medians by the rule in README.md. Written by
        #   dotnet run -c Release --project bench/Korvalis.Bench -- levels --write levels/measured.txt
        # (with --only to measure some levels again; the other rows stay as they are).

        """;

    public static void Write(string path, List<LevelResult> results, IReadOnlyList<string> players)
    {
        var rows = new Dictionary<(string Level, string Player), PlayTimes>();
        if (File.Exists(path))
        {
            var problems = new List<(int, string)>();
            foreach (var (key, row) in MeasuredTimes.Parse(File.ReadAllText(path), problems))
                rows[key] = row.Times;
        }
        foreach (var plays in results.GroupBy(r => (r.Run.Key, r.Run.Player)))
            rows[plays.Key] = PlayTimes.Of(plays.Select(r => r.Cleared ? r.PlayTime : (float?)null));
        var order = new List<string> { LevelRun.Bot };
        order.AddRange(players.Where(p => p != LevelRun.Bot));
        order.AddRange(rows.Keys.Select(k => k.Player).Distinct().Where(p => !order.Contains(p)));
        var sorted = rows.OrderBy(r => order.IndexOf(r.Key.Player)).Select(r => (r.Key.Level, r.Key.Player, r.Value));
        File.WriteAllText(path, MeasuredTimes.Format(Header, sorted));
    }
}
