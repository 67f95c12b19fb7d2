namespace Korvalis.Engine.Physics;

/// <summary>How the physics world moves a rigid body.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by its velocity and by contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or by code; contacts do not push it.</summary>
    Kinematic,

    /// <summary>Never moves by itself.</summary>
    Static,
}
