using System.Globalization;
using System.Text.Json.Nodes;
using Korvalis.Boot;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Timing;
using Korvalis.Game;
using Korvalis.Profile;

namespace Korvalis.Bench.Levels;

/// <summary>
/// One play of one level by the bot in a headless host, as the command line's
/// <c>--level N --autoplay</c> starts it: the bar starts <see cref="Offset"/> world units off
/// centre, the profile holds gold enough for every retry, and the run ends at the first
/// result screen or when the play time reaches the limit.
/// </summary>
internal sealed record LevelRun(bool Event, int Level, float Offset)
{
    /// <summary>Gold given to the profile so that the bot never runs short of a retry.</summary>
    private const int RetryGold = 1_000_000;

    /// <summary>Frames the start-up may take before the Game scene is up.</summary>
    private const int StartFrames = 60 * 60;

    /// <summary>The host's frame at which the bot begins to play: well after the few frames the start-up takes.</summary>
    private const int PlayFrame = 600;

    public string Key => (Event ? "E" : "") + Level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The play as one line of text, read back by <see cref="Parse"/>: how a play is handed to a worker process.</summary>
    public string ToLine() => string.Join('\t', Event ? "E" : "N", Level.ToString(CultureInfo.InvariantCulture), Offset.ToString("R", CultureInfo.InvariantCulture));

    public static LevelRun Parse(ReadOnlySpan<string> fields) =>
        fields.Length >= 3
            ? new LevelRun(fields[0] == "E", int.Parse(fields[1], CultureInfo.InvariantCulture), float.Parse(fields[2], CultureInfo.InvariantCulture))
            : throw new FormatException("not a level play: " + string.Join(' ', fields.ToArray()));

    /// <summary>Plays the level once and returns what happened.</summary>
    public LevelResult Play(float limitSeconds)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ThrowOnException = false });
        string? defaults = Event ? WriteRemoteDefaults(Level) : null;
        try
        {
            var settings = defaults is null ? null : new Dictionary<string, string> { ["RemoteDefaultsFile"] = defaults };
            GameBoot.Start(settings, new GameLaunch { Level = Event ? null : Level, Event = Event, Autoplay = true });
            return Play(host, limitSeconds);
        }
        finally
        {
            if (defaults is not null)
                File.Delete(defaults);
        }
    }

    private LevelResult Play(HeadlessHost host, float limitSeconds)
    {
        if (!host.RunUntil(() => GameManager.Instance is { CurrentState: not null } g && !g.IsDestroyed, StartFrames))
            throw new InvalidOperationException("level " + Key + ": the Game scene did not start");
        var game = GameManager.Instance!;
        if (game.runStage != Level)
            throw new InvalidOperationException("level " + Key + ": the game started level " + game.runStage);
        AppManager.Instance!.AddGold(RetryGold);
        if (game.IsPlaying || !game.CanMovePlayer(Offset))
            throw new InvalidOperationException("level " + Key + ": the bar cannot start " + Offset + " off centre");
        game.Player.MoveX(Offset);
        // A break shakes the camera, and so the view under the bot's pointer, by an amount that
        // depends on every shake before it, the lost stars' shakes too: with the comfort option
        // off, a play depends on the level alone and not on its star times.
        ComfortOptions.ScreenShake = false;
        HoldTheBotUntilPlayFrame(host);

        bool ended = host.RunUntil(
            () => game.CurrentState is GameManager.States.GameEndState || game.PlayTime >= limitSeconds,
            (int)(limitSeconds * 60f * 4f));
        bool cleared = ended && game.CurrentState is GameManager.States.GameEndState;
        // The stars are read from the HUD as the result screen shows them.
        int stars = cleared && !Event ? game.UI.StarCount : 0;
        int left = game.BrickList.Count(b => b.breakable);
        return new LevelResult(this, cleared, game.PlayTime, PlayRecord.BallsLost, PlayRecord.Retries, stars, left, Time.UnscaledTime);
    }

    /// <summary>
    /// Keeps the bot from playing until the host's frame <see cref="PlayFrame"/>. Play depends on
    /// the frame it begins at (the game's timers count on the host's clock from its start), and
    /// the start-up takes a few frames more or fewer as the machine is busy; begun at a fixed
    /// frame, every play of a level from one bar start is the same play.
    /// </summary>
    private static void HoldTheBotUntilPlayFrame(HeadlessHost host)
    {
        var bot = GameObject.FindObjectsOfType<AutoPlayer>().Single().GameObject;
        bot.SetActive(false);
        // A tap the bot began in the frame the scene came up is taken back.
        host.Input.PointerDown = false;
        host.RunUntil(() => host.Frames >= PlayFrame, PlayFrame);
        bot.SetActive(true);
    }

    /// <summary>
    /// A copy of the shipped remote configuration that names event level <paramref name="level"/>:
    /// the fresh cloud database of the run is seeded from it, so the launch plays that level.
    /// </summary>
    private static string WriteRemoteDefaults(int level)
    {
        var root = JsonNode.Parse(File.ReadAllText(RemoteDefaults.FilePath))!;
        root["settings"]!["event_level"] = level;
        string path = Path.Combine(Path.GetTempPath(), "korvalis-event-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, root.ToJsonString());
        return path;
    }
}
