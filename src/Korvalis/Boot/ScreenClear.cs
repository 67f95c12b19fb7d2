/*
 * Puts itself in the current runtime's draw sources while enabled, and answers each collection
 * with one pass that sets a view, a viewport and a clear colour but draws nothing.
 */
using System.Numerics;
using Korvalis.Engine;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;

namespace Korvalis.Boot;

/// <summary>Clears the whole window to a colour each frame, behind everything else, while enabled.</summary>
public sealed class ScreenClear : Behaviour, IDrawSource
{
    /// <summary>
    /// Read anew on every Collect, so a change shows at the next collection without re-enabling.
    /// </summary>
    public Color color = Color.Black;

    /// <summary>
    /// No int is lower, so another source can at most tie with this one.
    /// </summary>
    public int DrawOrder => int.MinValue;

    public void Collect(DrawFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var pass = frame.AddPass();
        pass.ViewCenter = Vector2.Zero;
        pass.ViewSize = Vector2.One;
        pass.Viewport = new Rect(0, 0, 1, 1);
        pass.ClearColor = color;
    }

    protected override void OnEnable() => Runtime.Current.DrawSources.Add(this);

    /// <summary>
    /// Undoes the Add in OnEnable; without it a disabled component would stay listed.
    /// </summary>
    protected override void OnDisable() => Runtime.Current.DrawSources.Remove(this);
}
