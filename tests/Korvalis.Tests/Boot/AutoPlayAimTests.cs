using Korvalis.Boot;
using Korvalis.Game;
using Korvalis.Tests.Game;

namespace Korvalis.Tests.Boot;

/// <summary>The bot's aim on a small level whose bricks only a shot through a gap in the steel reaches.</summary>
public sealed class AutoPlayAimTests
{
    [Fact]
    public void The_bot_clears_a_level_whose_bricks_only_a_shot_through_a_gap_in_the_steel_reaches()
    {
        // Steel across the field but for one gap in the middle: the bricks above are reached only
        // through it (a bot that tried offsets 0.05 apart and followed no wall never found it).
        using var world = new GameWorld().Brick(1, 1).Brick(2, 1, breakable: false)
            .Stage(1, ["111111111", "111111111", "222.22222"], speed: 7).Economy(gold: 1_000_000);
        var game = world.Start(1);
        AutoPlayer.Create();

        Assert.True(world.Host.RunUntil(() => game.CurrentState is GameManager.States.GameEndState, 60 * 240), "not cleared in four minutes of play");
        Assert.DoesNotContain(game.BrickList, b => b.breakable);
    }
}
