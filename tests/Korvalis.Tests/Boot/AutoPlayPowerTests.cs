/*
 * Checks how automatic players treat falling items, a held ball and a reversed bar. Each test runs
 * once for the planning bot and once for the casual profile, on a small level whose two bricks
 * leave the field nearly empty. A test first waits for play to begin, then places items or the
 * ball by hand and runs frames until the outcome shows or a frame limit ends the wait.
 */
using System.Numerics;
using Korvalis.Boot;
using Korvalis.Game;
using Korvalis.Tests.Game;

namespace Korvalis.Tests.Boot;

/// <summary>What the planning bot and the person-like players know of the newer items: they let a penalty fall, launch a caught ball again and steer a reversed bar.</summary>
public sealed class AutoPlayPowerTests
{
    public static TheoryData<string?> Players => [null, "casual"];

    /// <summary>
    /// The first Drop argument is the id the tests later pass to AddItem: 1 lengthens the bar, 2
    /// reverses it, 3 makes it catch.
    /// </summary>
    private static GameWorld World() => new GameWorld().Brick(5, 5)
        .Drop(1, ItemType.LongBar, 150).Drop(2, ItemType.ReverseBar, 8).Drop(3, ItemType.Catch, 20)
        .Stage(1, ["5........5"], speed: 6, scale: 90, gap: 3).Economy(gold: 1_000_000);

    /// <summary>
    /// A null name creates the player without a profile. The wait matters because the tests go on
    /// to use the ball in play.
    /// </summary>
    private static GameManager Play(GameWorld world, string? player)
    {
        var game = world.Start(1);
        AutoPlayer.Create(player is null ? null : PlayerProfile.Find(player));
        Assert.True(world.Host.RunUntil(() => game.IsPlaying, 60 * 5));
        return game;
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void With_no_ball_coming_down_a_player_goes_for_the_good_item_and_lets_the_penalty_fall(string? player)
    {
        using var world = World();
        var game = Play(world, player);
        var ball = game.BallList[0];
        // A ball parked in mid-air never calls the bar away, so the items alone decide where it
        // goes.
        ball.StopMoving();
        ball.Transform.Position = new Vector3(0f, 1f, 0f);
        // The penalty falls first, on the left; the long bar a moment later, on the right.
        game.AddItem(2, new Vector3(-2f, -1f, 0f));
        game.AddItem(1, new Vector3(2f, 0f, 0f));

        Assert.True(world.Host.RunUntil(() => game.ItemList.Count == 0, 60 * 6));
        // Zero shows that the penalty was missed, and the wider scale that the long bar was
        // caught; an empty item list alone would prove neither.
        Assert.Equal(0f, game.ReverseLeft);
        Assert.True(game.Player.Transform.LocalScale.X > 1.2f);
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void A_player_launches_again_the_ball_the_catching_bar_holds_before_it_would_go_by_itself(string? player)
    {
        using var world = World();
        var game = Play(world, player);
        // Starting just above the bar, the item is caught almost at once, wherever the bar stands.
        game.AddItem(3, game.Player.Transform.Position + new Vector3(0f, 0.3f, 0f));
        Assert.True(world.Host.RunUntil(() => game.CatchLeft > 0f, 60));
        var ball = game.BallList[0];
        Assert.True(world.Host.RunUntil(() => game.HeldBalls == 1, 60 * 15));

        int frames = 0;
        while (game.HeldBalls == 1 && frames < 60 * 5)
        {
            world.Host.RunFrame();
            frames++;
        }
        // Staying below HoldTime, at 60 frames a second, means the player released the ball rather
        // than the timer.
        Assert.True(frames < GameManager.HoldTime * 60f, frames + " frames held");
        Assert.True(ball.Velocity.Y > 0f);
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void A_player_brings_a_reversed_bar_under_a_falling_ball(string? player)
    {
        using var world = World();
        var game = Play(world, player);
        game.AddItem(2, game.Player.Transform.Position + new Vector3(0f, 0.3f, 0f));
        Assert.True(world.Host.RunUntil(() => game.ReverseLeft > 0f, 60));
        var ball = game.BallList[0];
        ball.Transform.Position = new Vector3(2f, 1f, 0f);
        ball.Run(new Vector2(0f, -1f), game.BallSpeed);

        // The wait ends on a return or a loss, so the next check tells them apart. The last one
        // makes sure the reversal was still active, without which the catch would prove nothing.
        Assert.True(world.Host.RunUntil(() => ball.Velocity.Y > 0f || !game.BallList.Contains(ball), 60 * 3));
        Assert.Contains(ball, game.BallList);
        Assert.True(game.ReverseLeft > 0f);
    }
}
