/*
 * Builds tweens by handing Tweening.To a getter and setter over the live property, then tying the
 * result to the component and its GameObject.
 */
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Tweens;

namespace Korvalis.Engine.UI;

/// <summary>Colour and alpha tweens of widgets and panels; each targets and is linked to the widget's object.</summary>
public static class WidgetTweens
{
    /// <summary>
    /// Writes the whole colour, alpha included, so a TweenAlpha running on the same widget would
    /// compete with it for the A channel.
    /// </summary>
    public static Tweener<Color> TweenColor(this UIWidget widget, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(widget);
        return Tweening.To(() => widget.Color, c => widget.Color = c, end, duration).SetTarget(widget).SetLink(widget.GameObject);
    }

    public static Tweener<float> TweenAlpha(this UIWidget widget, float end, float duration)
    {
        // Without this check, a null widget would fail only after Tweening.To had been called.
        ArgumentNullException.ThrowIfNull(widget);
        return Tweening.To(() => widget.Alpha, a => widget.Alpha = a, end, duration).SetTarget(widget).SetLink(widget.GameObject);
    }

    /// <summary>
    /// Changes only the panel's own alpha; widgets beneath keep their Alpha and fade through
    /// FinalColor.
    /// </summary>
    public static Tweener<float> TweenAlpha(this UIPanel panel, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(panel);
        return Tweening.To(() => panel.Alpha, a => panel.Alpha = a, end, duration).SetTarget(panel).SetLink(panel.GameObject);
    }
}
