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
    /// <summary>
    /// A squared distance (units²) under which the centre is taken to lie on the box itself, so no
    /// direction can be read from it: 10⁻¹² is a micrometre squared, far below any gap the game
    /// makes and far above the float noise of a centre at the field's scale (10⁻⁷ units).
    /// </summary>
    private const float OnSurfaceSquared = 1e-12f;

    /// <summary>
    /// A move along one axis (units a step) under which the path runs parallel to that pair of
    /// faces: its inverse would overflow, so the slab is a plain inside-or-outside test.
    /// </summary>
    private const float ParallelMove = 1e-12f;

    /// <summary>A distance (units) between two centres under which they are taken to coincide, so the push-out direction is up.</summary>
    private const float SameCentre = 1e-6f;

    /// <summary>A squared move (units² a step) under which the circle stands still: no root of the quadratic means anything.</summary>
    private const float StillSquared = 1e-20f;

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

        // Region 1, already overlapping: the centre is within the radius of the box (or inside it).
        // Hit at once while it moves further in, along the way out; let go when it moves out.
        var closest = Vector2.Clamp(l, -h, h);
        Vector2 off = l - closest;
        float dist2 = off.LengthSquared();
        if (dist2 < r * r)
        {
            Vector2 n;
            if (dist2 > OnSurfaceSquared)
            {
                // Outside the box but within the radius: out along the line to the nearest point.
                n = off / MathF.Sqrt(dist2);
            }
            else
            {
                // On or inside the box: out through the nearest face.
                float px = h.X - MathF.Abs(l.X), py = h.Y - MathF.Abs(l.Y);
                n = px < py ? new Vector2(l.X < 0f ? -1f : 1f, 0f) : new Vector2(0f, l.Y < 0f ? -1f : 1f);
            }
            if (Vector2.Dot(dl, n) >= 0f)
                return false;
            normal = (n.X * ax) + (n.Y * ay);
            return true;
        }

        // Region 2, the grown box: the path is cut with the box pushed out by the radius on each
        // axis (two slabs); no overlap of the two intervals within the step is no hit.
        Vector2 grown = h + new Vector2(r);
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1;
        if (!Slab(l.X, dl.X, grown.X, 0, ref enter, ref exit, ref axis) || !Slab(l.Y, dl.Y, grown.Y, 1, ref enter, ref exit, ref axis))
            return false;
        if (enter > exit || exit < 0f || enter > 1f)
            return false;

        // Region 3, a face: the path enters the grown box where it matches the rounded box (within
        // the face's length), so the face's normal is the answer.
        float te = MathF.Max(enter, 0f);
        Vector2 e = l + (dl * te);
        if (enter >= 0f && (axis == 0 ? MathF.Abs(e.Y) <= h.Y : MathF.Abs(e.X) <= h.X))
        {
            t = enter;
            var n = axis == 0 ? new Vector2(dl.X > 0f ? -1f : 1f, 0f) : new Vector2(0f, dl.Y > 0f ? -1f : 1f);
            normal = (n.X * ax) + (n.Y * ay);
            return true;
        }

        // Region 4, a corner: the path enters the grown box beside a face, where the rounded box is
        // the corner's quarter circle of the radius; the corner on the side it enters is tested.
        var corner = new Vector2(e.X < 0f ? -h.X : h.X, e.Y < 0f ? -h.Y : h.Y);
        if (!CircleCircle(l, dl, r, corner, out t, out var local))
            return false;
        normal = (local.X * ax) + (local.Y * ay);
        return true;
    }

    private static bool Slab(float start, float move, float half, int index, ref float enter, ref float exit, ref int axis)
    {
        if (MathF.Abs(move) < ParallelMove)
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

    /// <summary>
    /// The centre's path p + t·d against a circle of <paramref name="radius"/> about
    /// <paramref name="center"/>: with m = p − center, |m + t·d|² = radius² gives
    /// a·t² + 2b·t + c = 0 with a = d·d, b = m·d, c = m·m − radius², whose first root is
    /// t = (−b − √(b² − a·c)) / a.
    /// </summary>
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
            normal = length > SameCentre ? m / length : new Vector2(0f, 1f);
            return true;
        }
        if (b >= 0f)
            return false;
        float a = d.LengthSquared();
        float disc = (b * b) - (a * c);
        if (disc < 0f || a < StillSquared)
            return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        if (t > 1f)
            return false;
        t = MathF.Max(t, 0f);
        normal = Vector2.Normalize(m + (d * t));
        return true;
    }
}
