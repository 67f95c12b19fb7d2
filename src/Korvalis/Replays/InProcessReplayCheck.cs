using System.Collections.Concurrent;
using System.Globalization;

namespace Korvalis.Replays;

/// <summary>
/// Checks replays in this process: each playback runs in a <see cref="ReplaySandbox"/>, a
/// headless game of its own with the real stage tables, physics and rules, on a thread of its
/// own, away from the player's profile and from any game running beside it. At most
/// <see cref="Parallel"/> playbacks run at once (a sandbox each, kept for the next one); a
/// playback that runs past its time is given up, and so is one that waits that long for a turn
/// (<see cref="ReplayCheck.GaveUp"/>: the replay may be checked again later).
/// </summary>
public sealed class InProcessReplayCheck(int parallel = 1, double seconds = InProcessReplayCheck.DefaultSeconds)
{
    /// <summary>Real seconds a playback may take before it is given up.</summary>
    public const double DefaultSeconds = 30;

    private readonly SemaphoreSlim m_Turns = new(Math.Max(1, parallel));
    private readonly ConcurrentBag<ReplaySandbox> m_Idle = [];

    /// <summary>Playbacks that may run at once.</summary>
    public int Parallel { get; } = Math.Max(1, parallel);

    /// <summary>Plays a replay back; <paramref name="cancel"/> calls the check off, waiting or playing (it then gave up).</summary>
    public Task<ReplayCheck> PlayBackAsync(byte[] replay, CancellationToken cancel = default) => PlayBackAsync(replay, null, cancel);

    /// <summary>Plays a replay back, a run of a level of a player's on the level of <paramref name="levelCode"/>; <paramref name="cancel"/> calls the check off, waiting or playing (it then gave up).</summary>
    public async Task<ReplayCheck> PlayBackAsync(byte[] replay, string? levelCode, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(replay);
        try
        {
            if (!await m_Turns.WaitAsync(TimeSpan.FromSeconds(seconds), cancel).ConfigureAwait(false))
                return new ReplayCheck(false, 0, 0, "the replay check is busy: no turn came within " + Text(seconds) + " s.") { GaveUp = true };
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new ReplayCheck(false, 0, 0, ReplaySimulation.CalledOff) { GaveUp = true };
        }
        try
        {
            return await Task.Factory.StartNew(() => Play(replay, levelCode, cancel), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).ConfigureAwait(false);
        }
        finally
        {
            m_Turns.Release();
        }
    }

    /// <summary>
    /// Makes every sandbox ahead of the first checks and plays a minute of the event level in
    /// each, so the first checks find the game's code loaded and compiled (a new sandbox otherwise
    /// spends about a second on that in its first check). Checks that come meanwhile wait their turn.
    /// </summary>
    public Task WarmUpAsync() => Task.WhenAll(Enumerable.Range(0, Parallel).Select(_ => WarmOneAsync()));

    private async Task WarmOneAsync()
    {
        await m_Turns.WaitAsync().ConfigureAwait(false);
        try
        {
            await Task.Factory.StartNew(() =>
            {
                var sandbox = new ReplaySandbox();
                sandbox.WarmUp();
                m_Idle.Add(sandbox);
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).ConfigureAwait(false);
        }
        finally
        {
            m_Turns.Release();
        }
    }

    private ReplayCheck Play(byte[] replay, string? levelCode, CancellationToken cancel)
    {
        var sandbox = m_Idle.TryTake(out var idle) ? idle : new ReplaySandbox();
        try
        {
            var check = sandbox.Play(replay, levelCode, seconds, cancel);
            m_Idle.Add(sandbox);
            return check;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The game's own code cannot throw this far (the runtime keeps what behaviours throw), so
            // this is the sandbox failing, which says nothing of the replay. It is dropped, so the
            // next check starts afresh.
            return new ReplayCheck(false, 0, 0, "the replay could not be played: " + e.Message) { GaveUp = true };
        }
    }

    private static string Text(double n) => n.ToString(CultureInfo.InvariantCulture);
}
