/*
 * Checks how the design space is placed in the window when a strip is reserved at the bottom, and
 * how a root can cover the whole window instead. Viewports are fractions of the window, so tests
 * multiply them by the window size to get pixels. Drawing and pointer mapping must use the same
 * placement, or clicks would miss what is seen.
 */
using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.UI;

namespace Korvalis.Engine.Tests.UI;

public sealed class UICameraTests : IDisposable
{
    private HeadlessHost m_Host = new(new HeadlessOptions { ScreenWidth = 1280, ScreenHeight = 1136 });

    public void Dispose() => m_Host.Dispose();

    [Theory]
    [InlineData(640, 1136)]
    [InlineData(1280, 1136)]
    [InlineData(640, 2272)]
    [InlineData(450, 800)]
    public void A_reserved_strip_stays_free_under_the_design_space_which_keeps_its_proportions(int w, int h)
    {
        var vp = UICamera.FitViewport(w, h, 100f);
        float scale = UICamera.PixelsPerDesignPixel(w, h, 100f);
        Assert.Equal(UIRoot.DesignWidth / UIRoot.DesignHeight, vp.Width * w / (vp.Height * h), 3);
        // The reserve is in design pixels, so it is scaled to window pixels before the comparison.
        Assert.True(vp.Y * h >= (100f * scale) - 0.01f, "the strip under the design space is free");
        Assert.True(vp.YMax <= 1f + 1e-5f && vp.X >= -1e-5f && vp.XMax <= 1f + 1e-5f);
        Assert.Equal(UIRoot.DesignWidth * scale, vp.Width * w, 2);
    }

    [Fact]
    public void The_reserve_moves_every_root_and_the_pointer_mapping_and_is_forgotten_with_the_runtime()
    {
        UICamera.ReservedBottom = 100f;
        var root = UIRoot.Create();
        m_Host.RunFrame();
        Assert.Equal(UICamera.FitViewport(1280, 1136, 100f), m_Host.Render.LastFrame!.Passes.Single().Viewport);
        // The design space has its origin in the centre, so its lower edge is at minus half its
        // height.
        var bottom = UICamera.DesignToScreen(new Vector2(0f, -UIRoot.DesignHeight / 2f));
        Assert.Equal(100f * UICamera.PixelsPerDesignPixel(1280, 1136, 100f), bottom.Y, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => UICamera.ReservedBottom = -1f);

        m_Host.Dispose();
        // The field is replaced, so Dispose cleans up the new host.
        m_Host = new HeadlessHost();
        Assert.Equal(0f, UICamera.ReservedBottom);
    }

    [Fact]
    public void A_root_that_covers_the_window_draws_and_takes_the_pointer_over_the_bars()
    {
        var covering = UIRoot.Create("covering");
        covering.CoversWindow = true;
        var wide = UIFixture.Add<UIWidget>(covering.Transform, "wide", Vector2.Zero, new Vector2(4000f, 200f));
        wide.RaycastTarget = true;
        // The 640-wide design space leaves a bar of 320 pixels on each side of this window, so x =
        // 10 lies in the left bar. The widget is wide enough to reach it either way, so only
        // CoversWindow decides the hit.
        var side = new Vector2(10f, 568f);

        m_Host.RunFrame();
        var pass = m_Host.Render.LastFrame!.Passes.Single();
        Assert.Equal(new Mathematics.Rect(0f, 0f, 1f, 1f), pass.Viewport);
        Assert.Equal(new Vector2(1280f, 1136f), pass.ViewSize);
        Assert.Equal(Vector2.Zero, pass.ViewCenter);
        Assert.Same(wide, UIInput.Current.HitTest(side));

        covering.CoversWindow = false;
        Assert.Null(UIInput.Current.HitTest(side));
    }
}
