using System.Numerics;

namespace Korvalis.Engine.Physics;

/// <summary>
/// Decides what a moving body does when its path reaches a collider, in place of a bounce:
/// called inside the step at the moment of touch, with the body's centre there. Return true
/// after setting the body's <see cref="Rigidbody2D.Velocity"/> (the body goes on with it from
/// that point); return false to let the body pass. Either way the collider is not tested
/// again for that body until the next step, and no contact event is raised for it.
/// </summary>
public delegate bool SweepRedirect(Rigidbody2D body, Vector2 position);
