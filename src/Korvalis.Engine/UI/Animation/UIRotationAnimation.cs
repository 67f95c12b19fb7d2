namespace Korvalis.Engine.UI.Animation;

/// <summary>Animates the object's local z rotation between two angles in degrees; 0 to -360 looping spins it clockwise.</summary>
public sealed class UIRotationAnimation : UIAnimation
{
    public float from;
    public float to = -360f;

    protected override void Apply(float factor) => Transform.LocalRotation = from + ((to - from) * factor);
}
