using Korvalis.Engine.Objects;
using Korvalis.Engine.Physics;

namespace Korvalis.Game;

/// <summary>
/// One of the three walls around the field. Its sprite box is what the game tests balls
/// against every physics step; should the wall ever carry a collider, a ball that touches
/// it has its direction mirrored away from it.
/// </summary>
public sealed class Wall : Behaviour
{
    public enum Type
    {
        Top = 0,
        Left = 1,
        Right = 2,
        None = 3,
    }

    public Type type = Type.None;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var ball = collision.GameObject.GetComponent<Ball>();
        if (ball is null)
            return;
        var d = ball.GetDirection();
        d = type switch
        {
            Type.Top => new(d.X, -d.Y),
            Type.Left or Type.Right => new(-d.X, d.Y),
            _ => d,
        };
        ball.SetDirection(d);
    }
}
