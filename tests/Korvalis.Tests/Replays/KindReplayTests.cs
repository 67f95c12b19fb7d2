using Korvalis.Boot;
using Korvalis.Data;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Game;
using Korvalis.Replays;

namespace Korvalis.Tests.Replays;

/// <summary>
/// The shipped event level of the brick kinds and the newer items, played by the bot with every
/// newer item put on its bar in turn: its run plays back step for step in another host.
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
        }

        private void Note(bool happened, string what)
        {
            if (happened)
                Things.Add(what);
        }
    }

    /// <summary>
    /// Puts each of the newer items on the bar at a set time of play, in the physics step before
    /// the bar's test, so the run takes every power whatever the bot did (and the playback the same).
    /// </summary>
    private sealed class Dropper : Behaviour
    {
        private static readonly (float At, int Drop)[] s_Drops = [(20f, 8), (30f, 9), (40f, 10), (50f, 11), (60f, 12), (70f, 13)];
        private int m_Next;

        public static void Create() => GameObject.DontDestroyOnLoad(new GameObject("dropper").AddComponent<Dropper>().GameObject);

        protected override void FixedUpdate()
        {
            if (GameManager.Instance is not { IsDestroyed: false, IsPlaying: true } game || m_Next >= s_Drops.Length || game.PlayTime < s_Drops[m_Next].At)
                return;
            game.AddItem(s_Drops[m_Next++].Drop, game.Player.Transform.Position);
        }
    }

    [Fact]
    public async Task A_bot_run_of_the_workshop_with_every_power_plays_back_with_equal_states_at_every_step()
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvalis-kinds-" + Guid.NewGuid().ToString("N"));
        try
        {
            List<string> recorded;
            Seen seen;
            string file = Path.Combine(folder, "event-run-1.kvr");
            using (var host = new HeadlessHost())
            {
                Dropper.Create();
                GameBoot.Start(launch: new GameLaunch { Level = Workshop, Event = true, Autoplay = true, RecordFolder = folder });
                var watch = StepStates.Watch(Workshop);
                seen = new GameObject("seen").AddComponent<Seen>();
                GameObject.DontDestroyOnLoad(seen.GameObject);
                // The event level drops items for a player who watched its video: this one did.
                Assert.True(host.RunUntil(() => GameManager.Instance is not null, 600));
                Korvalis.Profile.AppManager.Instance!.EventNoCash = false;
                Assert.True(host.RunUntil(() => File.Exists(file), 60 * 3000));
                recorded = watch.States;
                // Every kind and power came into play.
                Assert.Equal(["blast", "catch", "fire ball", "hidden brick shown", "laser", "passable brick", "regrowing seed", "reversed bar", "safety wall", "slow ball"], seen.Things.Order(StringComparer.Ordinal));
            }
            byte[] run = await File.ReadAllBytesAsync(file);
            var replay = ReplayFile.Decode(run, out string? problem)!;
            Assert.Null(problem);
            using (var host = new HeadlessHost())
            {
                Dropper.Create();
                GameBoot.Start(launch: GameLaunch.PlayBack(replay));
                var watch = StepStates.Watch(Workshop);
                Assert.True(host.RunUntil(() => ReplayPlayback.Finished, 60 * 3000));
                int first = Enumerable.Range(0, Math.Min(recorded.Count, watch.States.Count)).FirstOrDefault(i => recorded[i] != watch.States[i], -1);
                if (first >= 0)
                    Assert.Fail("the states part at step " + first + ":\n" + recorded[first] + "\n" + watch.States[first]);
                Assert.Equal(recorded.Count, watch.States.Count);
                Assert.True(ReplayPlayback.Agrees);
            }

        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_bot_run_of_the_workshop_passes_the_check_event_scores_are_proven_by()
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvalis-kinds-" + Guid.NewGuid().ToString("N"));
        try
        {
            string file = Path.Combine(folder, "event-run-1.kvr");
            using (var host = new HeadlessHost())
            {
                GameBoot.Start(launch: new GameLaunch { Level = Workshop, Event = true, Autoplay = true, RecordFolder = folder });
                Assert.True(host.RunUntil(() => GameManager.Instance is not null, 600));
                Korvalis.Profile.AppManager.Instance!.EventNoCash = false;
                Assert.True(host.RunUntil(() => File.Exists(file), 60 * 3000));
            }
            byte[] run = await File.ReadAllBytesAsync(file);
            var replay = ReplayFile.Decode(run, out _)!;

            var check = await new InProcessReplayCheck(parallel: 1).PlayBackAsync(run);

            var agreed = Assert.IsType<ReplayCheck.Agreed>(check);
            Assert.Equal((replay.Result.PlayTimeMs, replay.FrameCount), (agreed.PlayTimeMs, agreed.Frames));
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// At the first step of play puts a catch on the bar and the ball a little above it, falling
    /// straight (the same in the run and its playback); notes when the bar held the ball and let it go.
    /// </summary>
    private sealed class CatchAtLaunch : Behaviour
    {
        public bool Dropped { get; private set; }

        public bool Held { get; private set; }

        public bool LetGo { get; private set; }

        protected override void FixedUpdate()
        {
            if (GameManager.Instance is not { IsDestroyed: false, IsPlaying: true } game)
                return;
            if (!Dropped)
            {
                Dropped = true;
                var bar = game.Player.Transform.Position;
                game.AddItem(1, bar);
                var ball = game.BallList[0];
                ball.Transform.Position = bar + new System.Numerics.Vector3(0.3f, 1.5f, 0f);
                ball.SetDirection(new System.Numerics.Vector2(0f, -1f));
            }
            if (game.HeldBalls > 0)
                Held = true;
            else if (Held)
                LetGo = true;
        }
    }

    private static Korvalis.Tests.Game.GameWorld CatchWorld() => new Korvalis.Tests.Game.GameWorld()
        .Brick(1, 1).Drop(1, ItemType.Catch, 10).Stage(1, ["11111111"]);

    [Fact]
    public void A_run_whose_bar_lets_a_caught_ball_go_by_itself_plays_back_step_for_step()
    {
        byte[] run;
        List<string> recorded;
        using (var world = CatchWorld())
        {
            world.Start(1);
            var steps = StepStates.Watch(1);
            var script = new GameObject("catch").AddComponent<CatchAtLaunch>();
            world.Launch();
            Assert.True(world.Host.RunUntil(() => script.Held, 120));
            // The player slides the bar to and fro while it holds the ball, through the moment it lets go.
            float y = world.Game.Player.Transform.Position.Y;
            world.Host.PointerDown(Korvalis.Tests.Game.GameWorld.ScreenOf(new System.Numerics.Vector3(0f, y, 0f)));
            for (int i = 0; i < 60 * 5 && !(script.LetGo && i % 60 == 0); i++)
            {
                world.Host.PointerMove(Korvalis.Tests.Game.GameWorld.ScreenOf(new System.Numerics.Vector3(MathF.Sin(i * 0.15f), y, 0f)));
                world.Host.RunFrame();
            }
            world.Host.PointerUp();
            Assert.True(world.Host.RunUntil(() => world.Game.LastRunFile is not null, 60 * 300));
            // Nobody launched again: the bar let the ball go by itself.
            Assert.True(script.LetGo, script.Dropped + " " + script.Held + " " + world.Game.PlayTime + " " + world.Game.CatchLeft);
            run = world.Game.LastRunFile!;
            recorded = steps.States;
        }
        using (var world = CatchWorld())
        {
            Assert.True(ReplayPlayback.Load(ReplayFile.Decode(run, out _)!));
            // Made after the session, as in the run, so they act at the same point of each step.
            world.Start(1);
            var steps = StepStates.Watch(1);
            new GameObject("catch").AddComponent<CatchAtLaunch>();
            Assert.True(world.Host.RunUntil(() => ReplayPlayback.Finished, 60 * 300));
            int first = Enumerable.Range(0, Math.Min(recorded.Count, steps.States.Count)).FirstOrDefault(i => recorded[i] != steps.States[i], -1);
            if (first >= 0)
                Assert.Fail("the states part at step " + first + " of " + recorded.Count + ":\n" + recorded[first] + "\n" + steps.States[first]);
            Assert.Equal(recorded.Count, steps.States.Count);
            Assert.True(ReplayPlayback.Agrees, ReplayPlayback.Problem);
        }
    }
}
