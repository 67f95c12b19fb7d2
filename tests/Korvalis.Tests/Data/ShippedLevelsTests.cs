/*
 * Checks the shipped levels through DataManager, first that the tables load and agree with each
 * other, then that the set keeps its design rules. Star times are tested for their form and
 * against StarRule, which is fed with the measured play times kept in the repository's levels
 * directory. Bricks and ItemTypes flatten a level into its bricks and their drops for these tests.
 * A HeadlessHost is created before each test and disposed after it.
 */
using System.Globalization;
using Korvalis.Boot;
using Korvalis.Data;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Services;
using Korvalis.Tests.Content;

namespace Korvalis.Tests.Data;

/// <summary>The level set as the game sees it: the tables packed under Content/Data, read through the service.</summary>
public sealed class ShippedLevelsTests : IDisposable
{
    /// <summary>
    /// The drop type that regular levels must not contain and that at least one event level must.
    /// </summary>
    private const int CashType = 10;
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// OfType also drops null cells, so only real bricks come back.
    /// </summary>
    private static List<KVBrick> Bricks(DataManager data, int level, bool isEvent = false) =>
        [.. data.GetStageData(level, isEvent).SelectMany(line => line).OfType<KVBrick>()];

    /// <summary>
    /// Item 0 means that the brick drops nothing. Any other number has to name an existing drop
    /// item, or reading its Type throws.
    /// </summary>
    private static IEnumerable<int> ItemTypes(DataManager data, IEnumerable<KVBrick> bricks) =>
        bricks.Where(b => b.Item != 0).Select(b => data.GetDropItem(b.Item)!.Type);

    [Fact]
    public void All_tables_load_without_a_warning_and_serve_every_level_in_full()
    {
        // The capture starts before Instance is read, so that whatever is logged on that access is
        // seen.
        using var log = Log.Capture();
        var data = DataManager.Instance!;

        Assert.Null(data.LoadError);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(120, data.GetStageCount());
        // Event levels have their own numbering, so id 1 occurs twice and isEvent decides which
        // level is meant.
        foreach (var (id, isEvent) in Enumerable.Range(1, 120).Select(i => (i, false)).Concat([(1, true), (2, true), (3, true)]))
        {
            KVStageInfo info = isEvent ? data.GetEventInfo(id)! : data.GetStageInfo(id)!;
            var grid = data.GetStageData(id, isEvent);
            Assert.Equal(info.SizeY, grid.Count);
            Assert.All(grid, line => Assert.Equal(info.SizeX, line.Count));
            Assert.Contains(Bricks(data, id, isEvent), b => b.Breakable);
            Assert.All(Bricks(data, id, isEvent), b => Assert.True(b.Item == 0 || data.GetDropItem(b.Item) is not null));
        }
    }

    [Fact]
    public void The_level_set_follows_its_design_rules()
    {
        var data = DataManager.Instance!;
        var levels = Enumerable.Range(1, 120).ToDictionary(n => n, n => Bricks(data, n));

        Assert.All(levels, l => Assert.Contains(l.Value, b => b.Item != 0));
        var early = levels.Where(l => l.Key <= 5).SelectMany(l => ItemTypes(data, l.Value)).ToHashSet();
        // Superset takes the required set first: the first five levels must offer all four of
        // these types and may offer more.
        Assert.Superset(new HashSet<int> { 1, 4, 5, 8 }, early);
        Assert.DoesNotContain(CashType, levels.Values.SelectMany(b => ItemTypes(data, b)));
        Assert.Contains(CashType, Enumerable.Range(1, 3).SelectMany(e => ItemTypes(data, Bricks(data, e, true))));
        // An exact match, so each strength from 1 to 5 must occur somewhere and no other may.
        Assert.Equal([1, 2, 3, 4, 5], levels.Values.SelectMany(b => b).Where(b => b.Breakable).Select(b => b.Hp).Distinct().Order());
        Assert.DoesNotContain(levels.Where(l => l.Key < 10).SelectMany(l => l.Value), b => !b.Breakable);
        // Levels 10 to 120 are 111 levels, of which at least 60 must hold an unbreakable brick.
        Assert.True(levels.Where(l => l.Key >= 10).Count(l => l.Value.Exists(b => !b.Breakable)) >= 60);

        var speeds = Enumerable.Range(1, 120).Select(n => data.GetStageInfo(n)!.BallSpeed).ToList();
        // Comparing the list with its sorted self allows equal neighbours but no drop in speed
        // from one level to the next.
        Assert.Equal(speeds.Order(), speeds);
        Assert.True(levels[120].Sum(b => b.Hp) > 5 * levels[1].Sum(b => b.Hp));
    }

    [Fact]
    public void Star_times_are_on_5_s_steps_and_rise_over_the_set()
    {
        var data = DataManager.Instance!;
        var infos = Enumerable.Range(1, 120).Select(n => data.GetStageInfo(n)!).ToList();

        // Star1 is fully determined by the other two: with Star3 at 40 and Star2 at 60 it has to
        // be 160.
        Assert.All(infos, i => Assert.True(
            i.Star3 % 5 == 0 && i.Star2 % 5 == 0 && i.Star3 >= StarRule.LeastStar3 && i.Star2 >= StarRule.LeastStar2 && i.Star1 == i.Star3 + (2 * i.Star2),
            $"level {i.ID}: Star3 {i.Star3}, Star2 {i.Star2}, Star1 {i.Star1}"));
        // Medians over bands let single levels fall below their neighbours, as long as the middle
        // of each band does not fall.
        var bands = new[] { (1, 15), (16, 40), (41, 75), (76, 120) }
            .Select(b => Median(infos.Where(i => i.ID >= b.Item1 && i.ID <= b.Item2).Select(i => i.Star3))).ToList();
        Assert.True(bands.Zip(bands.Skip(1)).All(p => p.First <= p.Second), "the median three-star time falls from a band to the next: " + string.Join(", ", bands));
    }

    [Fact]
    public void Every_level_is_measured_by_every_player_and_its_star_times_follow_the_rule_from_the_measured_times()
    {
        var data = DataManager.Instance!;
        var problems = new List<(int Line, string Message)>();
        var measured = MeasuredTimes.Parse(File.ReadAllText(RepositoryFiles.In("levels", MeasuredTimes.FileName)), problems);
        Assert.Empty(problems);

        var levels = Enumerable.Range(1, 120).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToList();
        // Counts events by asking for 1, 2, 3 and so on up to the first number that has none, so
        // their numbering must have no gaps.
        int events = Enumerable.Range(1, 100).TakeWhile(n => data.GetEventInfo(n) is not null).Count();
        string[] players = [StarRule.Bot, .. PlayerProfile.All.Select(p => p.Name)];
        // The count and the lookup below work together: every pairing of level and player must be
        // present, and with the total exact there is no room for a stray one.
        Assert.Equal(levels.Count * players.Length, measured.Keys.Count(k => !k.Level.StartsWith('E')));
        Assert.All(levels, l => Assert.All(players, p => Assert.True(measured.TryGetValue((l, p), out var row) && row.Times.Plays >= 9, $"level {l}: fewer than 9 plays by {p}")));
        // The bot clears every play of every level; an event run, which the bot alone plays, ends
        // with its last ball lost.
        Assert.All(measured.Where(m => m.Key.Player == StarRule.Bot), m => Assert.True(m.Value.Times.Clears == m.Value.Times.Plays, $"level {m.Key.Level}: the bot ended {m.Value.Times.Clears} of {m.Value.Times.Plays} plays"));
        // Both sides are sorted as text, so "E10" stands before "E2" in each. The keys are not
        // made distinct, so a second player's row for an event would fail here.
        Assert.Equal(Enumerable.Range(1, events).Select(n => "E" + n.ToString(CultureInfo.InvariantCulture)).Order(), measured.Keys.Where(k => k.Level.StartsWith('E')).Select(k => k.Level).Order());
        Assert.All(Enumerable.Range(1, 120), n =>
        {
            var info = data.GetStageInfo(n)!;
            string key = n.ToString(CultureInfo.InvariantCulture);
            // The rule needs the times of three players on the same level. When it yields null,
            // why holds the reason, which the next assertion puts in its message.
            var rule = StarRule.From(measured[(key, StarRule.Bot)].Times, measured[(key, StarRule.ThreeStarPlayer)].Times, measured[(key, StarRule.TwoStarPlayer)].Times, out string? why);
            Assert.True(rule is not null, $"level {n}: {why}");
            Assert.True((info.Star3, info.Star2) == rule, $"level {n}: Star3 {info.Star3}, Star2 {info.Star2}; the rule gives {rule}");
        });
    }

    [Fact]
    public void Every_star_achievement_can_be_won_with_the_shipped_levels_and_the_last_takes_every_star()
    {
        // Three stars a level, so 120 levels give 360.
        int stars = 3 * DataManager.Instance!.GetStageCount();

        Assert.All(Achievements.StarCounts, c => Assert.InRange(c, 1, stars));
        Assert.Equal(stars, Achievements.StarCounts[^1]);
    }

    /// <summary>
    /// Takes the entry at half the count, which is the upper of the two middle ones for an even
    /// count: 10, 20, 30, 40 gives 30. The bands above hold 15, 25, 35 and 45 levels, so there it
    /// is the true middle. An empty sequence throws.
    /// </summary>
    private static int Median(IEnumerable<int> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
