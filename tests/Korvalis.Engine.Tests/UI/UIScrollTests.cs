/*
 * Covers scrolling lists, scroll bars, progress bars and a spinning animation, all advanced by a
 * headless host. The list tests drag over rows that pass the drag on to their scroll view, then
 * let time run until the content settles. The bar tests set values and read the resulting widget
 * geometry directly, without running frames. The spin test stops game time to show that the
 * animation keeps its own pace.
 */
using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Timing;
using Korvalis.Engine.UI;
using Korvalis.Engine.UI.Animation;

namespace Korvalis.Engine.Tests.UI;

public sealed class UIScrollTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>A 300 × 400 clipped list with rows of 100 from the clip's top, each forwarding drags.</summary>
    private static UIScrollView List(int rows, List<string> events)
    {
        var root = UIRoot.Create();
        var panel = UIFixture.AddPanel(root.Transform, "list", 1);
        // The clip is centred on the panel, so it spans y from -200 to 200.
        panel.SetClipRegion(Vector2.Zero, new Vector2(300, 400));
        var view = panel.GameObject.AddComponent<UIScrollView>();
        view.onDragStarted += () => events.Add("started");
        view.onStoppedMoving += () => events.Add("stopped");
        for (int i = 0; i < rows; i++)
        {
            // Row 0 is centred at 150 and reaches up to 200, flush with the top of the clip. Ten
            // rows end at -800, which is 600 below the clip's bottom edge.
            var row = UIFixture.Add<UISprite>(panel.Transform, "row" + i, new Vector2(0, 150 - (100 * i)), new Vector2(300, 100));
            row.GameObject.AddComponent<UIDragScrollView>();
        }
        return view;
    }

    [Fact]
    public void Dragging_slides_the_content_under_a_fixed_clip_and_springs_back_past_the_end()
    {
        var events = new List<string>();
        var view = List(10, events);
        var clip = view.Panel.WorldClipRect;

        m_Host.DragDesign(new Vector2(0, -150), new Vector2(0, 150), frames: 10);
        // There is no "stopped" yet, because the content is still moving after the release.
        Assert.Equal(["started"], events);
        Assert.Equal(clip, view.Panel.WorldClipRect);
        Assert.True(view.Transform.LocalPosition.Y > 250f);

        // Two more drags of 340 on top of the first 300 ask for 980, well past the end at 600, so
        // the view has to spring back.
        m_Host.DragDesign(new Vector2(0, -150), new Vector2(0, 190), frames: 10);
        m_Host.DragDesign(new Vector2(0, -150), new Vector2(0, 190), frames: 10);
        m_Host.RunSeconds(3f);
        Assert.False(view.IsMoving);
        // The resting place is the content height less the clip height: 1000 - 400 = 600.
        Assert.Equal(600f, view.Transform.LocalPosition.Y, 1);
        Assert.Equal(clip, view.Panel.WorldClipRect);
        Assert.Equal("stopped", events[^1]);
        Assert.Equal(3, events.Count(e => e == "started"));
        // Each new drag begins before the view has come to rest, so three starts lead to a single
        // stop.
        Assert.Single(events, e => e == "stopped");
    }

    [Fact]
    public void Content_shorter_than_the_clip_goes_back_to_the_top_and_reset_restores_the_start()
    {
        var events = new List<string>();
        // Two rows are 200 high in a clip of 400. There is nothing to scroll, and the only resting
        // place is the start.
        var view = List(2, events);
        m_Host.DragDesign(new Vector2(0, 100), new Vector2(0, -100), frames: 5);
        m_Host.RunSeconds(2f);
        Assert.Equal(0f, view.Transform.LocalPosition.Y, 1);

        view.MoveRelative(new Vector3(0, 123, 0));
        view.ResetPosition();
        Assert.Equal(0f, view.Transform.LocalPosition.Y, 3);
        // The clip offset makes up for the moved content, so a reset has to clear both. Clearing
        // only the position would leave the clip window displaced.
        Assert.True(view.Panel.ClipOffset.Length() < 1e-3f);
    }

    [Fact]
    public void A_scroll_bar_thumb_shows_the_visible_share_at_the_scrolled_place()
    {
        var root = UIRoot.Create();
        var track = UIFixture.Add<UISprite>(root.Transform, "bar", Vector2.Zero, new Vector2(10, 400));
        var thumb = UIFixture.Add<UISprite>(track.Transform, "thumb", Vector2.Zero, new Vector2(10, 10));
        var bar = track.GameObject.AddComponent<UIScrollBar>();
        bar.foregroundWidget = thumb;
        bar.fillDirection = UIFillDirection.TopToBottom;

        bar.BarSize = 0.25f;
        bar.Value = 1f;
        Assert.Equal(100f, thumb.Height);
        // LocalRect is relative to the thumb's own transform, so its local Y is added to compare
        // within the track. A quarter of 400 is a thumb 100 high, and at value 1 it fills the
        // bottom of the track, from -200 to -100.
        Assert.Equal(new Rect(-5, -200, 10, 100), thumb.LocalRect with { Y = thumb.LocalRect.Y + thumb.Transform.LocalPosition.Y });

        bar.Alpha = 0f;
        Assert.Equal((0f, 0f), (track.Alpha, thumb.Alpha));
    }

    [Fact]
    public void A_progress_bar_fills_its_share_and_reports_changes_once()
    {
        var root = UIRoot.Create();
        var back = UIFixture.Add<UISprite>(root.Transform, "gauge", new Vector2(50, 0), new Vector2(200, 20));
        var fill = UIFixture.Add<UISprite>(back.Transform, "fill", Vector2.Zero, new Vector2(200, 20));
        var bar = back.GameObject.AddComponent<UIProgressBar>();
        bar.foregroundWidget = fill;
        int changes = 0;
        bar.onChange += () => changes++;

        bar.Value = 0.3f;
        bar.Value = 0.3f;
        // The value is clamped to 1 and counts as the second change; the repeated 0.3 before it
        // reports nothing.
        bar.Value = 7f;
        Assert.Equal(2, changes);
        Assert.Equal(1f, bar.Value);
        bar.Value = 0.3f;
        Assert.Equal(60f, fill.Width, 3);
        // The fill is 200 × 0.3 = 60 wide and is placed at the back's left edge, -200 / 2 = -100,
        // so it grows to the right.
        Assert.Equal(-100f, fill.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_real_time_spin_runs_while_the_game_is_paused_and_freezes_when_switched_off()
    {
        var ball = new GameObject("ball");
        var spin = ball.AddComponent<UIRotationAnimation>();
        spin.duration = 2f;
        Time.TimeScale = 0f;
        m_Host.RunFrames(30);
        // A turn takes 2 seconds, so 30 frames giving a quarter turn means half a second has
        // passed, although the time scale is zero.
        Assert.Equal(-90f, ball.Transform.LocalRotation, 1);

        spin.Enabled = false;
        m_Host.RunFrames(30);
        Assert.Equal(-90f, ball.Transform.LocalRotation, 1);
        spin.Enabled = true;
        m_Host.RunFrames(90);
        // The cosine is compared because a full turn may read as 0 or -360. The 90 frames complete
        // the turn only if the 30 switched off are not counted; with them the angle would be 450°
        // and the cosine 0.
        Assert.Equal(1f, MathF.Cos(ball.Transform.LocalRotation * Mathf.Deg2Rad), 4);
    }
}
