using System.Numerics;

namespace Korvalis.Engine.Physics;

/// <summary>
/// Decides what a moving body does when its path reaches a collider, in place of a bounce:
/// called inside the step at the moment of touch, with the body's centre there. Set the body's
/// <see cref="Rigidbody2D.Velocity"/> to send it on from that point, or leave it to let the body
/// pass. Either way the collider is not tested again for that body until the next step, and no
/// contact event is raised for it.
/// </summary>
public delegate void SweepRedirect(Rigidbody2D body, Vector2 position);
