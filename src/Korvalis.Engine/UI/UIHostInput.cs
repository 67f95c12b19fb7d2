using System.Numerics;
using Korvalis.Engine.Hosting;

namespace Korvalis.Engine.UI;

/// <summary>Scripted pointer input at design coordinates for headless runs.</summary>
public static class UIHostInput
{
    /// <summary>The window pixel that shows a design point in the host's window.</summary>
    public static Vector2 DesignToScreen(this HeadlessHost host, Vector2 design)
    {
        ArgumentNullException.ThrowIfNull(host);
        return UICamera.DesignToScreen(design, host.Input.ScreenWidth, host.Input.ScreenHeight);
    }

    /// <summary>Presses and releases the pointer at a design point over two frames.</summary>
    public static void TapDesign(this HeadlessHost host, Vector2 design) => host.Tap(host.DesignToScreen(design));

    /// <summary>Puts the pointer down at a design point (it stays down).</summary>
    public static void PointerDownDesign(this HeadlessHost host, Vector2 design) => host.PointerDown(host.DesignToScreen(design));

    /// <summary>Moves the pointer to a design point.</summary>
    public static void PointerMoveDesign(this HeadlessHost host, Vector2 design) => host.PointerMove(host.DesignToScreen(design));

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames and releases.</summary>
    public static void DragDesign(this HeadlessHost host, Vector2 from, Vector2 to, int frames = 10)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.PointerDownDesign(from);
        host.RunFrame();
        for (int i = 1; i <= frames; i++)
        {
            host.PointerMoveDesign(Vector2.Lerp(from, to, (float)i / frames));
            host.RunFrame();
        }
        host.PointerUp();
        host.RunFrame();
    }
}
