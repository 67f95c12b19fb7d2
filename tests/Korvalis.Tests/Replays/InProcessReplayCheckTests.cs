using Korvalis.Boot;
using Korvalis.Engine.Hosting;
using Korvalis.Game;
using Korvalis.Replays;

namespace Korvalis.Tests.Replays;

/// <summary>A bot's run checked in this process, in warmed-up headless games of their own, while a game plays on beside them.</summary>
public sealed class InProcessReplayCheckTests
{
    [Fact]
    public async Task A_bot_run_plays_back_to_its_result_beside_a_running_game_and_changed_files_are_refused()
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvalis-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost();
            GameBoot.Start(launch: new GameLaunch { Level = 1, Autoplay = true, RecordFolder = folder });
            string file = Path.Combine(folder, "level-1-run-1.kvr");
            Assert.True(host.RunUntil(() => File.Exists(file), 60 * 600));
            byte[] run = await File.ReadAllBytesAsync(file);
            var recorded = ReplayFile.Decode(run, out _)!;
            var playing = GameManager.Instance;

            var check = new InProcessReplayCheck(parallel: 2);
            await check.WarmUpAsync();
            byte[] otherLevel = ReplayFile.Encode(recorded with { Level = 2 });
            byte[] otherVersion = ReplayFile.Encode(recorded with { SimulationVersion = ReplayFile.SimulationVersion + 1 });
            byte[] damaged = (byte[])run.Clone();
            damaged[damaged.Length / 2] ^= 1;
            // A record of another end: the input plays to the real time at the recorded last frame.
            byte[] otherEnd = ReplayFile.Encode(recorded with { Result = recorded.Result with { PlayTime = recorded.Result.PlayTime + 0.5f } });
            var checks = await Task.WhenAll(check.PlayBackAsync(run), check.PlayBackAsync(run), check.PlayBackAsync(otherLevel), check.PlayBackAsync(otherVersion), check.PlayBackAsync(damaged), check.PlayBackAsync(otherEnd));

            var agreed = Assert.IsType<ReplayCheck.Agreed>(checks[0]);
            Assert.Equal((recorded.Result.PlayTimeMs, recorded.FrameCount, PlayDigest.Length * 2), (agreed.PlayTimeMs, agreed.Frames, agreed.PlayDigest.Length));
            // Two playbacks at once see the same play, to the digest.
            Assert.Equal(checks[0], checks[1]);
            // Level 1's rows under level 2's name: level 2 is built and its rows are not the replay's.
            Assert.Equal(new ReplayCheck.Refused("The replay is of level 2 as another build made it: the level's rows differ from this build's."), checks[2]);
            Assert.StartsWith("The replay was made by simulation version " + (ReplayFile.SimulationVersion + 1), Assert.IsType<ReplayCheck.Refused>(checks[3]).Reason, StringComparison.Ordinal);
            Assert.Equal(new ReplayCheck.Refused("The replay file is damaged: its checksum does not match."), checks[4]);
            var differed = Assert.IsType<ReplayCheck.Differed>(checks[5]);
            Assert.Equal((recorded.Result.PlayTimeMs, recorded.FrameCount, recorded.FrameCount), (differed.PlayTimeMs, differed.Frames, differed.FirstDifferingFrame));
            // A frame of 1/60 s holds 5/6 of a step of 0.02 s.
            Assert.InRange(differed.FirstDifferingStep, (recorded.FrameCount * 5 / 6) - 2, (recorded.FrameCount * 5 / 6) + 2);

            // The game beside the checks played on untouched.
            Assert.Same(playing, GameManager.Instance);
            host.RunFrames(10);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_playback_past_its_time_is_given_up_and_may_be_tried_again()
    {
        var check = new InProcessReplayCheck(seconds: 1e-4);

        var played = await check.PlayBackAsync(ReplayFile.Encode(ReplayFileTests.Sample(level: 1)));

        Assert.Equal(new ReplayCheck.GaveUp("the replay did not play back within 0.0001 s."), played);
    }
}
