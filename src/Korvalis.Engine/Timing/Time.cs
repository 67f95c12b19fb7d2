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

    private static float s_TimeScale = 1f;

    /// <summary>Seconds of game time since the last frame (the fixed step inside a physics step).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Seconds of real time since the last frame, regardless of the time scale.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Seconds of game time since start-up.</summary>
    public static float GameTime { get; internal set; }

    /// <summary>Seconds of unscaled time since start-up.</summary>
    public static float UnscaledTime { get; internal set; }

    /// <summary>Seconds of real time since start-up (the host's clock; fixed steps in the headless host).</summary>
    public static float RealtimeSinceStartup { get; internal set; }

    private static float s_FixedDeltaTime = 0.02f;

    /// <summary>Length of one physics step in seconds of game time; a step must last some time.</summary>
    public static float FixedDeltaTime
    {
        get => s_FixedDeltaTime;
        set
        {
            // A step of no time would make a frame run steps for ever.
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A physics step must last a positive, finite time.");
            s_FixedDeltaTime = value;
        }
    }

    /// <summary>Game time at the start of the current physics step.</summary>
    public static float FixedTime { get; internal set; }

    /// <summary>Number of frames begun since start-up.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Whether the runtime is inside a physics step right now.</summary>
    public static bool InFixedStep { get; internal set; }

    /// <summary>Factor from real to game time; 0 freezes game time. Negative values are refused.</summary>
    public static float TimeScale
    {
        get => s_TimeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            s_TimeScale = value;
        }
    }

    /// <summary>The frame rate the host aims at; kept for the game's settings, the host decides.</summary>
    public static int TargetFrameRate { get; set; } = FramesPerSecond;

    internal static void Reset()
    {
        s_TimeScale = 1f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        GameTime = 0f;
        UnscaledTime = 0f;
        RealtimeSinceStartup = 0f;
        s_FixedDeltaTime = 0.02f;
        FixedTime = 0f;
        FrameCount = 0;
        InFixedStep = false;
        TargetFrameRate = FramesPerSecond;
    }
}
