/*
 * Drives pointer input through a headless host and checks which widget receives it. Each test
 * builds its own roots, panels and widgets, sends taps or pointer moves in design coordinates, and
 * then reads a log that the button callbacks fill in. The log shows both who was hit and in what
 * order. The cases cover depth order, blockers, flat scales, clipping, dragging and the side bars
 * of a wide window. A new host is made for each test, because xUnit builds a new instance of the
 * class for each case, and it is disposed afterwards.
 */
using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.UI;

namespace Korvalis.Engine.Tests.UI;

public sealed class UIInputTests : IDisposable
{
    /// <summary>
    /// The window is wider than the design area scaled into it, which leaves bars at the sides. The
    /// last test depends on this size, since it passes window pixels rather than design
    /// coordinates.
    /// </summary>
    private readonly HeadlessHost m_Host = new(new HeadlessOptions { ScreenWidth = 1280, ScreenHeight = 1136 });

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Makes a 100 × 60 sprite centred on the given point and puts a button on the same object. A
    /// click appends the widget's name to the log, so a test can tell buttons apart by name alone.
    /// </summary>
    private static UIButton Button(Parent parent, string name, Vector2 at, int depth, List<string> log)
    {
        var sprite = UIFixture.Add<UISprite>(parent.Transform, name, at, new Vector2(100, 60), depth);
        var button = sprite.GameObject.AddComponent<UIButton>();
        button.onClick += () => log.Add(name);
        return button;
    }

    private readonly record struct Parent(Engine.Objects.Transform Transform);

    [Fact]
    public void A_click_goes_to_the_top_widget_by_panel_and_widget_depth()
    {
        var log = new List<string>();
        var root = UIRoot.Create();
        var low = UIFixture.AddPanel(root.Transform, "low", 1);
        var high = UIFixture.AddPanel(root.Transform, "high", 2);
        Button(new(high.Transform), "high0", Vector2.Zero, 0, log);
        // Depth 9 inside panel 1 still loses to depth 0 inside panel 2, because panel depth is
        // compared before widget depth.
        Button(new(low.Transform), "low9", Vector2.Zero, 9, log);
        Button(new(low.Transform), "side", new Vector2(200, 0), 0, log);
        // The label lies above "high0" in the same panel, so the first tap reaches the button only
        // if labels let the pointer through.
        var label = UIFixture.Add<UILabel>(high.Transform, "caption", Vector2.Zero, new Vector2(100, 60), 5);
        label.Text = "a label does not catch the pointer";

        m_Host.TapDesign(Vector2.Zero);
        m_Host.TapDesign(new Vector2(200, 0));
        // Nothing lies at x = -200, so this tap must add no third entry to the log.
        m_Host.TapDesign(new Vector2(-200, 0));

        Assert.Equal(["high0", "side"], log);
    }

    [Fact]
    public void A_touch_blocker_on_a_higher_root_swallows_the_pointer()
    {
        var log = new List<string>();
        var scene = UIRoot.Create("scene");
        Button(new(scene.Transform), "play", Vector2.Zero, 0, log);
        var popups = UIRoot.Create("popups", drawOrder: UIRoot.DefaultDrawOrder + 100);
        var blocker = UIFixture.Add<UIWidget>(popups.Transform, "ui_touch_block", Vector2.Zero, new Vector2(UIRoot.DesignWidth, UIRoot.DesignHeight));
        // A plain widget has no button to make it catch the pointer. This flag alone turns it into
        // a blocker.
        blocker.RaycastTarget = true;

        m_Host.TapDesign(Vector2.Zero);
        Assert.Empty(log);
        // The pointer counts as over the UI even though no button was clicked, so game code can
        // tell a blocked tap from one on empty space.
        Assert.True(UIInput.Current.IsPointerOverUI);

        blocker.GameObject.SetActive(false);
        m_Host.TapDesign(Vector2.Zero);
        Assert.Equal(["play"], log);
    }

    /// <summary>
    /// The first case flattens both axes. In the other two the tap lines up with the popup on the
    /// axis that keeps its scale, so a hit test that ignored the zero scale on the other axis could
    /// wrongly accept it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 200f, 300f)]
    [InlineData(0f, 1f, 200f, 0f)]
    [InlineData(1f, 0f, 0f, 300f)]
    public void A_widget_scaled_flat_catches_no_pointer_anywhere(float scaleX, float scaleY, float tapX, float tapY)
    {
        var log = new List<string>();
        var tap = new Vector2(tapX, tapY);
        var scene = UIRoot.Create("scene");
        Button(new(scene.Transform), "play", tap, 0, log);
        var popups = UIRoot.Create("popups", drawOrder: UIRoot.DefaultDrawOrder + 100);
        var popup = UIFixture.AddPanel(popups.Transform, "popup", 1);
        popup.Transform.LocalScale = new System.Numerics.Vector3(scaleX, scaleY, 1f);
        // This button sits on the higher root and would win the tap if its flattened area were
        // treated as covering the tap point.
        Button(new(popup.Transform), "ok", Vector2.Zero, 0, log);

        m_Host.TapDesign(tap);

        Assert.Equal(["play"], log);
    }

    [Fact]
    public void A_widget_under_a_clipping_panel_is_hit_only_inside_the_clip()
    {
        var log = new List<string>();
        var root = UIRoot.Create();
        var panel = UIFixture.AddPanel(root.Transform, "list", 1);
        // The clip spans y from -50 to 50 and the cell from 30 to 90. A tap at 70 is on the cell
        // but outside the clip, while a tap at 40 is inside both.
        panel.SetClipRegion(Vector2.Zero, new Vector2(400, 100));
        Button(new(panel.Transform), "cell", new Vector2(0, 60), 0, log);

        m_Host.TapDesign(new Vector2(0, 70));
        Assert.Empty(log);
        m_Host.TapDesign(new Vector2(0, 40));
        Assert.Equal(["cell"], log);
    }

    [Fact]
    public void Press_drag_and_release_reach_the_pressed_widget_and_a_drag_is_no_click()
    {
        var log = new List<string>();
        var root = UIRoot.Create();
        var button = Button(new(root.Transform), "b", Vector2.Zero, 0, log);
        var widget = button.TargetWidget!;
        var moves = new List<Vector2>();
        button.onPress += p => log.Add(p ? "down" : "up");
        button.onDrag += moves.Add;

        m_Host.PointerDownDesign(Vector2.Zero);
        // The press is held for a frame before the pressed colour is read.
        m_Host.RunFrame();
        Assert.Equal(button.pressed, widget.Color);
        // Five steps of 60 end at y = 300, far outside the button, whose top edge is at 30.
        for (int i = 1; i <= 5; i++)
        {
            m_Host.PointerMoveDesign(new Vector2(0, 60 * i));
            m_Host.RunFrame();
        }
        m_Host.PointerUp();
        m_Host.RunFrame();

        Assert.Equal(["down", "up"], log);
        Assert.DoesNotContain("b", log);
        // The sum is 300 only if onDrag passes the movement since the last call. Absolute
        // positions would add up to 60 + 120 + 180 + 240 + 300 = 900. The last argument is a
        // number of decimal places.
        Assert.Equal(300f, moves.Sum(m => m.Y), 1);
        Assert.Equal(button.DefaultColor, widget.Color);

        button.IsEnabled = false;
        m_Host.TapDesign(Vector2.Zero);
        Assert.Equal(button.disabledColor, widget.Color);
        Assert.DoesNotContain("b", log);
    }

    [Fact]
    public void The_bars_of_a_wide_window_hit_nothing()
    {
        var root = UIRoot.Create();
        var blocker = UIFixture.Add<UIWidget>(root.Transform, "all", Vector2.Zero, new Vector2(4000, 4000));
        blocker.RaycastTarget = true;
        m_Host.RunFrame();
        // HitTest takes window pixels. The blocker is 4000 wide and would cover x = 100 too, so
        // the null result comes from the bar and not from a lack of widgets there.
        Assert.Null(UIInput.Current.HitTest(new Vector2(100, 500)));
        Assert.Same(blocker, UIInput.Current.HitTest(new Vector2(640, 500)));
        Assert.Equal(Color.White, blocker.Color);
    }
}
