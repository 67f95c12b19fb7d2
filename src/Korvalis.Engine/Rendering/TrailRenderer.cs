using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Timing;

namespace Korvalis.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object. Once per frame, after every update, it drops a point
/// where the object is whenever the object has moved <see cref="MinVertexDistance"/> from the
/// last point, and forgets points older than <see cref="Time"/> seconds of game time. It is
/// drawn as one strip from the object back to the oldest point, its width and colour going
/// from the start values at the object to the end values at an age of <see cref="Time"/>.
/// </summary>
/// <remarks>The points live in a ring that only grows, so a steady trail allocates nothing.
/// The enabled trails share <see cref="PointBudget"/> drawn points: with a few trails each
/// draws every point, with many each draws an even pick of its points down to the object and
/// the oldest point alone, one quad.</remarks>
public sealed class TrailRenderer : Renderer
{
    private TrailPoint[] m_Points = new TrailPoint[16];
    private int m_First;
    private int m_Count;

    /// <summary>Seconds of game time a point lives.</summary>
    public float Time { get; set; } = 1f;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Distance the object moves before a new point is dropped.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are dropped; the trail that exists fades either way.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Points drawn by all enabled trails together, at most, in a frame.</summary>
    public const int PointBudget = 4096;

    /// <summary>Number of points dropped and not yet faded.</summary>
    public int PositionCount => m_Count;

    /// <summary>Forgets every point at once.</summary>
    public void Clear()
    {
        m_First = 0;
        m_Count = 0;
    }

    /// <summary>A dropped point, 0 the newest.</summary>
    public Vector2 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, m_Count);
        return Point(index).Position;
    }

    protected internal override void LateUpdate()
    {
        float now = Timing.Time.GameTime;
        while (m_Count > 0 && now - Point(m_Count - 1).Time >= Time)
            m_Count--;
        if (!Emitting)
            return;
        Vector3 p = Transform.Position;
        var here = new Vector2(p.X, p.Y);
        if (m_Count == 0 || Vector2.DistanceSquared(here, Point(0).Position) >= MinVertexDistance * MinVertexDistance)
            Push(new TrailPoint(here, now));
    }

    private ref TrailPoint Point(int index) => ref m_Points[(m_First + index) % m_Points.Length];

    private void Push(TrailPoint point)
    {
        if (m_Count == m_Points.Length)
        {
            var grown = new TrailPoint[m_Points.Length * 2];
            for (int i = 0; i < m_Count; i++)
                grown[i] = Point(i);
            m_Points = grown;
            m_First = 0;
        }
        m_First = (m_First - 1 + m_Points.Length) % m_Points.Length;
        m_Points[m_First] = point;
        m_Count++;
    }

    internal override void Emit(DrawPass pass)
    {
        float now = Timing.Time.GameTime;
        Vector3 p = Transform.Position;
        var head = new Vector2(p.X, p.Y);
        bool withHead = Emitting && (m_Count == 0 || Vector2.DistanceSquared(head, Point(0).Position) > 1e-10f);
        int total = m_Count + (withHead ? 1 : 0);
        if (total < 2 || Time <= 0f)
            return;
        int shown = Math.Clamp(PointBudget / Math.Max(1, Runtime.Current.Renderers.TrailCount), 2, total);

        var vertices = pass.Vertices;
        int start = vertices.Count;
        for (int k = 0; k < shown; k++)
        {
            Vector2 at = Position(Pick(k, shown, total), withHead, head, out float bornAt);
            Vector2 before = Position(Pick(Math.Max(k - 1, 0), shown, total), withHead, head, out _);
            Vector2 after = Position(Pick(Math.Min(k + 1, shown - 1), shown, total), withHead, head, out _);
            Vector2 along = before - after;
            float length = along.Length();
            Vector2 normal = length > 1e-6f ? new Vector2(-along.Y, along.X) / length : new Vector2(0f, 1f);
            float f = Mathf.Clamp01((now - bornAt) / Time);
            float half = Mathf.LerpUnclamped(StartWidth, EndWidth, f) * 0.5f;
            Color color = Color.Lerp(StartColor, EndColor, f);
            vertices.Add(new MeshVertex(at + (normal * half), new Vector2(f, 0f), color));
            vertices.Add(new MeshVertex(at - (normal * half), new Vector2(f, 1f), color));
        }
        pass.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Strip,
            Color = Color.White,
            VertexStart = start,
            VertexCount = vertices.Count - start,
        });
    }

    /// <summary>The k-th of <paramref name="shown"/> points picked evenly from <paramref name="total"/>, first and last always.</summary>
    private static int Pick(int k, int shown, int total) => shown == total ? k : (int)((long)k * (total - 1) / (shown - 1));

    /// <summary>The i-th point of the drawn line: the object itself first when emitting, then the dropped points.</summary>
    private Vector2 Position(int i, bool withHead, Vector2 head, out float bornAt)
    {
        if (withHead)
        {
            if (i == 0)
            {
                bornAt = Timing.Time.GameTime;
                return head;
            }
            i--;
        }
        ref var point = ref Point(i);
        bornAt = point.Time;
        return point.Position;
    }

    private readonly record struct TrailPoint(Vector2 Position, float Time);
}
