using Korvalis.Boot;
using Korvalis.Engine;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Storage;
using Korvalis.Engine.Timing;
using Korvalis.Game;
using Korvalis.Profile;
using Korvalis.Replays;
using Korvalis.Tests.Replays;

namespace Korvalis.Tests.Boot;

/// <summary>Two games in one process at once, each on a thread of its own, each with its own runtime and services.</summary>
public sealed class SideBySideTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("korvalis-side-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void A_replay_played_beside_a_bot_game_plays_step_for_step_as_it_does_alone()
    {
        string file = Path.Combine(m_Folder, "level-1-run-1.kvr");
        using (var host = new HeadlessHost())
        {
            GameBoot.Start(launch: new GameLaunch { Level = 1, Autoplay = true, RecordFolder = m_Folder });
            Assert.True(host.RunUntil(() => File.Exists(file), 60 * 600));
        }
        var replay = ReplayFile.Load(file, out _)!;
        var alone = PlayBack(replay, null);

        using var lockstep = new Barrier(2);
        Game? beside = null;
        Exception? failed = null;
        var bot = new Thread(() =>
        {
            try
            {
                beside = Bot(lockstep);
            }
            catch (Exception e)
            {
                failed = e;
                lockstep.RemoveParticipant();
            }
        });
        bot.Start();
        var played = PlayBack(replay, lockstep);
        bot.Join();

        Assert.Null(failed);
        Assert.True(played.Agrees);
        Assert.NotEmpty(alone.States);
        Assert.Equal(alone.States, played.States);
        Assert.NotNull(beside);
        // The bot's game kept its own clock, level, profile and preferences while the replay played.
        Assert.Equal(BotFrames, beside.Frames);
        // Level 2 or, once the bot cleared it, a later one: never the replay's level 1.
        Assert.True(beside.Level >= 2, "the bot's game is on level " + beside.Level);
        Assert.NotSame(played.Profile, beside.Profile);
        Assert.Equal(7, beside.Preference);
        Assert.Equal(0, played.Preference);
        Assert.False(Runtime.Exists);
    }

    private const int BotFrames = 1500;

    private sealed record Game(bool Agrees, List<string> States, int Frames, int Level, AppManager? Profile, int Preference);

    /// <summary>Plays the replay to its end, a frame at a time in step with the other thread when there is one.</summary>
    private static Game PlayBack(RunReplay replay, Barrier? lockstep)
    {
        using var host = new HeadlessHost();
        GameBoot.Start(launch: GameLaunch.PlayBack(replay));
        var watch = StepStates.Watch(1);
        for (int i = 0; i < 60 * 600 && !ReplayPlayback.Finished; i++)
        {
            lockstep?.SignalAndWait();
            host.RunFrame(ReplayPlayback.FrameTime(HeadlessHost.FrameTime));
        }
        lockstep?.RemoveParticipant();
        return new Game(ReplayPlayback.Agrees, watch.States, Time.FrameCount, GameManager.Instance?.runStage ?? 0, AppManager.Instance, PlayerPrefs.GetInt("side-by-side"));
    }

    /// <summary>Lets the bot play level 2 for a while, in step with the replay's thread while it plays.</summary>
    private static Game Bot(Barrier lockstep)
    {
        using var host = new HeadlessHost();
        GameBoot.Start(launch: new GameLaunch { Level = 2, Autoplay = true });
        PlayerPrefs.SetInt("side-by-side", 7);
        for (int i = 0; i < BotFrames; i++)
        {
            if (lockstep.ParticipantCount > 1)
                lockstep.SignalAndWait();
            host.RunFrame();
        }
        if (lockstep.ParticipantCount > 1)
            lockstep.RemoveParticipant();
        return new Game(false, [], Time.FrameCount, GameManager.Instance?.runStage ?? 0, AppManager.Instance, PlayerPrefs.GetInt("side-by-side"));
    }
}
