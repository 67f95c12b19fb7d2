using System.Globalization;
using Korvalis.Data;

namespace Korvalis.Replays;

/// <summary>
/// Checks replays in this process: each playback is a plain call into a headless game of its
/// own (<see cref="ReplaySimulation"/>) with the real stage tables, physics and rules, on a thread
/// of its own, away from the player's profile and from any game running beside it. At most
/// <see cref="Parallel"/> playbacks run at once; a playback that runs past its time is given up,
/// and so is one that waits that long for a turn (<see cref="ReplayCheck.GaveUp"/>: the replay
/// may be checked again later). The stage tables and the start-up's remote tables are read once
/// and shared by every playback.
/// </summary>
public sealed class InProcessReplayCheck(int parallel = 1, double seconds = InProcessReplayCheck.DefaultSeconds)
{
    /// <summary>Real seconds a playback may take before it is given up.</summary>
    public const double DefaultSeconds = 30;

    private readonly SemaphoreSlim m_Turns = new(Math.Max(1, parallel));
    private readonly Lazy<CheckTables> m_Tables = new(ReplaySimulation.ReadTables, LazyThreadSafetyMode.ExecutionAndPublication);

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
                return new ReplayCheck.GaveUp("the replay check is busy: no turn came within " + seconds.ToString(CultureInfo.InvariantCulture) + " s.");
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new ReplayCheck.GaveUp(ReplaySimulation.CalledOff);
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
    /// Reads the stage tables and plays a minute of the event level on each of the
    /// <see cref="Parallel"/> turns ahead of the first checks, so that they find the game's code
    /// compiled by the just-in-time compiler. Checks that come meanwhile wait their turn.
    /// </summary>
    public Task WarmUpAsync() => Task.WhenAll(Enumerable.Range(0, Parallel).Select(_ => WarmOneAsync()));

    private async Task WarmOneAsync()
    {
        await m_Turns.WaitAsync().ConfigureAwait(false);
        try
        {
            await Task.Factory.StartNew(() =>
            {
                _ = m_Tables.Value;
                ReplaySimulation.WarmUp();
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).ConfigureAwait(false);
        }
        finally
        {
            m_Turns.Release();
        }
    }

    private ReplayCheck Play(byte[] replay, string? levelCode, CancellationToken cancel)
    {
        try
        {
            return ReplaySimulation.Play(replay, levelCode, seconds, m_Tables.Value, cancel);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The game's own code cannot throw this far (the runtime keeps what behaviours throw),
            // so this is the check failing, which says nothing of the replay.
            return new ReplayCheck.GaveUp("the replay could not be played: " + e.Message);
        }
    }
}
