using System.Numerics;
using Korvalis.Game;

namespace Korvalis.Tests.Game;

/// <summary>A level built, launched, cleared, failed, retried and replayed in the Game scene.</summary>
public sealed class GameManagerTests
{
    [Fact]
    public void Odd_column_counts_are_shifted_half_a_brick_left_and_bricks_outside_the_area_are_dropped()
    {
        using var world = new GameWorld().Brick(1, 1);
        world.Stage(1, ["11111111111", "1.........1"], gap: 0);

        var game = world.Start(1);

        // Eleven columns of 0.64 start at -3.52, outside the area: that brick is gone.
        var xs = game.BrickList.Select(b => b.Transform.Position.X).ToList();
        Assert.Equal(11, game.BrickList.Count);
        Assert.Equal(-2.88f, xs.Min(), 3);
        Assert.Equal(2.88f, xs.Max(), 3);
        Assert.Equal(4.3f - 0.32f, game.BrickList.Min(b => b.Transform.Position.Y), 3);
    }

    [Fact]
    public void Even_column_counts_are_centred_on_the_field()
    {
        using var world = new GameWorld().Brick(1, 1);
        world.Stage(2, ["1111111111"], gap: 0);

        var game = world.Start(2);

        var xs = game.BrickList.Select(b => b.Transform.Position.X).Order().ToList();
        Assert.Equal(10, xs.Count);
        Assert.Equal(-2.88f, xs[0], 3);
        Assert.Equal(2.88f, xs[^1], 3);
    }

    [Fact]
    public void The_first_release_launches_the_ball_down_and_the_bar_sends_it_up_slightly_right()
    {
        using var world = new GameWorld().Brick(1, 1);
        world.Stage(1, ["111"]);
        var game = world.Start(1);
        var ball = game.BallList.Single();
        Assert.False(game.IsPlaying);
        Assert.False(ball.IsRun);

        world.Host.RunFrames(30);
        Assert.Equal(0f, game.PlayTime);

        world.Launch();
        Assert.True(game.IsPlaying);
        Assert.True(world.Host.RunUntil(() => ball.Velocity.Y > 0f, 10));
        var d = Vector2.Normalize(ball.Velocity);
        Assert.Equal(Vector2.Normalize(new Vector2(0.2f, 1f)).X, d.X, 3);
        Assert.Equal(6f, ball.Velocity.Length(), 2);
    }
}
