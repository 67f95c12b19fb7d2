using Korvalis.Core;
using Korvalis.Data;

namespace Korvalis.Replays;

/// <summary>
/// One recorded run of a level: what the simulation needs to play it again exactly (its
/// version, the level and a digest of its stage rows, the start of the physics clock, the
/// skins whose sprite boxes the rules test, and the input of every frame) and the result the
/// run reached. The frames are kept encoded; <see cref="ReplayFrames"/> reads them. A record, so
/// a run with one thing changed is <c>run with { ... }</c>.
/// </summary>
public sealed record RunReplay
{
    public required int SimulationVersion { get; init; }

    /// <summary>
    /// The run ticket the game server gave this run when it began (or when it was sent, for a
    /// run played offline); empty when it has none. It plays no part in the simulation.
    /// </summary>
    public string Ticket { get; init; } = "";

    public required LevelType LevelType { get; init; }

    public required int Level { get; init; }

    /// <summary>Whether the event level ran without drop items (no video was ready).</summary>
    public required bool NoItems { get; init; }

    /// <summary>A digest of the level's settings, rows and drop items, as <see cref="StageDigest"/> makes it.</summary>
    public required byte[] StageDigest { get; init; }

    public required string BarSprite { get; init; }

    public required int BallSkin { get; init; }

    /// <summary>The game time the physics clock had banked but not stepped when the level began.</summary>
    public required double StartAccumulator { get; init; }

    public required int FrameCount { get; init; }

    /// <summary>The frames, run-length encoded as <see cref="ReplayRecorder"/> writes them.</summary>
    public required byte[] Frames { get; init; }

    public required ReplayResult Result { get; init; }

    /// <summary>The result to compare runs by: a clear beats a failure, then fewer seconds, then more stars; on the event level a longer run wins.</summary>
    public bool Beats(RunReplay other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (LevelType == LevelType.Event)
            return Result.PlayTime > other.Result.PlayTime;
        if (Result.Cleared != other.Result.Cleared)
            return Result.Cleared;
        if (Result.PlayTime != other.Result.PlayTime)
            return Result.PlayTime < other.Result.PlayTime;
        return Result.Stars > other.Result.Stars;
    }
}
