/*
 * Records runs of the real game in a HeadlessHost and plays the files back in a fresh one.
 * StepStates notes the state at each physics step on both sides, and the lists must match in
 * content and length, while ReplayPlayback gives its own verdict in Agrees. Recording ends when
 * the run's file appears, playback when Finished is set, which happens for a refused replay as
 * well, so the tests look at Agrees or Problem afterwards. The last two tests use made-up samples
 * that have to be refused.
 */
using Korvalis.Boot;
using Korvalis.Core;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Hosting;
using Korvalis.Game;
using Korvalis.Replays;

namespace Korvalis.Tests.Replays;

/// <summary>A run recorded through the headless host plays back step for step, to the same result.</summary>
public sealed class ReplayPlaybackTests
{
    [Fact]
    public void A_level_reached_by_next_plays_back_with_equal_states_at_every_step()
    {
        // The new GUID gives a folder no earlier run has written to, so the appearance of the file
        // can serve as the sign that this run is over.
        string folder = Path.Combine(Path.GetTempPath(), "korvalis-rec-" + Guid.NewGuid().ToString("N"));
        List<string> recorded;
        // The first host is disposed before the second is made, as the game is reached through
        // statics such as GameManager.Instance and the two must not overlap.
        using (var host = new HeadlessHost())
        {
            GameBoot.Start(launch: new GameLaunch { Level = 1, Autoplay = true, RecordFolder = folder });
            // Attached while level 1 is still to be played; the watch stays silent until the stage
            // is 2, so the list begins with the level that the file records.
            var watch = StepStates.Watch(2);
            Assert.True(host.RunUntil(() => File.Exists(Path.Combine(folder, "level-2-run-1.kvr")), 60 * 1200));
            recorded = watch.States;
        }
        var replay = ReplayFile.Load(Path.Combine(folder, "level-2-run-1.kvr"), out string? problem)!;
        Assert.Null(problem);
        using (var host = new HeadlessHost())
        {
            GameBoot.Start(launch: GameLaunch.PlayBack(replay));
            var watch = StepStates.Watch(2);
            Assert.True(host.RunUntil(() => ReplayPlayback.Finished, 60 * 1200));
            // Finds the first step that differs within the shorter list, or -1 when there is none.
            // With 500 recorded steps and 480 equal ones played back it gives -1, and the
            // comparison of counts below catches the missing 20.
            int first = Enumerable.Range(0, Math.Min(recorded.Count, watch.States.Count)).FirstOrDefault(i => recorded[i] != watch.States[i], -1);
            if (first >= 0)
                Assert.Fail("the states part at step " + first + ":\n" + recorded[first] + "\n" + watch.States[first]);
            Assert.Equal(recorded.Count, watch.States.Count);
            Assert.True(ReplayPlayback.Agrees);
        }
    }

    [Fact]
    public void A_ball_or_bar_of_another_sprite_in_the_file_plays_as_the_plain_one()
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvalis-rec-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(folder, "level-1-run-1.kvr");
        using (var host = new HeadlessHost())
        {
            GameBoot.Start(launch: new GameLaunch { Level = 1, Autoplay = true, RecordFolder = folder });
            Assert.True(host.RunUntil(() => File.Exists(file), 60 * 1200));
        }
        var recorded = ReplayFile.Load(file, out _)!;
        // The boxes of the ball and the bar are their sprites': a bar skin's id as the ball, or the ad banner as the bar, would play another run.
        foreach (var crafted in new[] { recorded with { BallSkin = 101 }, recorded with { BarSprite = "img_ad_banner" } })
        {
            // Declared inside the loop so that it is disposed before the next crafted replay
            // starts its own.
            using var host = new HeadlessHost();
            GameBoot.Start(launch: GameLaunch.PlayBack(crafted));
            Assert.True(host.RunUntil(() => ReplayPlayback.Finished, 60 * 1200));
            // Agreement here means that the file's sprite was not used: with another box the ball
            // would meet the bricks or the bar elsewhere and the result would part from the
            // recorded one.
            Assert.True(ReplayPlayback.Agrees, "ball " + crafted.BallSkin + ", bar " + crafted.BarSprite + ": recorded " + crafted.Result + ", replayed " + ReplayPlayback.Replayed);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_started_again_during_play_and_launched_at_once_plays_back_as_recorded(bool isEvent)
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvalis-rec-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(folder, (isEvent ? "event" : "level-1") + "-run-1.kvr");
        List<string> recorded;
        using (var host = new HeadlessHost())
        {
            GameBoot.Start(launch: new GameLaunch { Level = 1, Event = isEvent, RecordFolder = folder });
            // The event level also runs as stage 1, so the same watch serves both rows.
            var watch = StepStates.Watch(1);
            Assert.True(host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GamePlayState, 600));
            var game = GameManager.Instance!;
            Launch(host, game);
            // Part way to the event level's next speed-up, which the run started again must not inherit.
            host.RunFrames(90);
            // Started again as the result screen's replay does: the level is built after a frame's update.
            game.UI.Replay();
            // The old run still counts as playing until the level is rebuilt. Without this wait
            // Launch would see IsPlaying set and return without pressing anything.
            Assert.True(host.RunUntil(() => !game.IsPlaying, 600));
            // Drops the steps of the abandoned run, since the file holds the restarted one and its
            // playback begins there.
            watch.States.Clear();
            Launch(host, game);
            // Held to the end of the run, so the recording has bar movement from the keys and not
            // from autoplay.
            host.Input.SetKey(KeyCode.Left, true);
            Assert.True(host.RunUntil(() => File.Exists(file), 60 * 600));
            recorded = watch.States;
        }
        var replay = ReplayFile.Load(file, out _)!;
        using (var host = new HeadlessHost())
        {
            GameBoot.Start(launch: GameLaunch.PlayBack(replay));
            var watch = StepStates.Watch(1);
            Assert.True(host.RunUntil(() => ReplayPlayback.Finished, 60 * 600));
            // Problem is null unless playback was refused, and then the recorded and replayed
            // figures are shown instead.
            Assert.True(ReplayPlayback.Agrees, ReplayPlayback.Problem ?? "recorded " + replay.Result + " in " + replay.FrameCount + " frames, replayed " + ReplayPlayback.Replayed + " in " + ReplayPlayback.FramesPlayed);
            Assert.Equal(recorded, watch.States);
        }
    }

    /// <summary>Presses the launch key in every frame until the ball leaves the bar: at the first frame of play.</summary>
    private static void Launch(HeadlessHost host, GameManager game)
    {
        // Stops pressing as soon as play begins, and gives up after 120 presses. If the game is
        // already playing it presses nothing, so callers must make sure an earlier run has ended.
        for (int i = 0; i < 120 && !game.IsPlaying; i++)
            host.PressKey(KeyCode.Space);
        Assert.True(game.IsPlaying);
    }

    [Fact]
    public void A_replay_of_the_level_as_another_build_made_it_is_refused_before_anything_moves()
    {
        using var host = new HeadlessHost();
        // The sample's digest is 1 to 16 and not that of the built level, which is what the
        // refusal reports.
        GameBoot.Start(launch: GameLaunch.PlayBack(ReplayFileTests.Sample(level: 1)));
        Assert.True(host.RunUntil(() => ReplayPlayback.Finished, 600));

        Assert.Equal("The replay is of level 1 as another build made it: the level's rows differ from this build's.", ReplayPlayback.Problem);
        Assert.False(ReplayPlayback.Agrees);
        // A missing GameManager counts as not playing, as a refused replay need not have started a
        // game.
        Assert.False(GameManager.Instance?.IsPlaying ?? false);
    }

    [Fact]
    public void A_replay_of_a_level_the_tables_do_not_hold_is_refused_with_that_reason()
    {
        using var host = new HeadlessHost();
        // The sample's digest would not match here either; the message shows that the level is
        // looked up before its rows are compared.
        GameBoot.Start(launch: GameLaunch.PlayBack(ReplayFileTests.Sample(level: 999_999)));
        Assert.True(host.RunUntil(() => ReplayPlayback.Finished, 600));

        Assert.Equal("Level 999999 cannot be played: level 999999 is not in the stage tables.", ReplayPlayback.Problem);
        Assert.False(ReplayPlayback.Agrees);
    }
}
