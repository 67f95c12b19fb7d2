using System.Numerics;
using Korvalis.Engine.Mathematics;

namespace Korvalis.Engine.UI;

/// <summary>Places a bar's foreground inside its background.</summary>
internal static class UIBarLayout
{
    /// <summary>The background's rectangle in the local space of the foreground's parent.</summary>
    public static Rect RectIn(UIWidget background, UIWidget foreground)
    {
        var parent = foreground.Transform.Parent;
        var r = background.LocalRect;
        var a = background.Transform.TransformPoint(new Vector3(r.XMin, r.YMin, 0f));
        var b = background.Transform.TransformPoint(new Vector3(r.XMax, r.YMax, 0f));
        if (parent is not null)
        {
            a = parent.InverseTransformPoint(a);
            b = parent.InverseTransformPoint(b);
        }
        return Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Sizes the foreground to <paramref name="length"/> along the axis, starting <paramref name="offset"/>
    /// from the start edge (left or bottom, or right or top when inverted); across the axis it fills the rectangle.
    /// </summary>
    public static void Place(UIWidget fg, Rect r, bool horizontal, bool inverted, float offset, float length)
    {
        if (horizontal)
        {
            fg.Pivot = new Vector2(inverted ? 1f : 0f, 0.5f);
            fg.SetSize(length, r.Height);
            float x = inverted ? r.XMax - offset : r.XMin + offset;
            fg.Transform.LocalPosition = new Vector3(x, r.Center.Y, fg.Transform.LocalPosition.Z);
        }
        else
        {
            fg.Pivot = new Vector2(0.5f, inverted ? 1f : 0f);
            fg.SetSize(r.Width, length);
            float y = inverted ? r.YMax - offset : r.YMin + offset;
            fg.Transform.LocalPosition = new Vector3(r.Center.X, y, fg.Transform.LocalPosition.Z);
        }
        fg.Enabled = length > 0.01f;
    }
}
