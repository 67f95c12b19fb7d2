/*
 * Drives the game in a headless host against the fixture's server and checks what the player sees,
 * what the server stores and how the two agree. A test starts a host on a temporary data folder,
 * waits for the menu, acts by taps or key presses, and reads popups and list widgets found in the
 * scene. Waiting goes through Until, which keeps running frames while a server answer is under
 * way. Game state is reached through static members, so the hosts of the long test run one after
 * another, each disposed before the next starts.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Korvalis.Boot;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.UI;
using Korvalis.Game;
using Korvalis.Levels;
using Korvalis.Platform.Remote;
using Korvalis.Replays;
using Korvalis.Scenes;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Server.Tests;

/// <summary>
/// World levels in the game against the server: a saved level published from My levels on one
/// data folder, played from its short id on another with its clear sent and proven, and the
/// WORLD tab walked with keys only: search, orders, the record table and the record raced.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class WorldGameTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Creates the host before booting the game on it, and returns without waiting for a scene, so
    /// callers follow with AtMenu or Until. The caller owns the host and disposes it.
    /// </summary>
    private HeadlessHost Start(string dir, GameLaunch launch)
    {
        var host = new HeadlessHost(new HeadlessOptions { DataDir = dir, ThrowOnException = false });
        GameBoot.Start([new("CloudBackend", "server"), new("CloudServerUrl", fixture.Server.Address.AbsoluteUri)], launch);
        return host;
    }

    /// <summary>Runs frames until <paramref name="done"/>, for at most <paramref name="seconds"/> of real time: the server's answers take real time, however fast the frames go.</summary>
    private static bool Until(HeadlessHost host, Func<bool> done, double seconds = 30)
    {
        // The condition is tested before the deadline, so one that already holds runs no frame,
        // and one that comes true in the last frame still counts.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > until)
                return false;
            host.RunFrames(1);
        }
        return true;
    }

    /// <summary>
    /// The scene name alone is too early a sign: a mask may still cover the menu or take its taps.
    /// So the covers must also be fully open and no raycast target; with no cover in the scene that
    /// part holds at once.
    /// </summary>
    private static bool AtMenu(HeadlessHost host) => Until(host, () => SceneManager.ActiveSceneName == MenuSceneBuilder.Name && !SceneMask.AnyCovering
        && GameObject.FindObjectsOfType<SceneMaskCover>().TrueForAll(c => c.IsFullyOpen && !c.RaycastTarget));

    /// <summary>
    /// Gives two nulls when no popup came in time, which then fails the caller's comparison. The
    /// popup stays open, so it must be closed before the next call, or that call would read the
    /// same notice again.
    /// </summary>
    private static (string? Title, string? Text) NoticeAfter(HeadlessHost host) =>
        Until(host, () => UIPopupBase.CurrentPopup() is not null) ? (UIPopupBase.CurrentPopup()!.PopupTitle, UIPopupBase.CurrentPopup()!.PopupText) : (null, null);

    /// <summary>
    /// Needs an open popup, since the current one is dereferenced. Game time runs before and after
    /// the OK, so the caller goes on 0.3 seconds after the popup was told to close.
    /// </summary>
    private static void CloseNotice(HeadlessHost host)
    {
        host.RunSeconds(0.3f);
        UIPopupBase.CurrentPopup()!.OnPopupOk();
        host.RunSeconds(0.3f);
    }

    /// <summary>
    /// Taps a screen position, the centre of the widget's rectangle, instead of calling the button.
    /// The menu therefore has to be uncovered first, and a wrong path ends in a null dereference.
    /// </summary>
    private static void Tap(HeadlessHost host, Transform root, string path) =>
        host.TapDesign(root.Find(path)!.GameObject.GetComponent<UIWidget>()!.WorldRect.Center);

    /// <summary>Tab until the button at <paramref name="path"/> under <paramref name="root"/> has the focus, then enter: keys only.</summary>
    private static void Press(HeadlessHost host, Transform root, string path)
    {
        var button = root.Find(path)!.GameObject.GetComponent<UIButton>()!;
        // Sends no Tab when the button already has the focus. The limit of 80 keeps a button that
        // the keys cannot reach from looping forever; the assertion after the loop then fails.
        for (int i = 0; i < 80 && UIFocus.Current.Focused != button; i++)
            host.PressKey(KeyCode.Tab);
        Assert.Same(button, UIFocus.Current.Focused);
        host.PressKey(KeyCode.Enter);
    }

    /// <summary>
    /// Runs frames until the backend has nothing pending. After 20 seconds it returns all the same,
    /// so unsent work shows up in the caller's next checks and not here.
    /// </summary>
    private static async Task DrainAsync(HeadlessHost host)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (await ServerBackend.Shared.PendingAsync() > 0 && DateTime.UtcNow < until)
            host.RunFrames(1);
    }

    /// <summary>The replay of the level's record (its fastest clear) as the server keeps it; with <paramref name="replace"/>, put in its place first.</summary>
    private async Task<byte[]> RecordReplayAsync(string levelId, byte[]? replace)
    {
        await using var connection = new Npgsql.NpgsqlConnection(fixture.Database.ConnectionString);
        await connection.OpenAsync();
        if (replace is not null)
        {
            // Parameters go by position: $1 is the replay and $2, inside Best, the level's id, so
            // the order of the two additions matters.
            await using var update = new Npgsql.NpgsqlCommand("UPDATE world_clears SET replay = $1 WHERE id = (" + Best + ")", connection);
            update.Parameters.AddWithValue(replace);
            update.Parameters.AddWithValue(levelId);
            Assert.True(await update.ExecuteNonQueryAsync() > 0);
        }
        // This statement has a single parameter, so the $2 in Best becomes $1. It runs after any
        // update and so returns the bytes now stored.
        await using var select = new Npgsql.NpgsqlCommand("SELECT replay FROM world_clears WHERE id = (" + Best.Replace("$2", "$1", StringComparison.Ordinal) + ")", connection);
        select.Parameters.AddWithValue(levelId);
        return (byte[])(await select.ExecuteScalarAsync())!;
    }

    /// <summary>
    /// The fastest clear; of two with the same time, the one reported first. The level's id is $2
    /// here because the update uses $1 for the replay.
    /// </summary>
    private const string Best = "SELECT id FROM world_clears WHERE level_id = $2 ORDER BY time_ms, reported_at LIMIT 1";

    [Fact]
    public async Task A_level_published_from_my_levels_is_played_from_its_id_elsewhere_and_the_world_tab_finds_ranks_and_races_it_by_keys()
    {
        string maker = Directory.CreateTempSubdirectory("korvalis-world-maker-").FullName;
        string player = Directory.CreateTempSubdirectory("korvalis-world-player-").FullName;
        // The random tail keeps the search for this name from finding other levels in the same
        // database.
        string tag = "Trip" + Guid.NewGuid().ToString("N")[..5];
        string code = WorldRun.FirstLayout(tag);
        // Declared outside the hosts' blocks because the id read from the first host's popup is
        // used by the later ones.
        string id;
        try
        {
            using (var host = Start(maker, new GameLaunch()))
            {
                Assert.True(AtMenu(host));
                string saved = MyLevels.Save(new MyLevel { Level = LevelCode.Decode(code, out _)! })!;
                var menu = GameObject.FindObjectsOfType<MenuScene>().Single();
                Tap(host, menu.Transform, "main_menu/my_levels");
                Assert.True(AtMenu(host));
                var tab = GameObject.FindObjectsOfType<UIMyLevels>().Single();
                // No best clear is on disk for the saved level yet, so publishing must stop with a
                // notice.
                Tap(host, tab.content.GetChild(0), "publish");
                Assert.Equal(("NOTICE", WorldPlay.NotClearedMessage), NoticeAfter(host));
                CloseNotice(host);
                // The best clear as a play of the saved level keeps it. It is a play of the maker's own
                // (the bar moved before the launch), so the bot's clear from the level's id below is
                // always another play, however many frames its start-up takes.
                Assert.True(ReplayFile.Write(WorldRun.Clear(code, variant: 3), ReplayStore.MineBestPath(saved)));
                // The same row is tapped without reopening the tab, so the replay file written a
                // moment ago has to be noticed at the time of publishing.
                Tap(host, tab.content.GetChild(0), "publish");
                var (title, text) = NoticeAfter(host);
                Assert.Equal("SUCCESS", title);
                // Finds the id inside the success sentence: the words are split at spaces, lose a
                // closing full stop, and the first that reads as a level id wins. With none, First
                // throws.
                id = text!.Split(' ').Select(w => WorldLevelId.Read(w.TrimEnd('.'))).First(w => w is not null)!;
            }

            // On another data folder (another account), the id plays like a level code; the bot's clear is sent and proven.
            using (var host = Start(player, new GameLaunch { PlayCode = id, Autoplay = true }))
            {
                Assert.True(Until(host, () => GameManager.Instance?.LastRunFile is not null, 60));
                Assert.Equal(id, CustomPlay.WorldLevelId);
                // Must come before the host is disposed: the counts read below need the play and
                // the clear to have reached the server.
                await DrainAsync(host);
            }
            using var reader = await Player.CreateAsync(fixture.Server, "Reader");
            var level = (await reader.Http.GetFromJsonAsync<JsonObject>("v1/world-levels/" + id))!;
            // Publishing counted one play and one clear for the maker, and the bot's run added one
            // of each: 1 + 1 = 2 for both.
            Assert.Equal((2L, 2L), ((long)level["plays"]!, (long)level["clears"]!));

            // The same data folder as the bot's run, now without a play code, so the game boots to
            // the menu.
            using (var host = Start(player, new GameLaunch()))
            {
                Assert.True(AtMenu(host));
                var menu = GameObject.FindObjectsOfType<MenuScene>().Single();
                Press(host, menu.Transform, "main_menu/my_levels");
                Assert.True(AtMenu(host));
                var panel = menu.Transform.Find("level_menu")!;
                Press(host, panel, "tab_world");
                var world = GameObject.FindObjectsOfType<UIWorldLevels>().Single();
                Assert.True(Until(host, () => !world.Loading));
                Assert.Equal("", world.Status);

                Press(host, world.Transform, "search");
                // The carriage return at the end submits the typed search.
                host.TypeText(tag + "\r");
                Assert.True(Until(host, () => !world.Loading));
                var found = Assert.Single(world.Levels);
                Assert.Equal((id, tag), (found.Id, found.Name));
                Press(host, world.Transform, "order_hardest");
                Assert.True(Until(host, () => !world.Loading));
                Assert.Equal(3, world.Order);
                Assert.Equal([id], world.Levels.Select(l => l.Id));

                // The search left a single level, so the first child of the list is its row, here
                // and in the presses below.
                Press(host, world.content.GetChild(0), "records");
                var (title, table) = NoticeAfter(host);
                Assert.Equal("RECORDS", title);
                Assert.Equal(3, table!.Split('\n').Length);
                CloseNotice(host);

                Press(host, world.content.GetChild(0), "like");
                Assert.Equal(("SUCCESS", "You like \"" + tag + "\": 1 like."), NoticeAfter(host));
                CloseNotice(host);
                // A second like from the same player is answered differently but leaves the count
                // at 1.
                Press(host, world.content.GetChild(0), "like");
                Assert.Equal(("SUCCESS", "You liked \"" + tag + "\" before: 1 like."), NoticeAfter(host));
                CloseNotice(host);

                // The record watched plays back as it was played, then the WORLD tab comes back.
                Press(host, world.content.GetChild(0), "watch");
                Assert.True(Until(host, () => GameManager.Instance?.CurrentState is GameManager.States.GamePlayState && ReplayPlayback.Watching));
                Assert.True(Until(host, () => ReplayPlayback.Finished, 60));
                Assert.True(ReplayPlayback.Agrees);
                Assert.True(AtMenu(host));
                // The menu was built again after the playback, so the widget found earlier is
                // stale. The list must also be filled before its first row can be pressed.
                world = GameObject.FindObjectsOfType<UIWorldLevels>().Single();
                Assert.True(Until(host, () => !world.Loading && world.Levels.Count > 0));

                // A record that would not play back here is neither watched nor raced: the list says why and stays.
                void RecordRefused(string reason)
                {
                    // A refusal has to leave the menu active and no playback set, which is also
                    // what lets the next button be pressed on the same row.
                    foreach (string button in new[] { "watch", "race" })
                    {
                        Press(host, world.content.GetChild(0), button);
                        Assert.Equal(("NOTICE", UIWorldLevels.RecordNotUsable(found, reason)), NoticeAfter(host));
                        CloseNotice(host);
                        Assert.Equal(MenuSceneBuilder.Name, SceneManager.ActiveSceneName);
                        Assert.Null(ReplayPlayback.Current);
                    }
                }
                // As a version whose brick differs makes the level.
                var brick = Korvalis.Data.DataManager.Instance!.GetBrickData(1)!;
                // Changes the game's loaded brick data in place, so the level now builds
                // differently here than when its record was played.
                brick.Hp++;
                RecordRefused(UIWorldLevels.OtherBricksReason);
                // Undone before the next case, which would otherwise meet the differing brick as
                // well as the older version.
                brick.Hp--;
                // Played by an older simulation, under a valid checksum.
                byte[] stored = await RecordReplayAsync(id, null);
                // A copy, because the untouched bytes are put back further down.
                byte[] older = [.. stored];
                // The simulation version is a little-endian 16-bit number at bytes 6 and 7 of the
                // replay.
                System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(older.AsSpan(6), ReplayFile.SimulationVersion - 1);
                // The last 32 bytes are the SHA-256 of everything before them. Without a new hash
                // the file would count as damaged and the version would not be the reason given.
                System.Security.Cryptography.SHA256.HashData(older.AsSpan(0, older.Length - 32), older.AsSpan(older.Length - 32));
                await RecordReplayAsync(id, older);
                RecordRefused("the replay was made by simulation version " + (ReplayFile.SimulationVersion - 1) + "; this build plays version " + ReplayFile.SimulationVersion + ", so it would not play the same.");
                // The race below needs the playable record back on the server.
                await RecordReplayAsync(id, stored);

                Press(host, world.content.GetChild(0), "race");
                // Racing starts a play of the same world level with the record as its ghost; the
                // last check waits until that ghost is active in the running game.
                Assert.True(Until(host, () => GameManager.Instance?.CurrentState is GameManager.States.GamePlayState));
                Assert.Equal(id, CustomPlay.WorldLevelId);
                Assert.NotNull(CustomPlay.Ghost);
                Assert.True(host.RunUntil(() => GameManager.Instance!.Ghost is { Active: true }, 60 * 5));
            }
        }
        finally
        {
            Directory.Delete(maker, recursive: true);
            Directory.Delete(player, recursive: true);
        }
    }

    [Fact]
    public void Browsing_while_the_server_cannot_be_reached_says_so_plainly()
    {
        string dir = Directory.CreateTempSubdirectory("korvalis-world-away-").FullName;
        try
        {
            // Port 0 lets the system pick a free port. Stopping the listener leaves that port with
            // nobody listening, so the game's requests to it fail.
            var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            listener.Start();
            int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            listener.Stop();
            using var host = new HeadlessHost(new HeadlessOptions { DataDir = dir, ThrowOnException = false });
            GameBoot.Start([new("CloudBackend", "server"), new("CloudServerUrl", "http://127.0.0.1:" + port + "/")], new GameLaunch());
            Assert.True(AtMenu(host));
            var menu = GameObject.FindObjectsOfType<MenuScene>().Single();
            Tap(host, menu.Transform, "main_menu/my_levels");
            Assert.True(AtMenu(host));
            Tap(host, menu.Transform, "level_menu/tab_world");
            var world = GameObject.FindObjectsOfType<UIWorldLevels>().Single();
            // Read straight after the tap, before any waiting: the tab has to show that it is
            // loading and not an empty list.
            Assert.Equal(UIWorldLevels.LoadingText, world.Status);
            // Loading must also end when the request fails; only then is the message about the
            // unreachable server in place.
            Assert.True(Until(host, () => !world.Loading));
            Assert.Equal(WorldPlay.UnreachableMessage, world.Status);
            Assert.Empty(world.Levels);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
