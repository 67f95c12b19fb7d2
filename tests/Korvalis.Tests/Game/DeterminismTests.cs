using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Game;

namespace Korvalis.Tests.Game;

/// <summary>Play depends only on its inputs: the same level and the same pointer give the same states, step by step.</summary>
public sealed class DeterminismTests
{
    /// <summary>Hashes the balls, the bar and the bricks at the start of every physics step.</summary>
    private sealed class StepHash : Behaviour
    {
        public List<long> Hashes { get; } = [];

        protected override void FixedUpdate()
        {
            var game = GameManager.Instance!;
            var hash = new HashCode();
            Add(ref hash, game.Player.Transform.Position);
            foreach (var ball in game.BallList)
            {
                Add(ref hash, ball.Transform.Position);
                hash.Add(BitConverter.SingleToInt32Bits(ball.Velocity.X));
                hash.Add(BitConverter.SingleToInt32Bits(ball.Velocity.Y));
            }
            foreach (var brick in game.BrickList)
            {
                Add(ref hash, brick.Transform.Position);
                hash.Add(brick.GetHp());
            }
            Hashes.Add(((long)Hashes.Count << 32) | (uint)hash.ToHashCode());
        }

        private static void Add(ref HashCode hash, Vector3 p)
        {
            hash.Add(BitConverter.SingleToInt32Bits(p.X));
            hash.Add(BitConverter.SingleToInt32Bits(p.Y));
        }
    }

    private static List<long> Play()
    {
        using var world = new GameWorld().Brick(1, 2, item: 1).Brick(2, 1, breakable: false).Brick(3, 1, item: 2)
            .Drop(1, ItemType.AddBall, 3).Drop(2, ItemType.SplitBall, 3);
        world.Stage(1, ["1313131313", "2.1.1.1.12", "1111111111", "..3....3.."], speed: 9);
        world.Start(1);
        var probe = new GameObject("step_hash").AddComponent<StepHash>();
        world.Launch();
        // A scripted player: the bar swept left and right under the pointer, in the same frames each run.
        for (int sweep = 0; sweep < 6; sweep++)
            world.Drag(sweep % 2 == 0 ? 0f : -1.5f, sweep % 2 == 0 ? -1.5f : 1.5f, 50);
        world.Host.RunFrames(200);
        return probe.Hashes;
    }

    [Fact]
    public void Two_runs_with_the_same_input_have_equal_states_at_every_step()
    {
        var first = Play();
        var second = Play();
        Assert.True(first.Count > 400, first.Count + " steps");
        Assert.Equal(first, second);
    }
}
