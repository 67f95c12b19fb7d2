using System.Numerics;
using Korvalis.Engine.Mathematics;

namespace Korvalis.Engine.Tweens;

/// <summary>
/// Makes tweens and handles them by tag or target. Every tween made here is driven by the
/// running runtime's <see cref="TweenSystem"/> until it completes or is killed (or until a
/// sequence takes it over).
/// </summary>
public static class Tweening
{
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tweener<float>(getter, setter, end, duration, Mathf.LerpUnclamped));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tweener<Vector2>(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t)));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tweener<Vector3>(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t)));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new Tweener<Color>(getter, setter, end, duration, LerpColor));

    /// <summary>Fades the alpha of a colour read and written through the accessors, keeping its other channels live.</summary>
    public static Tweener<float> Fade(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().A, a => setter(getter() with { A = a }), endAlpha, duration);
    }

    /// <summary>
    /// Shakes a vector about its value at the start. <paramref name="vibrato"/> is the number of
    /// swings per second, <paramref name="randomness"/> how far (degrees, 0 to 180) each swing may turn
    /// from the opposite of the last; with <paramref name="fadeOut"/> the swings shrink to nothing.
    /// </summary>
    public static ShakeTweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var system = TweenSystem.Current;
        var tween = new ShakeTweener(getter, setter, duration, strength, vibrato, randomness, fadeOut, system.NextSeed());
        system.Add(tween);
        return tween;
    }

    /// <summary>An empty sequence to fill with tweens, intervals and callbacks.</summary>
    public static Sequence Sequence()
    {
        var sequence = new Sequence();
        TweenSystem.Current.Add(sequence);
        return sequence;
    }

    /// <summary>A tween that only waits, then completes (for a delayed callback).</summary>
    public static Sequence Delay(float seconds, Action callback) => Sequence().AppendInterval(seconds).AppendCallback(callback);

    /// <summary>Number of live tweens with the tag.</summary>
    public static int CountWithTag(string tag) => Matching(t => t.Tag == tag).Count;

    /// <summary>Completes every live tween with the tag at once; returns how many.</summary>
    public static int Complete(string tag)
    {
        var list = Matching(t => t.Tag == tag);
        foreach (var t in list)
            t.Complete();
        return list.Count;
    }

    /// <summary>Kills every live tween with the tag (completing it first when asked); returns how many.</summary>
    public static int Kill(string tag, bool complete = false)
    {
        var list = Matching(t => t.Tag == tag);
        foreach (var t in list)
            t.Kill(complete);
        return list.Count;
    }

    /// <summary>Kills every live tween of a target (completing it first when asked); returns how many.</summary>
    public static int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var list = Matching(t => ReferenceEquals(t.Target, target));
        foreach (var t in list)
            t.Kill(complete);
        return list.Count;
    }

    private static List<Tween> Matching(Func<Tween, bool> match)
    {
        var list = new List<Tween>();
        if (!Runtime.Exists)
            return list;
        foreach (var t in TweenSystem.Current.All)
        {
            if (t.IsActive && t.Parent is null && match(t))
                list.Add(t);
        }
        return list;
    }

    private static Tweener<T> Add<T>(Tweener<T> tween)
    {
        TweenSystem.Current.Add(tween);
        return tween;
    }

    private static Color LerpColor(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}
