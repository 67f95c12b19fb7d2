using System.Diagnostics;
using Korvalis.Engine;
using Korvalis.Engine.Timing;

namespace Korvalis.Core;

/// <summary>
/// One frame of waiting for an answer from a worker thread (the cloud backend, the games
/// service). Such an answer comes in real time, so while a routine waits for it the frame is
/// made to last at least its own length of real time: in a window, where frames already take
/// their time, this costs nothing; in the headless host, whose clock would otherwise race ahead
/// of the worker and spend minutes of game time on a wait of milliseconds, it keeps the game's
/// clock with the worker's, so runs that wait on a worker end the same way every time.
/// </summary>
/// <remarks>Main thread only. However many routines wait in one frame, it is stretched once.</remarks>
public static class BackendWait
{
    /// <summary>The longest a frame is stretched, whatever its reported length.</summary>
    private const double MaxStretchSeconds = 0.1;

    /// <summary>
    /// Whether the current runtime's waiting frames last their own length of real time (the
    /// default) or a short slice of it. A replay check takes the slice: the replay sets the banked
    /// game time when its level begins, so how many frames the start-up's reads took changes
    /// nothing of the run, and the check need not wait a whole frame for each answer.
    /// </summary>
    public static bool Stretches
    {
        get => S.Stretches;
        set => S.Stretches = value;
    }

    /// <summary>The longest a waiting frame lasts in a runtime that does not stretch its waits: long enough for a worker's answer to come in a few frames.</summary>
    private static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(1);

    /// <summary>
    /// Yield the result from a routine to wait one frame; call it once per waiting frame, with
    /// <paramref name="answered"/> saying whether what the routine waits for has come. A runtime
    /// that does not stretch its waits ends the frame's wait as soon as it has, or after a slice.
    /// </summary>
    public static object? Frame(Func<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        if (!S.Stretches)
        {
            SpinWait.SpinUntil(answered, Slice);
            return null;
        }
        int frame = Time.FrameCount;
        if (frame == S.LastFrame)
            return null;
        double since = S.LastFrame == frame - 1 ? S.Clock.Elapsed.TotalSeconds - S.LastWaitEnd : 0;
        double behind = Math.Min(Time.UnscaledDeltaTime, MaxStretchSeconds) - since;
        if (behind > 0)
            Thread.Sleep(TimeSpan.FromSeconds(behind));
        S.LastFrame = frame;
        S.LastWaitEnd = S.Clock.Elapsed.TotalSeconds;
        return null;
    }

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of BackendWait.</summary>
    private sealed class State
    {
        public readonly Stopwatch Clock = Stopwatch.StartNew();
        public int LastFrame = -1;
        public double LastWaitEnd;
        public bool Stretches = true;
    }
}
