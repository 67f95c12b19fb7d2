/*
 * Sends one run played offline and one played online to a running server, then reads the public
 * pages as a visitor and compares their markup. ScoreAsync puts a ticket into the replay and posts
 * its score; the milliseconds it returns build the run addresses and, through Time, the texts
 * looked for. Both scores must be in before the first page is read.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Korvalis.Server.Tests.Web;

/// <summary>
/// The public pages mark a run played offline beside its time, over plain HTTP; a server of their
/// own, as the other public page tests show pages where no run is marked.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class OfflineMarkPageTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const string EventBoard = "korvalis.leaderboard.event_level_leaderboard";

    private const string Mark = " <span class=\"mark\" title=\"Played offline: its run ticket was given when its score was sent, not as the run began.\">offline</span>";

    /// <summary>
    /// Gives minutes, seconds and milliseconds, so 65432 becomes 1:05.432. Whole hours would be
    /// dropped, so a run has to be shorter than one.
    /// </summary>
    private static string Time(long ms) => TimeSpan.FromMilliseconds(ms).ToString(@"m\:ss\.fff", CultureInfo.InvariantCulture);

    private static async Task<long> ScoreAsync(Player player, byte[] run, bool offline)
    {
        // The score is read from the replay with its ticket already in it, so the posted number
        // and the posted bytes belong together.
        byte[] replay = EventRun.Ticketed(run, await player.TicketAsync(EventBoard, offline));
        (await player.PostScoreAsync(EventBoard, EventRun.Score(replay), replay)).EnsureSuccessStatusCode();
        return EventRun.Score(replay);
    }

    /// <summary>
    /// The lazy match ends at the first closing row tag and Singleline lets it cross line breaks,
    /// so it cuts out one player's row. Without such a row the result is empty, which fails the
    /// Contains checks.
    /// </summary>
    private static string RowOf(string board, string playerId) =>
        Regex.Match(board, "<tr><td class=\"num\">[0-9]+</td><td class=\"name\"><a href=\"/players/" + playerId + "\">.*?</tr>", RegexOptions.Singleline).Value;

    [Fact]
    public async Task A_run_played_offline_is_marked_beside_its_time_on_the_board_the_players_page_and_its_own_page_and_an_online_one_is_not()
    {
        using var traveller = await Player.CreateAsync(fixture.Server, "Off <i>grid</i>");
        using var homebody = await Player.CreateAsync(fixture.Server, "Homebody");
        long away = await ScoreAsync(traveller, EventRun.Of(7), offline: true);
        long home = await ScoreAsync(homebody, EventRun.Of(9), offline: false);
        using var visitor = fixture.Server.Client();
        string run = "runs/" + EventBoard + "/" + traveller.AccountId + "/" + away;

        string board = await visitor.GetStringAsync("leaderboard");
        string player = await visitor.GetStringAsync("players/" + traveller.AccountId);
        string page = await visitor.GetStringAsync(run);
        string homePlayer = await visitor.GetStringAsync("players/" + homebody.AccountId);
        string homeRun = await visitor.GetStringAsync("runs/" + EventBoard + "/" + homebody.AccountId + "/" + home);

        string row = RowOf(board, traveller.AccountId);
        Assert.Contains(Time(away) + "</a>" + Mark + "</td>", row, StringComparison.Ordinal);
        Assert.Contains(">Off &lt;i&gt;grid&lt;/i&gt;</a>", row, StringComparison.Ordinal);
        Assert.Contains(Time(home) + "</a></td>", RowOf(board, homebody.AccountId), StringComparison.Ordinal);
        Assert.Contains("A time marked offline was played without the server", board, StringComparison.Ordinal);
        Assert.Contains(Time(away) + "</a>" + Mark + "</td>", player, StringComparison.Ordinal);
        Assert.Contains("A time marked offline was played without the server", player, StringComparison.Ordinal);
        Assert.Contains("<dd>" + Time(away) + Mark + "</dd>", page, StringComparison.Ordinal);
        Assert.Contains("<dt>Played</dt><dd>offline, without the server: its run ticket was given when its score was sent, not as the run began</dd>", page, StringComparison.Ordinal);
        foreach (var html in new[] { board, player, page })
            Assert.DoesNotContain("<i>", html, StringComparison.Ordinal);
        // These pages must lack the word in any casing, the explaining note included. The board is
        // left out because it carries the other player's mark.
        foreach (var html in new[] { homePlayer, homeRun })
            Assert.DoesNotContain("offline", html, StringComparison.OrdinalIgnoreCase);
    }
}
