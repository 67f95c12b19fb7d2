/*
 * Plays the brick kinds on boards of a few cells and checks what hits, passing time and balls do
 * to them. A test describes its bricks to a GameWorld by number, draws the board as strings of
 * those numbers with dots for empty cells, starts level 1 and calls LaunchAndHold before it
 * touches a brick. Where a hit is needed it calls Hit directly instead of steering a ball, and it
 * moves time on through the world's Host, so waits are counted in simulated seconds or frames.
 */
using System.Numerics;
using Korvalis.Data;
using Korvalis.Game;

namespace Korvalis.Tests.Game;

/// <summary>What each brick kind does in play, each on a small board of its own.</summary>
public sealed class BrickKindTests
{
    [Fact]
    public void Three_explosive_bricks_in_a_row_go_off_one_after_the_other_and_break_what_stands_next_to_each()
    {
        // 1 explosive, 2 plain with three hits, 3 plain, 9 steel.
        using var world = new GameWorld().Brick(1, 1, kind: BrickKind.Explosive).Brick(2, 3).Brick(3, 1).Brick(9, 0, breakable: false)
            .Stage(1, ["1112.3", "9..2..", "...3.."]);
        var game = world.Start(1);
        world.LaunchAndHold();
        // The kind rules out the explosive bricks and the hit points rule out the three-hit brick,
        // which leaves the one in column 5.
        var far = game.BrickList.Single(b => b.Row == 0 && b.GetHp() == 1 && b.Kind == BrickKind.Plain);
        var steel = game.BrickList.Single(b => !b.breakable);
        var below = game.BrickList.Single(b => b.Row == 2);
        // Blasts heard so far are subtracted later, so the 3 stands for one blast per explosive
        // brick.
        int blasts = world.Host.Audio.Played.Count(p => p.Name == "blast");

        // One hit starts it all, and no frame runs before the checks, so the whole chain is worked
        // out inside this call. The explosive bricks fill columns 0 to 2; the blast in column 2
        // must clear both three-hit bricks of column 3, in rows 0 and 1.
        game.BrickList.First(b => b.Kind == BrickKind.Explosive).Hit();

        // The chain reached the third explosive brick, whose blast broke the three-hit brick beside
        // it and the one diagonally under it; the brick two cells on, the steel and the third row stay.
        Assert.Equal(3, world.Host.Audio.Played.Count(p => p.Name == "blast") - blasts);
        Assert.Equal([far, steel, below], game.BrickList.OrderBy(b => b.Row).ToList());
        Assert.Equal(1, far.GetHp());
    }

    [Fact]
    public void A_regrowing_brick_comes_back_whole_after_its_time_while_its_row_still_has_a_breakable_brick()
    {
        using var world = new GameWorld().Brick(1, 2, kind: BrickKind.Regrowing, kindValue: 2).Brick(2, 1).Brick(3, 5)
            .Stage(1, ["12", "3."]);
        var game = world.Start(1);
        world.LaunchAndHold();
        var regrowing = game.BrickList.Single(b => b.Kind == BrickKind.Regrowing);
        // Read before the break, because a broken brick leaves BrickList and the returning one is
        // compared with this spot.
        var at = regrowing.Transform.Position;
        regrowing.Hit();
        regrowing.Hit();
        Assert.Equal(1, game.SeedCount);

        // With kindValue 2 the brick is due two seconds after its break: still absent at 1.9 s,
        // back at 2.1 s.
        world.Host.RunSeconds(1.9f);
        Assert.DoesNotContain(game.BrickList, b => b.Kind == BrickKind.Regrowing);
        world.Host.RunSeconds(0.2f);

        var back = Assert.Single(game.BrickList, b => b.Kind == BrickKind.Regrowing);
        Assert.Equal((at, 2, 0), (back.Transform.Position, back.GetHp(), back.Row));
        Assert.Equal(0, game.SeedCount);
    }

    [Fact]
    public void A_regrowing_brick_whose_row_is_cleared_does_not_come_back()
    {
        using var world = new GameWorld().Brick(1, 1, kind: BrickKind.Regrowing, kindValue: 1).Brick(2, 1).Brick(3, 5)
            .Stage(1, ["12", "1.", "3."]);
        var game = world.Start(1);
        world.LaunchAndHold();
        var top = game.BrickList.First(b => b.Kind == BrickKind.Regrowing && b.Row == 0);
        var second = game.BrickList.First(b => b.Kind == BrickKind.Regrowing && b.Row == 1);
        var secondAt = second.Transform.Position;
        top.Hit();
        // Single works because top left BrickList as it broke, so the plain brick is the last of
        // row 0. Breaking it clears the row, and the seed that top left behind must go.
        game.BrickList.Single(b => b.Row == 0).Hit();
        // The second row is only regrowing bricks: breaking its one brick clears it too.
        second.Hit();
        world.Host.RunFrame();
        Assert.Equal(0, game.SeedCount);
        world.Host.RunSeconds(2f);
        Assert.Single(game.BrickList);
    }

    [Fact]
    public void A_regrowing_brick_whose_place_a_ball_takes_comes_back_once_the_ball_has_gone()
    {
        using var again = new GameWorld().Brick(1, 1, kind: BrickKind.Regrowing, kindValue: 1).Brick(2, 1)
            .Stage(1, ["12"]);
        var game2 = again.Start(1);
        again.LaunchAndHold();
        var brick = game2.BrickList.Single(b => b.Kind == BrickKind.Regrowing);
        var spot = brick.Transform.Position;
        brick.Hit();
        // The ball sits on the spot for 1.5 s, half a second past the one-second regrowing time,
        // so the brick has to wait for room. Once the ball is moved away, two frames must be
        // enough for it to return.
        game2.BallList[0].Transform.Position = spot;
        again.Host.RunSeconds(1.5f);
        Assert.DoesNotContain(game2.BrickList, b => b.Kind == BrickKind.Regrowing);
        game2.BallList[0].Transform.Position = new Vector3(-2.9f, -5.5f, 0f);
        again.Host.RunFrames(2);
        Assert.Contains(game2.BrickList, b => b.Kind == BrickKind.Regrowing);
    }

    [Fact]
    public void A_hidden_brick_is_unseen_until_its_first_hit_which_shows_it_without_costing_a_hit_point()
    {
        using var world = new GameWorld().Brick(1, 2, kind: BrickKind.Hidden).Stage(1, ["1"]);
        var game = world.Start(1);
        world.LaunchAndHold();
        var brick = game.BrickList[0];
        Assert.True(brick.IsHidden);
        Assert.True(brick.GetActiveSprite().Color.A < 0.25f);
        // Nearly transparent, yet the collider is on, so a ball can still strike it.
        Assert.True(brick.Collider.Enabled);

        // The hit points go 2, 2, 1: this hit is spent on showing the brick and the next one
        // counts.
        brick.Hit();
        Assert.False(brick.IsHidden);
        Assert.Equal(2, brick.GetHp());
        Assert.Equal(1f, brick.GetActiveSprite().Color.A);
        Assert.Contains(world.Host.Audio.Played, p => p.Name == "reveal");
        brick.Hit();
        Assert.Equal(1, brick.GetHp());
        // Until it breaks it is a brick left to break: the level goes on.
        world.Host.RunFrames(5);
        Assert.Equal(GameManager.States.GamePlayState, game.CurrentState);
    }

    [Fact]
    public void A_moving_brick_slides_along_its_row_between_the_steel_and_turns_at_it()
    {
        using var world = new GameWorld().Brick(1, 1, kind: BrickKind.Moving, kindValue: 200).Brick(9, 0, breakable: false).Brick(2, 5)
            .Stage(1, ["9.1...9", "2......"]);
        var game = world.Start(1);
        world.LaunchAndHold();
        var moving = game.BrickList.Single(b => b.Kind == BrickKind.Moving);
        var steel = game.BrickList.Where(b => !b.breakable).Select(b => b.bounds).OrderBy(b => b.Center.X).ToList();
        float y = moving.Transform.Position.Y;
        var xs = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            world.Host.RunFrame();
            xs.Add(moving.Transform.Position.X);
            Assert.Equal(y, moving.Transform.Position.Y);
        }
        // Half the width after scaling, so that position minus or plus half gives the brick's
        // edges to set against the faces of the steel.
        float half = moving.Collider.Size.X * moving.Transform.LocalScale.X / 2f;
        Assert.InRange(xs.Min() - half, steel[0].Max.X, float.MaxValue);
        Assert.InRange(xs.Max() + half, float.MinValue, steel[1].Min.X);
        // It went to the far steel, turned, and went back to the steel on the other side.
        Assert.InRange(steel[1].Min.X - (xs.Max() + half), 0f, 0.05f);
        Assert.InRange(xs.Min() - half - steel[0].Max.X, 0f, 0.05f);
    }

    [Fact]
    public void A_phasing_brick_turns_passable_and_solid_in_turn_and_a_ball_goes_through_it_while_passable()
    {
        using var world = new GameWorld().Brick(1, 3, kind: BrickKind.Phasing, kindValue: 5).Brick(2, 5).Stage(1, ["1", "."]);
        var game = world.Start(1);
        world.LaunchAndHold();
        var brick = game.BrickList[0];
        var solid = new List<bool>();
        world.Host.RunSeconds(0.25f);
        // The samples fall 0.25, 0.75, 1.25 and 1.75 s from here, in the middle of half-second
        // phases, clear of the moments of change. The loop ends at 2.25 s in a solid phase, so
        // another half second makes the brick passable.
        for (int i = 0; i < 4; i++)
        {
            solid.Add(brick.Collider.Enabled);
            world.Host.RunSeconds(0.5f);
        }
        Assert.Equal([true, false, true, false], solid);
        world.Host.RunSeconds(0.5f);
        Assert.True(brick.IsPassable);

        // A ball sent straight up through the passable brick keeps going and leaves it whole.
        var ball = game.BallList[0];
        // The ball starts 0.6 below the brick's centre and must be above it eight frames later
        // with all 3 hit points left; a bounce would fail the height check.
        ball.Transform.Position = brick.Transform.Position - new Vector3(0f, 0.6f, 0f);
        ball.Run(new Vector2(0f, 1f), 6f);
        world.Host.RunFrames(8);
        Assert.Equal(3, brick.GetHp());
        Assert.True(ball.Transform.Position.Y > brick.Transform.Position.Y);
    }
}
