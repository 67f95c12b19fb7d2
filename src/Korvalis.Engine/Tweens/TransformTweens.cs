using System.Numerics;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.Tweens;

/// <summary>Tweens of a transform's position, scale and rotation; each targets and is linked to the transform's object.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenMove(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Own(Tweening.To(() => transform.Position, v => transform.Position = v, end, duration), transform);
    }

    public static Tweener<Vector3> TweenLocalMove(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Own(Tweening.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration), transform);
    }

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Own(Tweening.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration), transform);
    }

    public static Tweener<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        TweenScale(transform, new Vector3(end, end, end), duration);

    /// <summary>Turns the local z rotation to <paramref name="endDegrees"/> by plain interpolation of the angle, so 360 more is one full turn.</summary>
    public static Tweener<float> TweenRotate(this Transform transform, float endDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Own(Tweening.To(() => transform.LocalRotation, v => transform.LocalRotation = v, endDegrees, duration), transform);
    }

    /// <summary>Shakes the local position about where it is (see <see cref="Tweening.Shake"/>).</summary>
    public static ShakeTweener TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Own(Tweening.Shake(() => transform.LocalPosition, v => transform.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut), transform);
    }

    /// <summary>Kills the tweens that target the transform.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tweening.KillTarget(transform, complete);

    private static T Own<T>(T tween, Transform transform) where T : Tween =>
        tween.SetTarget(transform).SetLink(transform.GameObject);
}
