using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.UI;

/// <summary>Bounds of widgets and keeping content inside an area.</summary>
public static class UIMath
{
    /// <summary>
    /// The box around every active widget under <paramref name="content"/> (and on it when
    /// <paramref name="includeRoot"/>) in the local space of <paramref name="relativeTo"/>; false when there is none.
    /// </summary>
    public static bool TryRelativeWidgetBounds(Transform relativeTo, Transform content, bool includeRoot, out Vector2 min, out Vector2 max)
    {
        ArgumentNullException.ThrowIfNull(relativeTo);
        ArgumentNullException.ThrowIfNull(content);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        bool any = false;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var w in content.GameObject.GetComponentsInChildren<UIWidget>())
        {
            if (!w.Enabled || (!includeRoot && w.GameObject == content.GameObject))
                continue;
            w.GetWorldCorners(corners);
            foreach (var c in corners)
            {
                var p = relativeTo.InverseTransformPoint(new Vector3(c, 0f));
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            any = true;
        }
        if (!any)
        {
            min = max = Vector2.Zero;
        }
        return any;
    }

    /// <summary>
    /// The move that brings content spanning min..max inside the area along each axis: content no
    /// larger than the area must lie within it, larger content must cover it.
    /// </summary>
    public static Vector2 ConstrainOffset(Vector2 min, Vector2 max, Rect area) =>
        new(Axis(min.X, max.X, area.XMin, area.XMax), Axis(min.Y, max.Y, area.YMin, area.YMax));

    private static float Axis(float min, float max, float areaMin, float areaMax)
    {
        bool larger = max - min > areaMax - areaMin;
        if (larger ? min > areaMin : min < areaMin)
            return areaMin - min;
        if (larger ? max < areaMax : max > areaMax)
            return areaMax - max;
        return 0f;
    }
}
