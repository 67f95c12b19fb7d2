/*
 * Holds one runtime's time values in unchecked fields; the setters in Time guard the step length
 * and time scale.
 */
namespace Korvalis.Engine.Timing;

/// <summary>One runtime's clock, behind <see cref="Time"/>.</summary>
internal sealed class Clock
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float GameTime;
    public float UnscaledTime;
    public float RealtimeSinceStartup;
    /// <summary>
    /// Must stay positive and finite; 0.02 makes 50 physics steps per second of game time.
    /// </summary>
    public float FixedDeltaTime = 0.02f;
    public float FixedTime;
    public int FrameCount;
    public bool InFixedStep;
    public float TimeScale = 1f;
    public int TargetFrameRate = Time.FramesPerSecond;
}
