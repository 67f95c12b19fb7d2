/*
 * Checks the draw commands that the UI sends to the renderer. Tests build a small tree of roots,
 * panels and widgets with UIFixture, run one frame and read back the commands of that frame.
 * Order, colour, clip and geometry are all compared in design units, with the origin at the centre
 * and y pointing up. The first test covers the mapping between design space and window, which
 * needs no frame.
 */
using System.Numerics;
using Korvalis.Engine.Content;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.UI;

namespace Korvalis.Engine.Tests.UI;

public sealed class UIDrawingTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// A window twice as wide as the design space gives it half the width, centred, so it starts at
    /// 0.25. A window twice as high does the same with the height.
    /// </summary>
    [Theory]
    [InlineData(640, 1136, 0f, 0f, 1f, 1f)]
    [InlineData(1280, 1136, 0.25f, 0f, 0.5f, 1f)]
    [InlineData(640, 2272, 0f, 0.25f, 1f, 0.5f)]
    public void The_design_space_fits_the_window_with_bars(int w, int h, float x, float y, float vw, float vh)
    {
        var vp = UICamera.FitViewport(w, h);
        Assert.Equal(new Rect(x, y, vw, vh), vp);
        var design = new Vector2(-300f, 500f);
        var screen = UICamera.DesignToScreen(design, w, h);
        Assert.True(Vector2.Distance(design, UICamera.ScreenToDesign(screen, w, h)) < 1e-3f);
    }

    [Fact]
    public void Panels_then_widgets_draw_by_depth_with_colours_multiplied_down_the_hierarchy()
    {
        var root = UIRoot.Create();
        var back = UIFixture.AddPanel(root.Transform, "back", 5);
        var front = UIFixture.AddPanel(root.Transform, "front", 1);
        // The depth is changed after creation, from below the other panel to above it, so the
        // order has to follow the current value.
        front.Depth = 9;
        var a = UIFixture.Add<UISprite>(back.Transform, "a", Vector2.Zero, new Vector2(10, 10), depth: 3);
        var b = UIFixture.Add<UISprite>(back.Transform, "b", Vector2.Zero, new Vector2(10, 10), depth: 1);
        var c = UIFixture.Add<UISprite>(front.Transform, "c", Vector2.Zero, new Vector2(10, 10));
        var child = UIFixture.Add<UISprite>(c.Transform, "child", new Vector2(5, 0), new Vector2(4, 4));
        a.Color = new Color(1f, 0f, 0f);
        front.Alpha = 0.5f;
        c.Color = new Color(0.5f, 1f, 1f, 0.5f);
        child.Color = new Color(1f, 1f, 1f, 0.5f);

        m_Host.RunFrame();

        var quads = UIFixture.LastUICommands(m_Host).Where(q => q.Kind == DrawKind.Quad).ToList();
        // Depth orders a and b within their panel. The panel's alpha halves c from 0.5 to 0.25,
        // and the child halves that again to 0.125 and takes over c's red of 0.5.
        Assert.Equal([b.Color, a.Color, new Color(0.5f, 1f, 1f, 0.25f), new Color(0.5f, 1f, 1f, 0.125f)], quads.Select(q => q.Color));
        Assert.Equal(new Vector2(5, 0), quads[3].Position);
        Assert.Equal(new Vector2(4, 4), quads[3].Size);
    }

    [Fact]
    public void A_clipping_panel_wraps_its_widgets_in_a_clip_and_skips_the_ones_outside()
    {
        var root = UIRoot.Create();
        var panel = UIFixture.AddPanel(root.Transform, "list", 1);
        panel.SetClipRegion(Vector2.Zero, new Vector2(200, 100));
        panel.Transform.LocalPosition = new Vector3(0, 50, 0);
        // The offset cancels the panel's own shift of 50, so the clip is centred on the origin and
        // spans y from -50 to 50. The inside sprite lands at -40 + 50 = 10, the outside one at
        // 350.
        panel.ClipOffset = new Vector2(0, -50);
        UIFixture.Add<UISprite>(panel.Transform, "inside", new Vector2(0, -40), new Vector2(20, 20));
        UIFixture.Add<UISprite>(panel.Transform, "outside", new Vector2(0, 300), new Vector2(20, 20));
        UIFixture.Add<UISprite>(root.Transform, "free", new Vector2(0, 300), new Vector2(20, 20));

        m_Host.RunFrame();

        var commands = UIFixture.LastUICommands(m_Host);
        // The first quad is the free sprite, which has no panel above it and is drawn before the
        // panel, outside its clip.
        Assert.Equal([DrawKind.Quad, DrawKind.ClipPush, DrawKind.Quad, DrawKind.ClipPop], commands.Select(c => c.Kind));
        Assert.Equal(new Rect(-100, -50, 200, 100), commands[1].Clip);
        Assert.Equal(new Vector2(0, 10), commands[2].Position);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_corners_and_stretches_the_middle()
    {
        // At a texture scale of 2, the 10-pixel borders are 5 units wide on screen. That leaves
        // 100 - 10 by 60 - 10 for the middle piece.
        var sprite = new Sprite("frame", "Sprites/atlas.png", new Rect(100, 200, 40, 40), new Vector2(0.5f, 0.5f), textureScale: 2f, border: new SpriteBorder(10, 10, 10, 10));
        Resources.RegisterSprite("Sprites/frame", sprite);
        var root = UIRoot.Create();
        var w = UIFixture.Add<UISprite>(root.Transform, "frame", Vector2.Zero, new Vector2(100, 60));
        w.SpriteName = "frame";
        w.Type = UISpriteType.Sliced;

        m_Host.RunFrame();

        var quads = UIFixture.LastUICommands(m_Host).Where(q => q.Kind == DrawKind.Quad).ToList();
        Assert.Equal(9, quads.Count);
        Assert.All(quads, q => Assert.Equal("Sprites/atlas.png", q.Texture));
        Assert.Equal(new Vector2(5, 5), quads[0].Size);
        Assert.Equal(new Vector2(-47.5f, -27.5f), quads[0].Position);
        // The pieces run row by row from the bottom left, while y in the texture points down. The
        // lowest row of the source therefore starts at 200 + 40 - 10 = 230.
        Assert.Equal(new Rect(100, 230, 10, 10), quads[0].Source);
        Assert.Equal(new Vector2(90, 50), quads[4].Size);
        Assert.Equal(new Rect(110, 210, 20, 20), quads[4].Source);
        Assert.Equal(new Rect(130, 200, 10, 10), quads[8].Source);
    }
}
