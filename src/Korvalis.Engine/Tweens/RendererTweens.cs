using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Rendering;

namespace Korvalis.Engine.Tweens;

/// <summary>Colour and alpha tweens of sprite renderers; each targets and is linked to the renderer's object.</summary>
public static class RendererTweens
{
    public static Tweener<Color> TweenColor(this SpriteRenderer renderer, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return Tweening.To(() => renderer.Color, c => renderer.Color = c, end, duration).SetTarget(renderer).SetLink(renderer.GameObject);
    }

    public static Tweener<float> TweenAlpha(this SpriteRenderer renderer, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return Tweening.Fade(() => renderer.Color, c => renderer.Color = c, end, duration).SetTarget(renderer).SetLink(renderer.GameObject);
    }
}
