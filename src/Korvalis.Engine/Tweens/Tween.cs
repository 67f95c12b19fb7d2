using Korvalis.Engine.Objects;

namespace Korvalis.Engine.Tweens;

/// <summary>
/// Something that changes over time: a value tween, a shake or a sequence. A tween starts
/// advancing on the frame after it was made, in game time unless <see cref="IsRealTime"/> is set
/// (then it runs on while the time scale is 0). Its start value is read when its delay has passed.
/// A tween linked to a scene object dies, without completing, once that object is destroyed.
/// </summary>
public abstract class Tween
{
    /// <summary>Slack for the float sums of frame times: a tween within it of its end has ended.</summary>
    internal const double EndTolerance = 1e-5;

    private Action? m_OnStart;
    private Action? m_OnUpdate;
    private Action? m_OnComplete;
    private Action? m_OnKill;
    private bool m_Started;

    protected Tween(float duration)
    {
        Duration = MathF.Max(0f, duration);
        CreatedFrame = Timing.Time.FrameCount;
    }

    /// <summary>Length of one run, without the delay.</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay { get; internal set; }

    public Ease Ease { get; internal set; } = Ease.Linear;

    /// <summary>Number of runs; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>Whether the tween runs on unscaled (real) time.</summary>
    public bool IsRealTime { get; internal set; }

    /// <summary>A name shared by tweens that are completed or killed together.</summary>
    public string? Tag { get; internal set; }

    /// <summary>What the tween animates, for killing every tween of a target.</summary>
    public object? Target { get; internal set; }

    /// <summary>The scene object whose destruction kills the tween.</summary>
    public GameObject? LinkedObject { get; internal set; }

    /// <summary>Seconds run so far, the delay included.</summary>
    public double Elapsed { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !IsPaused;

    public bool IsPaused { get; private set; }

    /// <summary>The sequence that drives this tween, or null for a tween the engine drives itself.</summary>
    public Sequence? Parent { get; internal set; }

    internal int CreatedFrame { get; }

    /// <summary>Total length with delay and every loop; infinite for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * Loops);

    internal void SetOnStart(Action? action) => m_OnStart = action;

    internal void SetOnUpdate(Action? action) => m_OnUpdate = action;

    internal void SetOnComplete(Action? action) => m_OnComplete = action;

    internal void SetOnKill(Action? action) => m_OnKill = action;

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
            return;
        if (complete && !IsComplete)
            Complete();
        IsKilled = true;
        m_OnKill?.Invoke();
    }

    /// <summary>Jumps to the end value and runs the completion callback; an endless loop ends on its current cycle's end.</summary>
    public void Complete()
    {
        if (!IsActive)
            return;
        if (Loops < 0)
        {
            EnsureStarted();
            double run = Math.Max(0.0, Elapsed - Delay);
            long cycle = Duration > 0f ? (long)Math.Floor(run / Duration) : 0;
            Apply(cycle, 1f);
            Finish();
            return;
        }
        Goto(FullDuration);
    }

    /// <summary>Advances by a frame's time.</summary>
    internal void Advance(double seconds)
    {
        if (IsPlaying)
            Goto(Elapsed + seconds);
    }

    /// <summary>Puts the tween at a time from its beginning (delay included).</summary>
    internal void Goto(double time)
    {
        if (!IsActive)
            return;
        Elapsed = time;
        double run = time - Delay;
        if (run < -EndTolerance)
            return;
        EnsureStarted();
        if (!IsActive)
            return;
        bool done = Loops >= 0 && time >= FullDuration - EndTolerance;
        if (done)
        {
            Apply(Math.Max(0, Loops - 1), 1f);
        }
        else
        {
            run = Math.Max(0.0, run);
            long cycle = Duration > 0f ? (long)Math.Floor(run / Duration) : 0;
            float fraction = Duration > 0f ? (float)((run - (cycle * (double)Duration)) / Duration) : 1f;
            Apply(cycle, fraction);
        }
        m_OnUpdate?.Invoke();
        if (done)
            Finish();
    }

    private void EnsureStarted()
    {
        if (m_Started)
            return;
        m_Started = true;
        OnStarted();
        m_OnStart?.Invoke();
    }

    private void Finish()
    {
        if (IsComplete)
            return;
        IsComplete = true;
        m_OnComplete?.Invoke();
    }

    /// <summary>Eased progress of a cycle, with yoyo cycles running backwards.</summary>
    protected float EasedProgress(long cycle, float fraction)
    {
        if (LoopType == LoopType.Yoyo && cycle % 2 == 1)
            fraction = 1f - fraction;
        return Easing.Evaluate(Ease, fraction);
    }

    /// <summary>Called once when the delay has passed: read the start value here.</summary>
    protected virtual void OnStarted()
    {
    }

    /// <summary>Shows the tween at a fraction (0..1) of a cycle (0-based).</summary>
    protected abstract void Apply(long cycle, float fraction);
}
