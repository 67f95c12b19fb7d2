using System.Numerics;
using Korvalis.Boot;
using Korvalis.Game;
using Korvalis.Tests.Game;

namespace Korvalis.Tests.Boot;

/// <summary>The person-like profiles on a small level: how late they answer a falling ball, how often they miss, and that a seed repeats a play.</summary>
public sealed class PlayerProfileTests
{
    /// <summary>Steel along the top and tough bricks under it: a long play of many returns, at the fastest ball speed.</summary>
    private static readonly string[] s_Rows = ["2222222222", "5..5..5..5", "..........", "5.5.5.5.5."];

    /// <summary>What a profile did in a minute of play: the balls lost and the bar's place at each frame.</summary>
    private static (int Lost, List<float> Bar) Play(PlayerProfile profile, int seed)
    {
        using var world = new GameWorld().Brick(2, 1, breakable: false).Brick(5, 5).Stage(1, s_Rows, speed: 8, scale: 90, gap: 3).Economy(gold: 1_000_000);
        var game = world.Start(1);
        AutoPlayer.Create(profile, seed);
        var bar = new List<float>();
        for (int frame = 0; game.PlayTime < 60f && frame < 60 * 200; frame++)
        {
            world.Host.RunFrames(1);
            bar.Add(game.Player.Transform.Position.X);
        }
        return (PlayRecord.BallsLost, bar);
    }

    /// <summary>
    /// Seconds from a ball turning down toward the far left to the bar's first move: the ball is
    /// first held rising straight above the bar, where the person waits, then sent down-left.
    /// </summary>
    private static float Reaction(PlayerProfile profile)
    {
        using var world = new GameWorld().Brick(5, 5).Stage(1, ["5........5"], speed: 6, scale: 90, gap: 3).Economy(gold: 1_000_000);
        var game = world.Start(1);
        AutoPlayer.Create(profile, 1);
        Assert.True(world.Host.RunUntil(() => game.IsPlaying, 60 * 5));
        var ball = game.BallList[0];
        float barX = float.NaN;
        for (int still = 0, i = 0; still < 30 && i < 600; i++)
        {
            still = game.Player.Transform.Position.X == barX ? still + 1 : 0;
            barX = game.Player.Transform.Position.X;
            ball.Transform.Position = new Vector3(0f, 0f, 0f);
            ball.SetDirection(new Vector2(0f, 1f));
            world.Host.RunFrames(1);
        }
        Assert.Equal(barX, game.Player.Transform.Position.X);
        ball.Transform.Position = new Vector3(0f, 2f, 0f);
        ball.SetDirection(Vector2.Normalize(new Vector2(-0.6f, -0.8f)));
        int frames = 0;
        while (game.Player.Transform.Position.X == barX && frames < 120)
        {
            world.Host.RunFrames(1);
            frames++;
        }
        return frames / 60f;
    }

    [Fact]
    public void The_novice_answers_a_falling_ball_later_and_misses_more_often_than_the_skilled_player()
    {
        // Each answers within a few frames after its reaction delay, never before.
        Assert.All(new[] { PlayerProfile.Novice, PlayerProfile.Skilled }, p => Assert.InRange(Reaction(p), p.ReactionDelay, p.ReactionDelay + 0.05f));
        Assert.True(PlayerProfile.Novice.ReactionDelay > PlayerProfile.Skilled.ReactionDelay + 0.1f);

        int novice = Play(PlayerProfile.Novice, 1).Lost;
        int skilled = Play(PlayerProfile.Skilled, 1).Lost;
        Assert.True(novice > skilled + 2, $"novice lost {novice} balls, skilled {skilled}");
    }

    [Fact]
    public void A_seed_repeats_a_play_and_another_seed_plays_otherwise()
    {
        var first = Play(PlayerProfile.Casual, 7).Bar;
        var again = Play(PlayerProfile.Casual, 7).Bar;
        var other = Play(PlayerProfile.Casual, 8).Bar;

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }
}
