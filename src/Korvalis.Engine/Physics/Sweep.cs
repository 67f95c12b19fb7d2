using System.Numerics;

namespace Korvalis.Engine.Physics;

/// <summary>
/// The exact tests of a moving circle against one obstacle. The circle's centre moves from
/// <c>p</c> by <c>d</c> over the step; the obstacle grows by the circle's radius, a box into a
/// rounded box (faces pushed out, corners quarter circles), a circle into a larger circle, and
/// the centre's path is cut with that shape. A circle that already overlaps the obstacle and
/// moves further into it is hit at once; one that moves out of it is let go.
/// </summary>
internal static class Sweep
{
    /// <summary>The first fraction of <paramref name="d"/>, from 0 to 1, at which the circle touches the obstacle, and the obstacle's outward normal there.</summary>
    public static bool Cast(Vector2 p, Vector2 d, float r, in Obstacle o, out float t, out Vector2 normal) =>
        o.IsCircle ? CircleCircle(p, d, r + o.Radius, o.Center, out t, out normal) : CircleBox(p, d, r, o, out t, out normal);

    private static bool CircleBox(Vector2 p, Vector2 d, float r, in Obstacle box, out float t, out Vector2 normal)
    {
        t = 0f;
        normal = default;
        Vector2 ax = box.Axis;
        var ay = new Vector2(-ax.Y, ax.X);
        Vector2 q = p - box.Center;
        var l = new Vector2(Vector2.Dot(q, ax), Vector2.Dot(q, ay));
        var dl = new Vector2(Vector2.Dot(d, ax), Vector2.Dot(d, ay));
        Vector2 h = box.Half;

        var closest = Vector2.Clamp(l, -h, h);
        Vector2 off = l - closest;
        float dist2 = off.LengthSquared();
        if (dist2 < r * r)
        {
            Vector2 n;
            if (dist2 > 1e-12f)
            {
                n = off / MathF.Sqrt(dist2);
            }
            else
            {
                float px = h.X - MathF.Abs(l.X), py = h.Y - MathF.Abs(l.Y);
                n = px < py ? new Vector2(l.X < 0f ? -1f : 1f, 0f) : new Vector2(0f, l.Y < 0f ? -1f : 1f);
            }
            if (Vector2.Dot(dl, n) >= 0f)
                return false;
            normal = (n.X * ax) + (n.Y * ay);
            return true;
        }

        Vector2 grown = h + new Vector2(r);
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1;
        if (!Slab(l.X, dl.X, grown.X, 0, ref enter, ref exit, ref axis) || !Slab(l.Y, dl.Y, grown.Y, 1, ref enter, ref exit, ref axis))
            return false;
        if (enter > exit || exit < 0f || enter > 1f)
            return false;

        float te = MathF.Max(enter, 0f);
        Vector2 e = l + (dl * te);
        if (enter >= 0f && (axis == 0 ? MathF.Abs(e.Y) <= h.Y : MathF.Abs(e.X) <= h.X))
        {
            t = enter;
            var n = axis == 0 ? new Vector2(dl.X > 0f ? -1f : 1f, 0f) : new Vector2(0f, dl.Y > 0f ? -1f : 1f);
            normal = (n.X * ax) + (n.Y * ay);
            return true;
        }

        // The path enters the grown box beside a face, where the corner's quarter circle is the boundary.
        var corner = new Vector2(e.X < 0f ? -h.X : h.X, e.Y < 0f ? -h.Y : h.Y);
        if (!CircleCircle(l, dl, r, corner, out t, out var local))
            return false;
        normal = (local.X * ax) + (local.Y * ay);
        return true;
    }

    private static bool Slab(float start, float move, float half, int index, ref float enter, ref float exit, ref int axis)
    {
        if (MathF.Abs(move) < 1e-12f)
            return start >= -half && start <= half;
        float inv = 1f / move;
        float t1 = (-half - start) * inv, t2 = (half - start) * inv;
        if (t1 > t2)
            (t1, t2) = (t2, t1);
        if (t1 > enter)
        {
            enter = t1;
            axis = index;
        }
        exit = MathF.Min(exit, t2);
        return true;
    }

    private static bool CircleCircle(Vector2 p, Vector2 d, float radius, Vector2 center, out float t, out Vector2 normal)
    {
        t = 0f;
        normal = default;
        Vector2 m = p - center;
        float c = m.LengthSquared() - (radius * radius);
        float b = Vector2.Dot(m, d);
        if (c < 0f)
        {
            // Already overlapping: a hit only while moving further in.
            if (b >= 0f)
                return false;
            float length = MathF.Sqrt(m.LengthSquared());
            normal = length > 1e-6f ? m / length : new Vector2(0f, 1f);
            return true;
        }
        if (b >= 0f)
            return false;
        float a = d.LengthSquared();
        float disc = (b * b) - (a * c);
        if (disc < 0f || a < 1e-20f)
            return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        if (t > 1f)
            return false;
        t = MathF.Max(t, 0f);
        normal = Vector2.Normalize(m + (d * t));
        return true;
    }
}
