/*
 * Maps the eased factor from the base class's update linearly onto each colour channel, alpha
 * included, and overwrites the widget's colour; without a widget, only the timing runs.
 */
using Korvalis.Engine.Mathematics;

namespace Korvalis.Engine.UI.Animation;

/// <summary>Animates the colour of the object's widget between two colours.</summary>
public sealed class UIColorAnimation : UIAnimation
{
    public Color from = Color.White;
    public Color to = Color.White;

    protected override void Apply(float factor)
    {
        if (GetComponent<UIWidget>() is { } widget)
        {
            // The factor is not clamped here, so an overshooting ease extrapolates: from 0.2 to
            // 0.6 at factor 1.1 computes 0.64.
            widget.Color = new Color(
                from.R + ((to.R - from.R) * factor),
                from.G + ((to.G - from.G) * factor),
                from.B + ((to.B - from.B) * factor),
                from.A + ((to.A - from.A) * factor));
        }
    }
}
