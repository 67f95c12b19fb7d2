/*
 * Checks that a DrawFrame hands out the same pass object again after Begin, with its viewport,
 * view, clear colour and commands back at their defaults.
 */
using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Rendering;

namespace Korvalis.Engine.Tests.Rendering;

public sealed class DrawFrameTests
{
    [Fact]
    public void A_reused_pass_keeps_nothing_of_what_an_earlier_frame_put_in_it()
    {
        var frame = new DrawFrame();
        frame.Begin();
        var fitted = frame.AddPass();
        fitted.Viewport = new Rect(0.04f, 0.08f, 0.92f, 0.92f);
        fitted.ViewCenter = new Vector2(1f, 2f);
        fitted.ViewSize = new Vector2(640f, 1136f);
        fitted.ClearColor = Color.Black;
        fitted.Commands.Add(new DrawCommand());

        // The second Begin makes the first pass available again; without the reset, the old
        // viewport and command would leak into this frame.
        frame.Begin();
        var next = frame.AddPass();

        Assert.Same(fitted, next);
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), next.Viewport);
        Assert.Equal(Vector2.Zero, next.ViewCenter);
        Assert.Equal(Vector2.Zero, next.ViewSize);
        Assert.Null(next.ClearColor);
        Assert.Empty(next.Commands);
    }
}
