using Korvalis.Boot;
using Korvalis.Game;
using Korvalis.Tests.Game;

namespace Korvalis.Tests.Boot;

/// <summary>
/// The bot's aim on small levels whose bricks only a shot off the walls or through a gap in the
/// steel reaches, and on one where a ball can fall into a straight up-and-down loop under steel.
/// </summary>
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
        // A fountain over a steel ledge, steel pieces low down: a ball that comes down straight
        // under one was sent straight back up from the bar's centre, for good (from the middle the
        // bot never cleared it); a player hits it off-centre.
        { "loop", -1.2f, 600 },
        { "loop", 0f, 600 },
        { "loop", 1.2f, 600 },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_bot_clears_a_level_that_only_a_shot_off_the_walls_or_through_a_gap_clears(string fixture, float barStart, int seconds)
    {
        string[] rows = fixture switch
        {
            "bank" => ["11......", "222222.."],
            "gap" => ["111111111", "111111111", "222.22222"],
            _ =>
            [
                "......55......", "...55.55.55...", "..5..5555..5..", ".5....55....5.", ".5..5.55.5..5.", "5..5..55..5..5",
                "..5...55...5..", ".....5555.....", "222222..222222", "55555555555555", ".555555555555.", "..2222..2222..",
            ],
        };
        using var world = new GameWorld().Brick(1, 1).Brick(2, 1, breakable: false).Brick(5, 5)
            .Stage(1, rows, speed: fixture == "loop" ? 8 : 7, scale: fixture == "loop" ? 64 : 100, gap: fixture == "bank" ? 4 : 2).Economy(gold: 1_000_000);
        var game = world.Start(1);
        game.Player.MoveX(barStart);
        AutoPlayer.Create();

        Assert.True(world.Host.RunUntil(() => game.CurrentState is GameManager.States.GameEndState || game.PlayTime > seconds, 60 * (seconds + 30)));
        Assert.DoesNotContain(game.BrickList, b => b.breakable);
    }
}
