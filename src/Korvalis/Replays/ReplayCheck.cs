namespace Korvalis.Replays;

/// <summary>
/// What playing a replay back made of it: it agreed with its record, it played differently, it
/// was refused before it could be played, or the check gave up.
/// </summary>
public abstract record ReplayCheck
{
    private ReplayCheck()
    {
    }

    /// <summary>The playback reached the recorded result to the bit, in as many frames.</summary>
    /// <param name="PlayDigest">The digest of the play from the first launch on (<see cref="Replays.PlayDigest"/>, in hex): the same for every file of this play, whatever idle frames or idle input it was written down with.</param>
    /// <param name="InputDigest">The digest of the input from the first launch on with the bar's place at that launch, in hex: the same for every file of this run, whatever frames came before the launch.</param>
    public sealed record Agreed(long PlayTimeMs, int Frames, string PlayDigest, string InputDigest) : ReplayCheck;

    /// <summary>
    /// The playback parted from its record. A replay records its input and its end, so where the
    /// two are first seen to part is where one of them ended: the frame (from the level's start,
    /// counting from 1) at which the playback ended while the record went on, or the record's last
    /// frame when the playback went on past it or ended there with another result; and the
    /// physics step of play (counting from 1) that frame ended with.
    /// </summary>
    /// <param name="PlayTimeMs">The time the playback reached, 0 when it never ended.</param>
    /// <param name="Frames">Frames the playback ran.</param>
    public sealed record Differed(long PlayTimeMs, int Frames, int FirstDifferingFrame, int FirstDifferingStep) : ReplayCheck;

    /// <summary>The replay could not be played: damaged, of another version, level or build.</summary>
    public sealed record Refused(string Reason) : ReplayCheck;

    /// <summary>The check gave up (no turn or no end in time), which says nothing of the replay: it may be tried again.</summary>
    public sealed record GaveUp(string Reason) : ReplayCheck;
}
