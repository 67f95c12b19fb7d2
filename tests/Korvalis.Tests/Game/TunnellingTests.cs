using System.Numerics;

namespace Korvalis.Tests.Game;

/// <summary>Continuous collision keeps fast balls from passing through thin bricks.</summary>
public sealed class TunnellingTests
{
    /// <summary>The fastest level starts its balls at 8 units a second and the event level gains 0.1
    /// a second; 20 covers two minutes of the event level, 0.4 units a physics step.</summary>
    private const float TopSpeed = 20f;

    [Fact]
    public void No_ball_at_the_top_speed_passes_through_a_row_of_the_thinnest_bricks()
    {
        using var world = new GameWorld().Brick(1, 1, breakable: false).Brick(2, 1);
        // Forty columns at 22 % with a gap of 1: bricks 0.14 × 0.07, the smallest a level fits. The
        // event level plays on when the breakable row is gone, so the wall rules keep running.
        world.Stage(1, [new string('1', 40), new string('2', 40)], scale: 22, gap: 1, isEvent: true);
        Korvalis.Profile.AppManager.Instance!.SelectLevelType = Korvalis.Core.LevelType.Event;
        var game = world.Start(1);
        world.Launch();
        float rowBottom = game.BrickList.Min(b => b.bounds.Min.Y);
        float rowTop = game.BrickList.Max(b => b.bounds.Max.Y);

        var balls = new List<Korvalis.Game.Ball>();
        for (int i = 0; i < 200; i++)
        {
            float x = -2.9f + (5.8f * i / 199f);
            var ball = game.AddBall(new Vector3(x, rowBottom - 0.5f - (i % 7 * 0.05f), 0f));
            var dir = Vector2.Normalize(new Vector2((i % 5) - 2, 10f));
            ball.Run(dir, TopSpeed);
            balls.Add(ball);
        }

        float highest = float.MinValue;

        for (int frame = 0; frame < 20; frame++)
        {
            world.Host.RunFrame();
            highest = Math.Max(highest, balls.Max(b => b.Transform.Position.Y));

        }

        Assert.True(highest < rowTop, "a ball reached y " + highest + " above the row ending at " + rowTop);
        Assert.All(balls, b => Assert.True(b.Velocity.Y < 0f));
        Assert.All(balls, b => Assert.True(b.IsActiveAndEnabled));
        Assert.Equal(40, game.BrickList.Count);
    }
}
