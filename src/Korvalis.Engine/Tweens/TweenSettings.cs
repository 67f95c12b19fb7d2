using Korvalis.Engine.Objects;

namespace Korvalis.Engine.Tweens;

/// <summary>Chainable settings for any tween: <c>transform.TweenScale(...).SetEase(Ease.OutBack).SetRealTime()</c>.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Ease = ease;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Delay = MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>Runs the tween <paramref name="loops"/> times (-1: for ever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween is Sequence)
            throw new InvalidOperationException("Sequences do not loop; loop the tweens inside them.");
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Runs the tween on real time, unaffected by the time scale (true), or on game time (false).</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.IsRealTime = realTime;
        return tween;
    }

    public static T SetTag<T>(this T tween, string? tag) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Tag = tag;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Target = target;
        return tween;
    }

    /// <summary>Kills the tween, without completing it, once the object is destroyed.</summary>
    public static T SetLink<T>(this T tween, GameObject? obj) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.LinkedObject = obj;
        return tween;
    }

    /// <summary>Runs when the delay has passed and the start value has been read.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetOnStart(action);
        return tween;
    }

    /// <summary>Runs after every change of the value.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetOnUpdate(action);
        return tween;
    }

    /// <summary>Runs when the tween reaches its end (or is completed); replaces an earlier callback.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetOnComplete(action);
        return tween;
    }

    /// <summary>Runs when the tween is killed.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetOnKill(action);
        return tween;
    }
}
