namespace Korvalis.Engine.Timing;

/// <summary>
/// The game clock. Scaled time stands still at time scale 0; unscaled and real time do not.
/// The runtime advances it once per frame and once per physics step; inside a physics step
/// <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public static class Time
{
    /// <summary>Longest frame the clock accepts; longer frames are clamped so physics cannot spiral.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>The frames a second the game is made for: the headless host's clock, the window's aim, and what replays and their limits count in.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>Seconds of game time since the last frame (the fixed step inside a physics step).</summary>
    public static float DeltaTime
    {
        get => Runtime.Current.Clock.DeltaTime;
        internal set => Runtime.Current.Clock.DeltaTime = value;
    }

    /// <summary>Seconds of real time since the last frame, regardless of the time scale.</summary>
    public static float UnscaledDeltaTime
    {
        get => Runtime.Current.Clock.UnscaledDeltaTime;
        internal set => Runtime.Current.Clock.UnscaledDeltaTime = value;
    }

    /// <summary>Seconds of game time since start-up.</summary>
    public static float GameTime
    {
        get => Runtime.Current.Clock.GameTime;
        internal set => Runtime.Current.Clock.GameTime = value;
    }

    /// <summary>Seconds of unscaled time since start-up.</summary>
    public static float UnscaledTime
    {
        get => Runtime.Current.Clock.UnscaledTime;
        internal set => Runtime.Current.Clock.UnscaledTime = value;
    }

    /// <summary>Seconds of real time since start-up (the host's clock; fixed steps in the headless host).</summary>
    public static float RealtimeSinceStartup
    {
        get => Runtime.Current.Clock.RealtimeSinceStartup;
        internal set => Runtime.Current.Clock.RealtimeSinceStartup = value;
    }

    /// <summary>Length of one physics step in seconds of game time; a step must last some time.</summary>
    public static float FixedDeltaTime
    {
        get => Runtime.Current.Clock.FixedDeltaTime;
        set
        {
            // A step of no time would make a frame run steps for ever.
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A physics step must last a positive, finite time.");
            Runtime.Current.Clock.FixedDeltaTime = value;
        }
    }

    /// <summary>Game time at the start of the current physics step.</summary>
    public static float FixedTime
    {
        get => Runtime.Current.Clock.FixedTime;
        internal set => Runtime.Current.Clock.FixedTime = value;
    }

    /// <summary>Number of frames begun since start-up.</summary>
    public static int FrameCount
    {
        get => Runtime.Current.Clock.FrameCount;
        internal set => Runtime.Current.Clock.FrameCount = value;
    }

    /// <summary>Whether the runtime is inside a physics step right now.</summary>
    public static bool InFixedStep
    {
        get => Runtime.Current.Clock.InFixedStep;
        internal set => Runtime.Current.Clock.InFixedStep = value;
    }

    /// <summary>Factor from real to game time; 0 freezes game time. Negative values are refused.</summary>
    public static float TimeScale
    {
        get => Runtime.Current.Clock.TimeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            Runtime.Current.Clock.TimeScale = value;
        }
    }

    /// <summary>The frame rate the host aims at; kept for the game's settings, the host decides.</summary>
    public static int TargetFrameRate
    {
        get => Runtime.Current.Clock.TargetFrameRate;
        set => Runtime.Current.Clock.TargetFrameRate = value;
    }
}
