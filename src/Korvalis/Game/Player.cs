using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;

namespace Korvalis.Game;

/// <summary>
/// The bar. It follows the finger along x, carries the balls held on it, and sends a ball
/// that comes down onto it away from a pivot below its centre.
/// </summary>
/// <remarks>The bar has no collider: the game tests its sprite box against the balls and
/// the items once per physics step.</remarks>
public sealed class Player : Behaviour
{
    private readonly List<Ball> m_AttachBalls = [];
    private SpriteRenderer m_Sprite = null!;

    /// <summary>The renderer whose world box is the bar's box.</summary>
    public SpriteRenderer Sprite => m_Sprite;

    /// <summary>The world box of the bar's sprite.</summary>
    public Bounds bounds => m_Sprite.Bounds;

    public IReadOnlyList<Ball> AttachBalls => m_AttachBalls;

    /// <summary>Moves the bar and every ball held on it by <paramref name="diffX"/> along x.</summary>
    public void MoveX(float diffX)
    {
        Transform.Position += new Vector3(diffX, 0f, 0f);
        for (int i = 0; i < m_AttachBalls.Count; i++)
            m_AttachBalls[i].Transform.Position += new Vector3(diffX, 0f, 0f);
    }

    public void AttachBall(Ball ball) => m_AttachBalls.Add(ball);

    public void DetachAllBalls() => m_AttachBalls.Clear();

    /// <summary>The direction a ball at <paramref name="point"/> leaves the bar with.</summary>
    public Vector2 GetReflectionDir(Vector3 point)
    {
        var p = Transform.Position;
        return Reflection.FromBar(new Vector2(p.X, p.Y), new Vector2(point.X, point.Y));
    }

    public bool CheckIntersects(Bounds bound) => m_Sprite.Bounds.Intersects(bound);

    protected override void Awake() => m_Sprite = GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!;
}
