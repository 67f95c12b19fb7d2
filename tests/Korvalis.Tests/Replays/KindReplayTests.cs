using Korvalis.Boot;
using Korvalis.Data;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Game;
using Korvalis.Replays;

namespace Korvalis.Tests.Replays;

/// <summary>
/// The shipped event level of the brick kinds and the newer items, played by the bot: its run
/// plays back step for step in another host and passes the in-process check event scores are proven by.
/// </summary>
public sealed class KindReplayTests
{
    private const int Workshop = 4;

    /// <summary>What the run did of the kinds and powers, noted at every physics step of play.</summary>
    private sealed class Seen : Behaviour
    {
        public HashSet<string> Things { get; } = [];

        protected override void FixedUpdate()
        {
            if (GameManager.Instance is not { IsDestroyed: false, IsPlaying: true } game)
                return;
            Note(game.SeedCount > 0, "regrowing seed");
            Note(game.BrickList.Any(b => b.Kind == BrickKind.Phasing && b.IsPassable), "passable brick");
            Note(game.BrickList.Any(b => b.Kind == BrickKind.Hidden && !b.IsHidden), "hidden brick shown");
            Note(game.BrickList.Count(b => b.Kind == BrickKind.Explosive) < 10, "blast");
            Note(game.HeldBalls > 0, "catch");
            Note(game.LiveShots > 0, "laser");
            Note(game.SlowLeft > 0f, "slow ball");
            Note(game.FireLeft > 0f, "fire ball");
            Note(game.SafetySaves > 0, "safety wall");
            Note(game.ReverseLeft > 0f, "reversed bar");
            Note(game.ItemList.Any(i => i.type == (int)ItemType.ReverseBar), "reversed bar falling");
        }

        private void Note(bool happened, string what)
        {
            if (happened)
                Things.Add(what);
        }
    }

    [Fact]
    public async Task A_bot_run_of_the_workshop_plays_back_with_equal_states_at_every_step_and_passes_the_check()
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvalis-kinds-" + Guid.NewGuid().ToString("N"));
        try
        {
            List<string> recorded;
            Seen seen;
            string file = Path.Combine(folder, "event-run-1.kvr");
            using (var host = new HeadlessHost())
            {
                GameBoot.Start(launch: new GameLaunch { Level = Workshop, Event = true, Autoplay = true, RecordFolder = folder });
                var watch = StepStates.Watch(Workshop);
                seen = new GameObject("seen").AddComponent<Seen>();
                GameObject.DontDestroyOnLoad(seen.GameObject);
                // The event level drops items for a player who watched its video: this one did.
                Assert.True(host.RunUntil(() => GameManager.Instance is not null, 600));
                Korvalis.Profile.AppManager.Instance!.EventNoCash = false;
                Assert.True(host.RunUntil(() => File.Exists(file), 60 * 3000));
                recorded = watch.States;
                // Every kind and power came into play, and the bot let the penalty fall.
                Assert.Equal(["blast", "catch", "fire ball", "hidden brick shown", "laser", "passable brick", "regrowing seed", "reversed bar falling", "safety wall", "slow ball"], seen.Things.Order(StringComparer.Ordinal));
            }
            byte[] run = await File.ReadAllBytesAsync(file);
            var replay = ReplayFile.Decode(run, out string? problem)!;
            Assert.Null(problem);
            using (var host = new HeadlessHost())
            {
                GameBoot.Start(launch: GameLaunch.PlayBack(replay));
                var watch = StepStates.Watch(Workshop);
                Assert.True(host.RunUntil(() => ReplayPlayback.Finished, 60 * 3000));
                int first = Enumerable.Range(0, Math.Min(recorded.Count, watch.States.Count)).FirstOrDefault(i => recorded[i] != watch.States[i], -1);
                if (first >= 0)
                    Assert.Fail("the states part at step " + first + ":\n" + recorded[first] + "\n" + watch.States[first]);
                Assert.Equal(recorded.Count, watch.States.Count);
                Assert.True(ReplayPlayback.Agrees);
            }

            var check = await new InProcessReplayCheck(parallel: 1).PlayBackAsync(run);
            Assert.Equal(new ReplayCheck(true, replay.Result.PlayTimeMs, replay.FrameCount, null), check);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
