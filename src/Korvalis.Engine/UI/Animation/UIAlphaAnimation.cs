namespace Korvalis.Engine.UI.Animation;

/// <summary>Animates the alpha of the object's widget, or of its panel when it has no widget.</summary>
public sealed class UIAlphaAnimation : UIAnimation
{
    public float from = 1f;
    public float to;

    protected override void Apply(float factor)
    {
        float a = from + ((to - from) * factor);
        if (GetComponent<UIWidget>() is { } widget)
            widget.Alpha = a;
        else if (GetComponent<UIPanel>() is { } panel)
            panel.Alpha = a;
    }
}
