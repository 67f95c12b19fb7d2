using System.Numerics;
using Korvalis.Game;
using Korvalis.Scenes;

namespace Korvalis.Tests.Game;

/// <summary>The bar pushed against a side wall, and a ball at the bar's end by that wall: the bar's rule
/// and the wall's meet there, and the ball must stay in the field whatever the bar does with it.</summary>
public sealed class BarAtWallTests
{
    private const float BallHalf = 0.12f;

    /// <summary>
    /// A ball coming down onto the bar's end beside the wall. "step": its box already lies on the bar
    /// as a physics step begins, so the per-step rules send it off; "swept": it starts far above and
    /// its path reaches the bar inside a step. Either way the bar sends it up towards the wall.
    /// </summary>
    public static TheoryData<string, string, float> ComingDown => new()
    {
        { "left", "step", 6f },
        { "left", "step", 12f },
        { "left", "step", 100f },
        { "left", "swept", 6f },
        { "left", "swept", 12f },
        { "left", "swept", 100f },
        { "right", "step", 6f },
        { "right", "step", 100f },
        { "right", "swept", 6f },
        { "right", "swept", 100f },
    };

    [Theory]
    [MemberData(nameof(ComingDown))]
    public void A_ball_the_bar_sends_up_from_its_end_into_the_wall_stays_in_the_field(string side, string path, float speed)
    {
        using var world = new GameWorld().Brick(1, 1000);
        world.Stage(1, ["1........."]);
        var game = world.Start(1);
        world.Launch();
        world.Host.RunFrames(3);
        float sign = side == "left" ? -1f : 1f;
        var bar = BarAgainst(game, sign);
        float y = path == "step" ? bar.Max.Y + BallHalf - 0.02f : bar.Max.Y + BallHalf + (speed * 0.05f);
        var ball = game.AddBall(new Vector3(sign * (GameScene.SideFace - BallHalf), y, 0f));
        ball.Run(new Vector2(0f, -1f), speed);

        bool sentUp = PlayUntilAway(world, ball, sign, bar);

        Assert.True(sentUp, $"the bar never sent the ball up: {ball.GetDirection()} at {ball.Transform.Position}");
    }

    /// <summary>
    /// A ball rising through the bar from below into the wall (a safety wall sends balls up so) is the
    /// bar's to let go: the wall turns it back into the field, but neither bends it down onto the bar
    /// nor leaves it to the bar, which would catch or flip it from below.
    /// </summary>
    [Theory]
    [InlineData("left", 6f)]
    [InlineData("left", 100f)]
    [InlineData("right", 6f)]
    [InlineData("right", 100f)]
    public void A_ball_rising_through_the_bar_into_the_wall_is_turned_back_and_still_let_go(string side, float speed)
    {
        using var world = new GameWorld().Brick(1, 1000);
        world.Stage(1, ["1........."]);
        var game = world.Start(1);
        world.Launch();
        world.Host.RunFrames(3);
        float sign = side == "left" ? -1f : 1f;
        var bar = BarAgainst(game, sign);
        // Almost level, inside the bar's box, heading into the wall.
        var ball = game.AddBall(new Vector3(sign * (GameScene.SideFace - BallHalf - 0.1f), bar.Center.Y, 0f));
        var rising = Vector2.Normalize(new Vector2(sign, 0.05f));
        ball.Run(rising, speed);

        bool away = PlayUntilAway(world, ball, sign, bar);

        Assert.True(away, $"the ball never left the wall: {ball.GetDirection()} at {ball.Transform.Position}");
        Assert.True(Vector2.Distance(rising with { X = -rising.X }, ball.GetDirection()) < 1e-4f, $"{ball.GetDirection()}: not the rising ball turned back");
    }

    /// <summary>Moves the bar against the wall on the side of <paramref name="sign"/> and returns its box.</summary>
    private static Korvalis.Engine.Mathematics.Bounds BarAgainst(GameManager game, float sign)
    {
        var bar = game.Player.bounds;
        float shift = sign < 0f ? -GameScene.SideFace - bar.Min.X : GameScene.SideFace - bar.Max.X;
        game.Player.Transform.Position += new Vector3(shift, 0f, 0f);
        return game.Player.bounds;
    }

    /// <summary>
    /// Runs frames, the ball inside the side walls and never turned down inside the bar's box, until it
    /// rises a unit clear of the wall on the side of <paramref name="sign"/>; whether it did.
    /// </summary>
    private static bool PlayUntilAway(GameWorld world, Ball ball, float sign, Korvalis.Engine.Mathematics.Bounds bar)
    {
        bool wasUp = false;
        for (int frame = 0; frame < 60; frame++)
        {
            world.Host.RunFrame();
            var p = ball.Transform.Position;
            var d = ball.GetDirection();
            Assert.True(ball.IsActiveAndEnabled, $"the ball was lost at frame {frame}");
            Assert.True(MathF.Abs(p.X) <= GameScene.SideFace - BallHalf + 1e-3f, $"out of the field at frame {frame}: {p}, heading {d}");
            if (wasUp && p.Y - BallHalf < bar.Max.Y)
                Assert.True(d.Y > 0f, $"turned down inside the bar's box at frame {frame}: {p}, heading {d}");
            wasUp |= d.Y > 0f;
            if (wasUp && sign * d.X < 0f && GameScene.SideFace - (sign * p.X) > 1f)
                return true;
        }
        return false;
    }
}
