using System.Diagnostics;
using Korvalis.Core;
using Korvalis.Engine.Hosting;
using Korvalis.Game;
using Korvalis.Scenes;
using Korvalis.Templates;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Korvalis.Bench;

/// <summary>
/// The Game scene in play with 100, 500 and 2000 running balls among 200 bricks: the median
/// cost of a frame that holds one physics step (the per-step rules, world step, contacts,
/// per-frame rules, trails and the collected drawing) and the bytes it allocates, beside the
/// bare Aether step over the same bodies, measured in the same run; the normal level once more
/// with the ghost of a kept best run (its bar and first ball) drawn beside the player's; and a
/// board of the brick kinds with the laser, slow balls, the safety wall and fire balls at work.
/// </summary>
/// <remarks>The bricks cannot be broken in a run and the bar spans the field, so the count of
/// balls holds steady; the event level and a normal level are measured alike.</remarks>
internal static class GameBenchmark
{
    private const int WarmupFrames = 240;
    private const int MeasuredFrames = 600;
    private const float Speed = BenchLevel.Speed;

    public static void Run()
    {
        Console.WriteLine($"game: the Game scene with running balls (speed {Speed}) among 200 bricks, {MeasuredFrames} frames of 1/60 s, after rounds until the optimised code runs; " + Warm.Load());
        int rounds = Warm.Until(() => Measure(LevelType.Event, 100, print: false, ghost: false));
        Console.WriteLine("  (" + rounds + " warm-up rounds of the event level with 100 balls)");
        Console.WriteLine("  level  | balls | frame ms (p95) | Aether step ms | frame bytes | Aether bytes/step | HUD bytes | game bytes | balls at end");
        foreach (var level in new[] { LevelType.Event, LevelType.Normal })
        {
            foreach (int balls in new[] { 100, 500, 2000 })
                Measure(level, balls, print: true, ghost: false);
        }
        foreach (int balls in new[] { 100, 2000 })
            Measure(LevelType.Normal, balls, print: true, ghost: true);
        Console.WriteLine("  kinds: moving, phasing, regrowing, explosive and hidden bricks, the laser firing, slow balls and the safety wall under a normal bar; fire: fire balls as well");
        foreach (var scene in new[] { Scene.Kinds, Scene.Fire })
        {
            foreach (int balls in new[] { 100, 500, 2000 })
                Measure(LevelType.Event, balls, print: true, ghost: false, scene);
        }
    }

    /// <summary>The plain board of steel, or the board of the brick kinds with the powers on, without or with fire balls.</summary>
    private enum Scene
    {
        Plain,
        Kinds,
        Fire,
    }

    /// <summary>Measures one case and prints its row when asked; returns the median frame in milliseconds.</summary>
    private static double Measure(LevelType level, int count, bool print, bool ghost, Scene scene = Scene.Plain)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ThrowOnException = true });
        var game = StartScene(host, level, count, ghost, scene);
        for (int i = 0; i < WarmupFrames; i++)
            host.RunFrame();
        // A slow ball lasts ten seconds: caught again, it slows the balls through the measured frames.
        if (scene != Scene.Plain)
            BenchLevel.TakePowers(game, fire: scene == Scene.Fire);
        var frames = new Samples(MeasuredFrames);
        int measured = 0;
        while (measured < MeasuredFrames)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            long end = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (host.Runtime.StepsLastFrame != 1)
                continue;
            frames.Add((end - start) * 1000.0 / Stopwatch.Frequency, allocated);
            measured++;
        }
        if (!print)
            return frames.MedianMilliseconds;
        int balls = game.BallList.Count;
        var bodies = new List<(Vector2, Vector2)>(balls);
        foreach (var ball in game.BallList)
            bodies.Add((new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y), ball.Velocity));
        long withoutPhysics = BytesWithoutPhysics(host, game);
        long hud = HudBytes(host, game);
        var bare = BareStep(game, bodies);
        if (ghost && !game.Ghost!.BallShown)
            throw new InvalidOperationException("The ghost's ball was not shown through the measured frames.");
        long ours = withoutPhysics - hud;
        string name = scene != Scene.Plain ? scene.ToString().ToLowerInvariant() : ghost ? "ghost" : level.ToString();
        Console.WriteLine(
            $"  {name,-6} | {count,5} | {Samples.Ms(frames.MedianMilliseconds),6} ({Samples.Ms(frames.P95Milliseconds)}) | {Samples.Ms(bare.MedianMilliseconds),14} | {frames.MedianBytes,11:0} | {bare.MedianBytes,17:0} | {hud,9} | {ours,10} | {balls,12}");
        return frames.MedianMilliseconds;
    }

    /// <summary>The level of 200 bricks, launched, with <paramref name="count"/> balls running in random directions.</summary>
    private static GameManager StartScene(HeadlessHost host, LevelType level, int count, bool ghost, Scene scene)
    {
        if (scene == Scene.Plain)
            BenchLevel.Install(level);
        else
            BenchLevel.InstallKinds();
        if (ghost)
            BenchLevel.KeepBestRun(MeasuredFrames * 10);
        host.LoadScene(GameScene.Name);
        // Presses on a widget stay with the interface, so the tap waits for the scene mask to open.
        host.RunSeconds(1.5f);
        host.Tap(new Vector2(320f, 200f));
        var game = GameManager.Instance!;
        BenchLevel.Fill(game, count, wideBar: scene == Scene.Plain);
        if (scene != Scene.Plain)
            BenchLevel.TakePowers(game, fire: scene == Scene.Fire);
        return game;
    }

    /// <summary>Bytes of a frame of play with the balls' bodies out of the physics world: the game's code, the engine and the HUD.</summary>
    private static long BytesWithoutPhysics(HeadlessHost host, GameManager game)
    {
        foreach (var ball in game.BallList)
            ball.GetComponent<Korvalis.Engine.Physics.Rigidbody2D>()!.Enabled = false;
        host.RunFrame();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrame();
        return GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    /// <summary>Bytes of a frame in which only the HUD's widget layer works: the session and the balls are switched off.</summary>
    private static long HudBytes(HeadlessHost host, GameManager game)
    {
        game.Enabled = false;
        foreach (var ball in game.BallList)
            ball.GameObject.SetActive(false);
        host.RunFrame();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrame();
        return GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    /// <summary>
    /// A bare Aether world with the scene's bricks and balls where they were, inside static walls
    /// and a floor at the bar's height that stand in for the game's own bounce rules, stepped alone.
    /// </summary>
    private static Samples BareStep(GameManager game, List<(Vector2 Position, Vector2 Velocity)> balls)
    {
        var world = new World(AVector2.Zero);
        foreach (var (x, y, w, h) in new[] { (-3.12f, 0f, 0.16f, 12f), (3.12f, 0f, 0.16f, 12f), (0f, 4.64f, 6.4f, 0.16f), (0f, -4.4f, 6.4f, 0.24f) })
        {
            var wall = world.CreateBody(new AVector2(x, y), 0f, BodyType.Static);
            var fixture = wall.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(w / 2f, h / 2f), 1f));
            fixture.Restitution = 1f;
            fixture.Friction = 0f;
            fixture.CollisionCategories = Category.Cat2;
        }
        foreach (var brick in game.BrickList)
        {
            var b = brick.bounds;
            var body = world.CreateBody(new AVector2(b.Center.X, b.Center.Y), 0f, BodyType.Static);
            var fixture = body.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(b.Size.X / 2f, b.Size.Y / 2f), 1f));
            fixture.Restitution = 1f;
            fixture.Friction = 0f;
            fixture.CollisionCategories = Category.Cat2;
        }
        foreach (var (p, v) in balls)
        {
            var body = world.CreateBody(new AVector2(p.X, p.Y), 0f, BodyType.Dynamic);
            body.SleepingAllowed = false;
            body.FixedRotation = true;
            var fixture = body.CreateFixture(new CircleShape(PlayTemplates.BallRadius, 1f));
            fixture.Restitution = 1f;
            fixture.Friction = 0f;
            fixture.CollisionCategories = Category.Cat1;
            fixture.CollidesWith = Category.Cat2;
            body.LinearVelocity = new AVector2(v.X, v.Y);
        }
        for (int i = 0; i < 50; i++)
            world.Step(0.02f);
        var samples = new Samples(MeasuredFrames);
        for (int i = 0; i < MeasuredFrames; i++)
            samples.Measure(() => world.Step(0.02f));
        return samples;
    }
}
