/*
 * Checks the effects that accompany play, mostly through the GameFeel object that a started game
 * exposes as Feel. The tests provoke an effect by hitting bricks, catching an item or calling Feel
 * directly, then read live counts, sprite scales or label text as the host runs frames. Waits are
 * built from the effects' own time constants, so they follow when those are retuned. Tests that
 * change a PlayerPrefs option delete its key in a finally block, which keeps the setting from
 * reaching later tests. The last two fill the ball pool and measure allocations.
 */
using System.Numerics;
using Korvalis.Engine.Storage;
using Korvalis.Game;
using Korvalis.Game.Feel;
using Korvalis.Profile;

namespace Korvalis.Tests.Game;

/// <summary>The play field's effects: shards, squash, flashes, item words, the last bricks' pulse, item marks and the gauge star's shake.</summary>
public sealed class FeelTests
{
    [Fact]
    public void Item_bricks_carry_the_look_of_the_item_they_drop_and_other_bricks_none()
    {
        // Two bricks must stay unmarked for different reasons: brick 5 has no item, and brick 6
        // names item 99, which has no drop row. They give the two dashes in the expected string.
        using var world = new GameWorld()
            .Brick(1, 1, item: 1)
            .Brick(2, 1, item: 2)
            .Brick(3, 1, item: 3)
            .Brick(4, 1, item: 4)
            .Brick(5, 1)
            .Brick(6, 1, item: 99)
            .Drop(1, ItemType.SplitBall, 3)
            .Drop(2, ItemType.AddBall, 2)
            .Drop(3, ItemType.Cash, 1)
            .Drop(4, ItemType.LongBar, 150)
            .Stage(1, ["123456"]);
        var game = world.Start(1);
        // Sorted from left to right to match the digits of the board. The list is a copy, so it
        // can be indexed safely below while broken bricks leave BrickList.
        var bricks = game.BrickList.OrderBy(b => b.Transform.Position.X).ToList();

        Assert.Equal("img_item_8 img_item_1 img_item_10 img_item_4 - -", string.Join(' ', bricks.Select(b => b.MarkSprite?.Name ?? "-")));
        // The mark is the very look of the item that falls when the brick breaks.
        for (int i = 0; i < 4; i++)
        {
            var mark = bricks[i].MarkSprite;
            bricks[i].Hit();
            // The one-hit brick drops its item within the Hit call, and the newest item is last in
            // ItemList. Among the item's children exactly one may be active, and that one carries
            // the look.
            var item = game.ItemList[^1];
            var look = item.Transform.Children.Single(c => c.GameObject.ActiveSelf).GameObject.GetComponent<Korvalis.Engine.Rendering.SpriteRenderer>()!;
            Assert.Same(look.Sprite, mark);
        }
        // The hit-effect copies never show a mark.
        Assert.All(game.m_FxBricks.Transform.Children, fx => Assert.Null(fx.GameObject.GetComponent<Brick>()!.MarkSprite));
    }

    [Fact]
    public void Every_shipped_item_brick_is_marked_with_the_item_its_drop_row_releases()
    {
        using var host = new Korvalis.Engine.Hosting.HeadlessHost();
        var data = Korvalis.Data.DataManager.Instance!;
        // Gathers the bricks used by all numbered stages and by three stages read with the flag
        // set. OfType drops the cells that hold no brick, and DistinctBy checks a brick once
        // however many cells use it.
        var bricks = Enumerable.Range(1, data.GetStageCount()).Select(n => (n, false)).Concat([(1, true), (2, true), (3, true)])
            .SelectMany(l => data.GetStageData(l.Item1, l.Item2).SelectMany(line => line))
            .OfType<Korvalis.Data.KVBrick>().DistinctBy(b => b.ID).ToList();

        // Without at least one item brick the checks below could pass while proving nothing.
        Assert.Contains(bricks, b => b.Item != 0);
        Assert.All(bricks, b =>
        {
            var drop = data.GetDropItem(b.Item);
            // The name alone could point to a sprite that does not exist, so For must also return
            // a sprite of that name. A brick without a drop row must give null.
            Assert.Equal(drop is null ? null : "img_item_" + drop.Type, ItemMarks.SpriteName(b.Item));
            if (drop is not null)
                Assert.Equal(ItemMarks.SpriteName(b.Item), ItemMarks.For(b.Item)?.Name);
        });
    }

    [Fact]
    public void A_break_bursts_in_the_brick_colour_and_a_hit_that_does_not_break_squashes_only_the_look()
    {
        using var world = new GameWorld().Brick(1, 3).Brick(2, 1).Stage(1, ["12"], scale: 80);
        var game = world.Start(1);
        var feel = game.Feel!;
        var tough = game.BrickList[0];
        var collider = tough.Collider.Size;
        var scale = tough.Transform.LocalScale;

        tough.Hit();
        // The squash shows on the sprite after a frame has run. Collider and brick transform are
        // compared with the values saved before the hit, since a change there would alter how
        // balls bounce.
        world.Host.RunFrame();
        var look = tough.GetActiveSprite().Transform.LocalScale;
        Assert.True(look.Y < 0.95f && look.X > 1f, $"squashed look {look}");
        Assert.Equal(collider, tough.Collider.Size);
        Assert.Equal(scale, tough.Transform.LocalScale);
        Assert.Equal(0, feel.Shards.Live);
        world.Host.RunSeconds(Brick.SquashTime + 0.05f);
        Assert.Equal(Vector3.One, tough.GetActiveSprite().Transform.LocalScale);

        // The tough brick survived its hit and is still at index 0, so index 1 is the one-hit
        // brick. Its shards are counted before any frame runs, while none can have expired.
        game.BrickList[1].Hit();
        Assert.Equal(GameFeel.ShardsPerBreak, feel.Shards.Live);
        world.Host.RunSeconds(1f);
        Assert.Equal(0, feel.Shards.Live);
    }

    [Fact]
    public void Shards_and_flashes_never_pass_their_caps()
    {
        using var world = new GameWorld().Brick(1, 1).Stage(1, ["1"]);
        var feel = world.Start(1).Feel!;
        // No frame runs inside the loop, so nothing fades in between and the hundred calls pile
        // up. Ending exactly on the caps shows that the pools fill up and then refuse to grow.
        for (int i = 0; i < 100; i++)
        {
            feel.Burst(Vector3.Zero, BrickColors.Of(2));
            feel.Flash(Vector3.Zero);
        }
        Assert.Equal(GameFeel.MaxShards, feel.Shards.Live);
        Assert.Equal(GameFeel.MaxFlashes, feel.Flashes.Live);
        world.Host.RunSeconds(1f);
        Assert.Equal(0, feel.Shards.Live);
        Assert.Equal(0, feel.Flashes.Live);
    }

    [Fact]
    public void A_ball_meeting_the_bar_flashes_and_reduced_flashes_are_weaker()
    {
        using var world = new GameWorld().Brick(1, 1).Stage(1, ["1"]);
        var game = world.Start(1);
        var feel = game.Feel!;
        Assert.Equal(GameFeel.FullFlashAlpha, feel.FlashStrength);
        world.Launch();
        // Up to 600 frames are allowed for the launched ball to come back down and meet the bar.
        Assert.True(world.Host.RunUntil(() => feel.Flashes.Live > 0, 600));

        PlayerPrefs.SetInt(ComfortOptions.ReducedFlashesKey, 1);
        try
        {
            // The changed option is picked up by the next frame, so the strength is read after
            // one.
            world.Host.RunFrame();
            Assert.Equal(GameFeel.FullFlashAlpha * ComfortOptions.ReducedFlashAlpha, feel.FlashStrength, 4);
        }
        finally
        {
            PlayerPrefs.DeleteKey(ComfortOptions.ReducedFlashesKey);
        }
    }

    [Fact]
    public void A_caught_item_shows_its_words_where_it_was_caught_which_rise_and_go()
    {
        // The five-hit neighbour keeps a brick on the board, so the level goes on after the first
        // one breaks.
        using var world = new GameWorld().Brick(1, 1, item: 1).Brick(2, 5).Drop(1, ItemType.AddBall, 2).Stage(1, ["12"]);
        var game = world.Start(1);
        var feel = game.Feel!;
        game.BrickList[0].Hit();
        var item = Assert.Single(game.ItemList);
        world.Launch();
        // The item is put on the bar instead of being left to fall, so the catch must come within
        // ten frames.
        item.Transform.Position = game.Player.Transform.Position;
        Assert.True(world.Host.RunUntil(() => feel.LiveTexts == 1, 10));

        var label = feel.LastText;
        Assert.Equal("+2 balls", label.Text);
        float y = label.Transform.LocalPosition.Y;
        Assert.InRange(y, -450f, -300f);
        // The first wait catches the label halfway through its life, while it rises; the second
        // takes it to one and a half times TextTime, when it must be inactive.
        world.Host.RunSeconds(GameFeel.TextTime / 2f);
        Assert.True(label.Transform.LocalPosition.Y > y);
        world.Host.RunSeconds(GameFeel.TextTime);
        Assert.Equal(0, feel.LiveTexts);
        Assert.False(label.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The noun is plural from two balls up, and a type without words, such as Missile, gives null.
    /// </summary>
    [Theory]
    [InlineData(ItemType.AddBall, 1, "+1 ball")]
    [InlineData(ItemType.AddBall, 3, "+3 balls")]
    [InlineData(ItemType.LongBar, 150, "long bar")]
    [InlineData(ItemType.ShortBar, 50, "short bar")]
    [InlineData(ItemType.SplitBall, 3, "split")]
    [InlineData(ItemType.Cash, 1, "+1 gem")]
    [InlineData(ItemType.Missile, 1, null)]
    public void Item_words(ItemType type, int value, string? words) => Assert.Equal(words, ItemTexts.For((int)type, value));

    [Fact]
    public void The_last_few_bricks_pulse_each_time_one_goes_and_not_before()
    {
        using var world = new GameWorld().Brick(1, 1).Brick(2, 1, breakable: false).Stage(1, ["11111", "22222"]);
        var game = world.Start(1);
        // The largest horizontal scale of all bricks; a result of 1 means that no brick is
        // swollen.
        float Largest() => game.BrickList.Max(b => b.GetActiveSprite().Transform.LocalScale.X);

        // Five breakable bricks become four here, one more than FewBricks, so nothing may pulse.
        // The next hit leaves three and starts the pulse.
        game.BrickList[0].Hit();
        world.Host.RunSeconds(GameFeel.PulseTime / 2f);
        Assert.Equal(1f, Largest());

        game.BrickList[0].Hit();
        world.Host.RunSeconds(GameFeel.PulseTime / 2f);
        var breakable = game.BrickList.Where(b => b.breakable).ToList();
        Assert.Equal(GameFeel.FewBricks, breakable.Count);
        Assert.All(breakable, b => Assert.True(b.GetActiveSprite().Transform.LocalScale.X > 1.05f));
        // Steel bricks are left out of the pulse, just as they are left out of the count.
        Assert.All(game.BrickList.Where(b => !b.breakable), b => Assert.Equal(1f, b.GetActiveSprite().Transform.LocalScale.X));
        world.Host.RunSeconds(GameFeel.PulseTime);
        Assert.Equal(1f, Largest());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gauge_star_shakes_as_it_is_lost_unless_shaking_is_off(bool shake)
    {
        using var world = new GameWorld().Brick(1, 1).Stage(1, ["1"]);
        var game = world.Start(1);
        PlayerPrefs.SetInt(ComfortOptions.ShakeKey, shake ? 1 : 0);
        try
        {
            var star = game.UI.starList[2].Transform;
            var home = star.LocalPosition;
            game.UI.PlayStarAnimation(2);
            float moved = 0f;
            // The star may pass through its home in any single frame, so the greatest distance
            // over 30 frames is kept. One comparison then serves both cases: above 2 with shaking
            // on, not above 2 with it off.
            for (int i = 0; i < 30; i++)
            {
                world.Host.RunFrame();
                moved = MathF.Max(moved, Vector3.Distance(star.LocalPosition, home));
            }
            Assert.Equal(shake, moved > 2f);
            world.Host.RunSeconds(0.5f);
            Assert.Equal(home, star.LocalPosition);
        }
        finally
        {
            PlayerPrefs.DeleteKey(ComfortOptions.ShakeKey);
        }
    }

    [Fact]
    public void At_two_thousand_balls_the_effects_allocate_nothing_frame_after_frame()
    {
        using var world = new GameWorld()
            .Brick(1, 1_000_000)
            .Brick(2, 1, breakable: false)
            .Drop(1, ItemType.AddBall, 2)
            .Stage(1, ["2222222222", "2222122222", "2222222222"], scale: 60);
        // The sounds of the hits are not effects of the field; they are off here.
        Korvalis.Services.SoundManager.Instance!.IsOnSound = false;
        var game = world.Start(1);
        var feel = game.Feel!;
        world.Launch();
        // The bar is stretched to catch the balls across the field, because a lost ball would
        // lower the load and break the count checked at the end.
        game.Player.Transform.LocalScale = new Vector3(4.7f, 1f, 1f);
        // A fixed seed repeats the same places and directions in every run.
        var random = new Random(7);
        while (game.BallList.Count < GameManager.BallPoolSize)
        {
            // Places run from -2.8 to 2.8 across and from -3.8 to 0.2 up; a draw of 0.5 for both
            // gives (0, -1.8). Cosine and sine of one angle make a direction of length 1.
            var at = new Vector3((random.NextSingle() * 5.6f) - 2.8f, (random.NextSingle() * 4f) - 3.8f, 0f);
            float angle = random.NextSingle() * MathF.Tau;
            game.AddBall(at).Run(new Vector2(MathF.Cos(angle), MathF.Sin(angle)), 8f);
        }
        void Frame(int i)
        {
            // Breaks and catches come on top of the bar's and walls' flashes and the brick's squashes.
            feel.Burst(new Vector3(0f, 3f, 0f), BrickColors.Of(i % 6));
            if (i % 10 == 0)
                feel.ItemCaught(game.Player.Transform.Position, (int)ItemType.AddBall, 2);
            world.Host.RunFrame();
        }
        // Warm-up: first-time costs such as growing lists and compiling methods are paid here,
        // before the measurement starts.
        for (int i = 0; i < 120; i++)
            Frame(i);

        // This counter covers the current thread and does not fall when garbage is collected, so
        // the difference is everything the 120 frames allocated on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
            Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Zero allocations would mean little on an idle field, so these checks prove that the full
        // load was still there.
        Assert.Equal(GameManager.BallPoolSize, game.BallList.Count);
        Assert.Equal(GameFeel.MaxShards, feel.Shards.Live);
        Assert.True(feel.Flashes.Live > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void At_two_thousand_balls_the_brick_kinds_and_the_powers_allocate_nothing_frame_after_frame()
    {
        // Moving and phasing steel, regrowing bricks kept from withering by a brick shut in by steel,
        // an explosive and a hidden brick; the laser, slow balls, fire balls and the safety wall at work.
        using var world = new GameWorld()
            .Brick(1, 0, breakable: false)
            .Brick(2, 0, breakable: false, kind: Korvalis.Data.BrickKind.Moving, kindValue: 150)
            .Brick(3, 0, breakable: false, kind: Korvalis.Data.BrickKind.Phasing, kindValue: 5)
            .Brick(4, 1, kind: Korvalis.Data.BrickKind.Regrowing, kindValue: 1)
            .Brick(5, 1)
            .Brick(6, 1, kind: Korvalis.Data.BrickKind.Explosive)
            .Brick(7, 1, kind: Korvalis.Data.BrickKind.Hidden)
            .Drop(1, ItemType.Laser, 1000).Drop(2, ItemType.SlowBall, 80).Drop(3, ItemType.FireBall, 1000).Drop(4, ItemType.SafetyWall, 1_000_000)
            .Stage(1, ["111000000002", "151444467443", "111000000000", "000000000000", "111000000002", "151444467443", "111000000000"], scale: 50);
        Korvalis.Services.SoundManager.Instance!.IsOnSound = false;
        var game = world.Start(1);
        // A break's camera shake is a tween of the camera made anew each time, not an effect of the field: off here.
        game.shakeOnBreak = false;
        world.Launch();
        var random = new Random(7);
        while (game.BallList.Count < GameManager.BallPoolSize)
        {
            var at = new Vector3((random.NextSingle() * 5.6f) - 2.8f, (random.NextSingle() * 4f) - 3.8f, 0f);
            float angle = random.NextSingle() * MathF.Tau;
            game.AddBall(at).Run(new Vector2(MathF.Cos(angle), MathF.Sin(angle)), 8f);
        }
        // Takes each of the four powers once, straight from the item list and without a catch. No
        // frame runs between adding the balls and this loop, so the powers are at work from the
        // first measured or unmeasured frame on.
        for (int id = 1; id <= 4; id++)
        {
            game.AddItem(id, new Vector3(0f, 3f, 0f));
            var item = game.ItemList[^1];
            game.TakeItem(item);
            game.RemoveItem(item);
        }
        // Long enough for every list that only grows (the pools' parking places among them) to have reached its size.
        world.Host.RunFrames(600);

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Host.RunFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(GameManager.BallPoolSize, game.BallList.Count);
        // Live shots and waiting seeds show that the laser and the regrowing bricks were busy as
        // the measurement ended.
        Assert.True(game.LiveShots > 0);
        Assert.True(game.SeedCount > 0);
        Assert.Equal(0, allocated);
    }
}
