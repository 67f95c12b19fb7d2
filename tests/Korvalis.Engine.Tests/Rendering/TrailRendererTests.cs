/*
 * Checks the strip a trail leaves behind a moving object: its shape, its ageing, its share of
 * vertices among many trails, and clearing. The constructor sets up one camera and one red trail
 * that lives half a second. MoveFrames then drives the object and the host together, and the tests
 * read the trail's points and the recorded strip from the first pass.
 */
using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Timing;

namespace Korvalis.Engine.Tests.Rendering;

public sealed class TrailRendererTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is there before the first
    /// GameObject is made.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly GameObject m_Ball;
    private readonly TrailRenderer m_Trail;

    public TrailRendererTests()
    {
        new GameObject("camera").AddComponent<Camera>();
        m_Ball = new GameObject("ball");
        m_Trail = m_Ball.AddComponent<TrailRenderer>();
        m_Trail.Time = 0.5f;
        m_Trail.StartWidth = 0.2f;
        m_Trail.EndWidth = 0f;
        m_Trail.StartColor = Color.Red;
        m_Trail.EndColor = Color.Red.WithAlpha(0f);
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Moves before running the frame, so a point is dropped at the new place: ten steps of 0.2
    /// leave points from 0.2 to 2, none at 0.
    /// </summary>
    private void MoveFrames(int frames, float step)
    {
        for (int i = 0; i < frames; i++)
        {
            m_Ball.Transform.Position += new Vector3(step, 0, 0);
            m_Host.RunFrame();
        }
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private DrawPass Pass => m_Host.Render.LastFrame!.Passes[0];

    [Fact]
    public void The_strip_runs_from_the_object_back_to_the_oldest_point_narrowing_and_fading()
    {
        MoveFrames(10, 0.2f);
        Assert.Equal(10, m_Trail.PositionCount);
        AssertNear(new Vector2(2f, 0f), m_Trail.GetPosition(0));

        // Two vertices per point. The object stands on its newest point here, so it adds no pair
        // of its own.
        var mesh = Assert.Single(Pass.Commands);
        Assert.Equal(DrawKind.Strip, mesh.Kind);
        Assert.Null(mesh.Texture);
        Assert.Equal(10 * 2, mesh.VertexCount);
        var v = Pass.Vertices;
        // Newest end: full width across the direction of travel, full colour.
        AssertNear(new Vector2(2f, 0.1f), v[mesh.VertexStart].Position);
        AssertNear(new Vector2(2f, -0.1f), v[mesh.VertexStart + 1].Position);
        Assert.Equal(1f, v[mesh.VertexStart].Color.A, 4);
        // Oldest end: 9 frames old, 0.15 of 0.5 s: 70 % of the width and of the alpha.
        var last = v[mesh.VertexStart + mesh.VertexCount - 1];
        // The last vertex is the lower one of its pair: half of 0.2 × 0.7 is 0.07 below the path.
        Assert.Equal(0.2f, last.Position.X, 4);
        Assert.Equal(-0.07f, last.Position.Y, 4);
        Assert.Equal(0.7f, last.Color.A, 3);
        Assert.Equal(1f, last.Color.R);
    }

    [Fact]
    public void A_crowd_of_trails_shares_the_point_budget_and_each_keeps_both_ends()
    {
        var crowd = new List<TrailRenderer>();
        for (int i = 0; i < 1999; i++)
        {
            var other = new GameObject("ball " + i);
            other.Transform.Position = new Vector3(0f, i * 0.01f, 0f);
            var trail = other.AddComponent<TrailRenderer>();
            trail.Time = 0.5f;
            crowd.Add(trail);
        }
        MoveFrames(10, 0.2f);
        // The vertices of all trails share one list, so the strip is found by the pure red of its
        // first vertex.
        var mine = Pass.Commands.Single(c => Pass.Vertices[c.VertexStart].Color.R == 1f && Pass.Vertices[c.VertexStart].Color.G == 0f);
        // Two thousand trails: the object and the oldest point alone, one quad.
        Assert.Equal(4, mine.VertexCount);
        AssertNear(new Vector2(2f, 0.1f), Pass.Vertices[mine.VertexStart].Position);
        Assert.Equal(0.2f, Pass.Vertices[mine.VertexStart + 2].Position.X, 4);

        // Back to a few trails: every point again.
        foreach (var trail in crowd.Skip(4))
            trail.GameObject.SetActive(false);
        // One more frame is needed, as the strip recorded earlier was thinned for the full crowd.
        MoveFrames(1, 0.2f);
        mine = Pass.Commands.Single(c => Pass.Vertices[c.VertexStart].Color.R == 1f && Pass.Vertices[c.VertexStart].Color.G == 0f);
        Assert.Equal(m_Trail.PositionCount * 2, mine.VertexCount);
    }

    [Fact]
    public void Points_fade_after_their_time_and_stand_still_while_the_clock_does()
    {
        MoveFrames(10, 0.2f);
        // With the time scale at 0, 120 frames pass without ageing a point, though they would be
        // two seconds otherwise.
        Time.TimeScale = 0f;
        m_Host.RunFrames(120);
        Assert.Equal(10, m_Trail.PositionCount);

        Time.TimeScale = 1f;
        // Points dropped at frames 1 to 10; at frame 35 those of frames 1 to 5 are half a second old.
        m_Host.RunFrames(25);
        AssertNear(new Vector2(2f, 0f), m_Trail.GetPosition(0));
        Assert.Equal(5, m_Trail.PositionCount);
        // The newest point was dropped at frame 10 and is now 55 frames old, past its time. One
        // point is still counted, but no strip is drawn.
        m_Host.RunSeconds(0.5f);
        Assert.Equal(1, m_Trail.PositionCount);
        Assert.Empty(Pass.Commands);
    }

    [Fact]
    public void Clear_forgets_the_points_and_a_trail_not_emitting_drops_none()
    {
        MoveFrames(5, 0.2f);
        m_Trail.Clear();
        Assert.Equal(0, m_Trail.PositionCount);
        // Set after Clear, so the moves that follow must leave the count at 0.
        m_Trail.Emitting = false;
        MoveFrames(5, 0.2f);
        Assert.Equal(0, m_Trail.PositionCount);
        Assert.Empty(Pass.Commands);

        m_Trail.Emitting = true;
        // Slower than the minimum distance: only the first point is dropped, the strip reaches the object.
        MoveFrames(3, 0.02f);
        Assert.Equal(1, m_Trail.PositionCount);
        // The object is 0.04 past its only point and gets its own pair, so two pairs make 4
        // vertices.
        Assert.Equal(4, Assert.Single(Pass.Commands).VertexCount);
    }
}
