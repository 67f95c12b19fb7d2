using System.Numerics;

namespace Korvalis.Engine.UI.Animation;

/// <summary>Animates the object's local scale between two values.</summary>
public sealed class UIScaleAnimation : UIAnimation
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    protected override void Apply(float factor) => Transform.LocalScale = from + ((to - from) * factor);
}
