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
/// One play of one level by the bot or a person-like profile (<see cref="Player"/>, "bot" or a
/// <see cref="PlayerProfile"/>'s name) in a headless host, as the command line's <c>--level N
/// --autoplay</c> starts it: the bar starts <see cref="Offset"/> world units off centre, play
/// begins at the host's frame <see cref="StartFrame"/>, the profile draws from <see cref="Seed"/>,
/// the player's profile holds gold enough for every retry, and the run ends at the first result
/// screen or when the play time reaches the limit.
/// </summary>
internal sealed record LevelRun(bool Event, int Level, string Player, float Offset, int StartFrame, int Seed)
{
    /// <summary>The name of the planning bot among the players.</summary>
    public const string Bot = "bot";

    /// <summary>Gold given to the profile so that the bot never runs short of a retry.</summary>
    private const int RetryGold = 1_000_000;

    /// <summary>Frames the start-up may take before the Game scene is up.</summary>
    private const int StartFrames = 60 * 60;

    /// <summary>The earliest host frame at which play begins: well after the few frames the start-up takes.</summary>
    public const int PlayFrame = 600;

    public string Key => (Event ? "E" : "") + Level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The play as one line of text, read back by <see cref="Parse"/>: how a play is handed to a worker process.</summary>
    public string ToLine() => string.Join(
        '\t',
        Event ? "E" : "N",
        Level.ToString(CultureInfo.InvariantCulture),
        Player,
        Offset.ToString("R", CultureInfo.InvariantCulture),
        StartFrame.ToString(CultureInfo.InvariantCulture),
        Seed.ToString(CultureInfo.InvariantCulture));

    /// <summary>Fields a play takes in its line.</summary>
    public const int Fields = 6;

    public static LevelRun Parse(ReadOnlySpan<string> fields) =>
        fields.Length >= Fields
            ? new LevelRun(
                fields[0] == "E",
                int.Parse(fields[1], CultureInfo.InvariantCulture),
                fields[2],
                float.Parse(fields[3], CultureInfo.InvariantCulture),
                int.Parse(fields[4], CultureInfo.InvariantCulture),
                int.Parse(fields[5], CultureInfo.InvariantCulture))
            : throw new FormatException("not a level play: " + string.Join(' ', fields.ToArray()));

    /// <summary>Plays the level once and returns what happened.</summary>
    public LevelResult Play(float limitSeconds)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ThrowOnException = false });
        string? defaults = Event ? WriteRemoteDefaults(Level) : null;
        try
        {
            var settings = defaults is null ? null : new Dictionary<string, string> { ["RemoteDefaultsFile"] = defaults };
            var profile = Player == Bot ? null : PlayerProfile.Find(Player) ?? throw new ArgumentException("no player profile " + Player);
            GameBoot.Start(settings, new GameLaunch { Level = Event ? null : Level, Event = Event, Autoplay = true, Player = profile, PlayerSeed = Seed });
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
        HoldTheBotUntil(host, StartFrame);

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
    /// Keeps the bot from playing until the host's frame <paramref name="frame"/>. Play depends on
    /// the frame it begins at (the game's timers count on the host's clock from its start), and
    /// the start-up takes a few frames more or fewer as the machine is busy; begun at a given
    /// frame, every play of a level from one bar start is the same play.
    /// </summary>
    private static void HoldTheBotUntil(HeadlessHost host, int frame)
    {
        var bot = GameObject.FindObjectsOfType<AutoPlayer>().Single().GameObject;
        bot.SetActive(false);
        // A tap the bot began in the frame the scene came up is taken back.
        host.Input.PointerDown = false;
        host.RunUntil(() => host.Frames >= frame, frame);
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
