/*
 * Checks the scene transition mask: when its callback fires, how it reacts to a paused game, and
 * what it draws and blocks. Tests create a mask, start Open or Close with a delay and a callback,
 * then advance the headless host to points just before and after the expected end. Scale zero is
 * the closed state and SceneMask.OpenScale the open one.
 */
using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Timing;
using Korvalis.Engine.UI;
using Korvalis.UI;

namespace Korvalis.Tests.UI;

public sealed class SceneMaskTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1.5f)]
    public void The_callback_runs_after_the_interval_and_the_scaling(float interval, float total)
    {
        var mask = SceneMask.Create(open: true);
        int calls = 0;
        mask.Close(interval, () => calls++);

        // The scaling takes one second after the interval, so with 0.5 the callback is still due
        // at 1.45 seconds and has run by 1.55.
        m_Host.RunSeconds(total - 0.05f);
        Assert.Equal(0, calls);
        m_Host.RunSeconds(0.1f);
        Assert.Equal(1, calls);
        Assert.Equal(Vector3.Zero, mask.mask!.Transform.LocalScale);
    }

    [Fact]
    public void The_mask_stands_still_while_the_game_is_paused()
    {
        var mask = SceneMask.Create();
        bool opened = false;
        mask.Open(0f, () => opened = true);
        // The opening has been requested but no frame has run, so the mask must still be at zero
        // after two paused seconds.
        Time.TimeScale = 0f;
        m_Host.RunSeconds(2f);
        Assert.False(opened);
        Assert.Equal(Vector3.Zero, mask.mask!.Transform.LocalScale);
        Time.TimeScale = 1f;
        m_Host.RunSeconds(1.1f);
        Assert.True(opened);
        Assert.Equal(Vector3.One * SceneMask.OpenScale, mask.mask.Transform.LocalScale);
    }

    [Fact]
    public void A_closed_mask_covers_the_view_and_blocks_touches_an_open_one_draws_nothing()
    {
        var scene = UIRoot.Create();
        int clicks = 0;
        UIBuilder.Button(scene.Transform, "play", null, Vector2.Zero, new Vector2(200, 100)).onClick += () => clicks++;
        // Created closed, the mask covers the button at the centre, and the first tap does not
        // reach it.
        var mask = SceneMask.Create();

        m_Host.TapDesign(Vector2.Zero);
        Assert.Equal(0, clicks);
        // The mask is drawn in the last pass, on top of the rest of the UI.
        var maskPass = m_Host.Render.LastFrame!.Passes[^1];
        Assert.Equal(DrawKind.Quad, Assert.Single(maskPass.Commands).Kind);
        Assert.Equal(new Vector2(UIRoot.DesignWidth, UIRoot.DesignHeight), maskPass.Commands[0].Size);

        mask.Open(0f, () => { });
        // Halfway through, the closed mask's single quad has given way to a mesh.
        m_Host.RunSeconds(0.5f);
        Assert.Equal(DrawKind.Mesh, Assert.Single(m_Host.Render.LastFrame!.Passes[^1].Commands).Kind);
        // That makes 1.1 seconds in all, past the one-second opening, so the pass is empty and the
        // tap gets through.
        m_Host.RunSeconds(0.6f);
        Assert.Empty(m_Host.Render.LastFrame!.Passes[^1].Commands);
        m_Host.TapDesign(Vector2.Zero);
        Assert.Equal(1, clicks);
    }
}
