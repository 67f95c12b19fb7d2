using System.Numerics;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.Physics;

/// <summary>
/// Puts its object under the physics world: each step moves it by its velocity, and a
/// dynamic body moves as the first circle collider on its object, bouncing off the obstacles
/// in its path. The result is written into the transform; moving the transform from code
/// moves the body. The body takes part only while the behaviour is enabled and its object active.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private RigidbodyType2D m_BodyType = RigidbodyType2D.Dynamic;

    internal int Slot = -1;

    /// <summary>The circle the body moves as in the current step; found again every step.</summary>
    internal CircleCollider2D? Shape;

    /// <summary>Velocity in world units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Turning speed in degrees per second, counter-clockwise; contacts do not change it.</summary>
    public float AngularVelocity { get; set; }

    public RigidbodyType2D BodyType
    {
        get => m_BodyType;
        set => m_BodyType = value;
    }

    /// <summary>Keeps the body from turning, whatever its angular velocity.</summary>
    public bool FreezeRotation { get; set; }

    /// <summary>The body's position in world space: the transform's x and y.</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
        }
    }

    protected internal override void OnEnable()
    {
        Runtime.Current.Physics.Register(this);
        TellColliders(this);
    }

    protected internal override void OnDisable() => Runtime.Current.Physics.Unregister(this);

    protected internal override void OnDestroy() => TellColliders(null);

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        Slot = -1;
        Shape = null;
    }

    private void TellColliders(Rigidbody2D? body)
    {
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D c)
                c.SetRigidbody(body);
        }
    }
}
