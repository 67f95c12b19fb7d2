namespace Korvalis.Server.World;

/// <summary>
/// A clear of a world level its replay proved: its time, the replay, the digest of the file's
/// frames, and the digests of the play its check saw and of the input from the launch on (each
/// the same for every file of that play, whatever came before the launch).
/// </summary>
internal sealed record ProvenClear(long TimeMs, byte[] Replay, byte[] RunDigest, byte[] PlayDigest, byte[] InputDigest);
