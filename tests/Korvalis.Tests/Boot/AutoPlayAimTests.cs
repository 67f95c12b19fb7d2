using Korvalis.Boot;
using Korvalis.Game;
using Korvalis.Tests.Game;

namespace Korvalis.Tests.Boot;

/// <summary>The bot's aim on small levels whose bricks only a shot off the walls or through a gap in the steel reaches.</summary>
public sealed class AutoPlayAimTests
{
    public static TheoryData<string, float, int> Fixtures() => new()
    {
        // Two bricks in the top left corner behind a steel shelf open only at the right: the ball
        // has to go up past the shelf's end and come back along the top, off the walls and the
        // shelf (a bot that aimed only at what it could see straight ahead kept hitting the shelf).
        { "bank", -1.2f, 60 },
        { "bank", 0f, 60 },
        { "bank", 1.2f, 60 },
        // Steel across the field but for one gap: the bricks above are reached only through it.
        { "gap", -1.2f, 90 },
        { "gap", 0f, 90 },
        { "gap", 1.2f, 90 },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_bot_clears_a_level_that_only_a_shot_off_the_walls_or_through_a_gap_clears(string fixture, float barStart, int seconds)
    {
        string[] rows = fixture == "bank" ? ["11......", "222222.."] : ["111111111", "111111111", "222.22222"];
        using var world = new GameWorld().Brick(1, 1).Brick(2, 1, breakable: false)
            .Stage(1, rows, speed: 7, gap: fixture == "bank" ? 4 : 2).Economy(gold: 1_000_000);
        var game = world.Start(1);
        game.Player.MoveX(barStart);
        AutoPlayer.Create();

        Assert.True(world.Host.RunUntil(() => game.CurrentState is GameManager.States.GameEndState || game.PlayTime > seconds, 60 * (seconds + 30)));
        Assert.DoesNotContain(game.BrickList, b => b.breakable);
    }
}
