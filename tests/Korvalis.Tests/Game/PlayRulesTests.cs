/*
 * Checks the arithmetic behind play by calling StarGauge, BrickPlacement and Reflection directly,
 * with no host or scene. Inputs are plain numbers and vectors, and the expected values are worked
 * out by hand or, for walls, by the local Bend helper. The scene tests rely on the same rules, so
 * a change to a constant here also shows in how balls and bricks behave there.
 */
using System.Numerics;
using Korvalis.Game;

namespace Korvalis.Tests.Game;

/// <summary>The rules of play that are plain arithmetic: the star gauge, brick placement, reflections, the drag step.</summary>
public sealed class PlayRulesTests
{
    /// <summary>
    /// The gauge drops from 1 to 0.5 over the first 10 s, then loses 0.25 per star2 span of 20 s,
    /// or 0.0125 a second. star2 is thus counted from the end of star3: 0.25 falls at 10 + 20 = 30
    /// s. Nothing stops it at zero, so 60 s gives -0.125.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(10f, 0.5f)]
    [InlineData(20f, 0.375f)]
    [InlineData(30f, 0.25f)]
    [InlineData(50f, 0f)]
    [InlineData(60f, -0.125f)]
    public void The_star_gauge_falls_through_its_thresholds_at_the_star_times(float t, float expected)
    {
        Assert.Equal(expected, StarGauge.Value(t, star3: 10f, star2: 20f), 5);
    }

    [Fact]
    public void Exactly_the_three_star_time_sits_on_one_half_and_just_after_falls_below()
    {
        Assert.Equal(0.5f, StarGauge.Value(10f, 10f, 20f));
        Assert.True(StarGauge.Value(10.01f, 10f, 20f) < 0.5f);
    }

    /// <summary>
    /// With three columns the centred places would be -0.64, 0 and 0.64; each is moved 0.32 to the
    /// left. They equal the first three of four columns.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { -0.96f, -0.32f, 0.32f })]
    [InlineData(4, new[] { -0.96f, -0.32f, 0.32f, 0.96f })]
    public void Odd_column_counts_sit_half_a_brick_left_and_even_counts_are_centred(int columns, float[] expected)
    {
        for (int c = 0; c < columns; c++)
            Assert.Equal(expected[c], BrickPlacement.X(0.64f, columns, 0f, c), 4);
    }

    [Fact]
    public void Gaps_widen_the_row_and_rows_step_down_by_height_and_gap()
    {
        // Spacing is 0.64 + 0.02 = 0.66, and two bricks sit half of that to either side of the
        // centre.
        Assert.Equal(-0.33f, BrickPlacement.X(0.64f, 2, 0.02f, 0), 4);
        Assert.Equal(0.33f, BrickPlacement.X(0.64f, 2, 0.02f, 1), 4);
        Assert.Equal(4.3f - (2 * 0.34f), BrickPlacement.Y(4.3f, 0.32f, 0.02f, 2), 4);
    }

    [Fact]
    public void A_ball_straight_above_the_bar_leaves_slightly_right_of_vertical()
    {
        var d = Reflection.FromBar(new Vector2(1f, -4.4f), new Vector2(1f, -4.2f));
        Assert.Equal(Vector2.Normalize(new Vector2(0.2f, 1f)), d);
        // Atan2 is given x first, so the angle is measured from vertical: atan(0.2) is 11.31
        // degrees.
        Assert.Equal(11.31f, MathF.Atan2(d.X, d.Y) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void Hits_further_from_the_bar_centre_leave_flatter_and_mirror_each_other()
    {
        var left = Reflection.FromBar(Vector2.Zero, new Vector2(-0.5f, 0.1f));
        var right = Reflection.FromBar(Vector2.Zero, new Vector2(0.5f, 0.1f));
        var near = Reflection.FromBar(Vector2.Zero, new Vector2(0.2f, 0.1f));
        Assert.Equal(-left.X, right.X, 5);
        Assert.Equal(left.Y, right.Y, 5);
        Assert.True(right.X > near.X);
    }

    /// <summary>
    /// Expected values state the vector before the bend and let Bend finish it. In the second case
    /// -0.99875 is the y of the normalised input, 1 / √1.0025, with its sign turned, while x is
    /// raised from 0.05 to 0.2 and keeps its sign.
    /// </summary>
    public static TheoryData<GameManager.WALL, Vector2, Vector2> WallCases => new()
    {
        // Straight up into the top wall: sent down with |x| of 0.2, then bent 0.1 further down.
        { GameManager.WALL.Top, new Vector2(0f, 1f), Bend(new Vector2(0.2f, -1f)) },
        { GameManager.WALL.Top, new Vector2(-0.05f, 1f), Bend(new Vector2(-0.2f, -0.99875f)) },
        // Already moving away from the wall: the sign is kept, only the bend applies.
        { GameManager.WALL.Left, new Vector2(0.6f, 0.8f), Bend(new Vector2(0.6f, 0.8f)) },
        { GameManager.WALL.Left, new Vector2(-0.6f, 0.8f), Bend(new Vector2(0.6f, 0.8f)) },
        { GameManager.WALL.Right, new Vector2(0.6f, -0.8f), Bend(new Vector2(-0.6f, -0.8f)) },
        { GameManager.WALL.None, new Vector2(0.6f, 0.8f), Bend(new Vector2(0.6f, 0.8f)) },
    };

    [Theory]
    [MemberData(nameof(WallCases))]
    public void Walls_force_the_sign_away_from_themselves_and_bend_the_ball_down(GameManager.WALL wall, Vector2 input, Vector2 expected)
    {
        var d = Reflection.FromWall(wall, input);
        Assert.Equal(expected.X, d.X, 4);
        Assert.Equal(expected.Y, d.Y, 4);
    }

    /// <summary>
    /// The limit itself counts as a move: 0.01 becomes 0.02, while -0.0099 is dropped.
    /// </summary>
    [Theory]
    [InlineData(0.009f, 0f)]
    [InlineData(-0.0099f, 0f)]
    [InlineData(0.01f, 0.02f)]
    [InlineData(-0.3f, -0.31f)]
    public void Finger_moves_under_a_hundredth_are_dropped_and_larger_ones_go_a_hundredth_further(float dx, float expected)
    {
        Assert.Equal(expected, Reflection.DragStep(dx), 5);
    }

    [Fact]
    public void A_zero_velocity_has_no_direction()
    {
        // Vector2.Normalize would divide by zero here and return NaN, which would spread into
        // positions.
        Assert.Equal(Vector2.Zero, Reflection.Normalise(Vector2.Zero));
    }

    /// <summary>
    /// Normalises first so that 0.1 is taken from a unit vector, then again to restore length 1:
    /// (0.6, 0.8) becomes (0.6, 0.7), then about (0.651, 0.759).
    /// </summary>
    private static Vector2 Bend(Vector2 v)
    {
        v = Vector2.Normalize(v);
        v.Y -= 0.1f;
        return Vector2.Normalize(v);
    }
}
