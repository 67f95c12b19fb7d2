using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;

namespace Korvalis.Replays;

/// <summary>
/// The path of a kept run's first ball, beside its replay: "KVBP", the format version, the
/// checksum of the replay file it belongs to, the count of positions, the positions as
/// <see cref="BallPathRecorder"/> writes them, and a SHA-256 of everything before it. The
/// path is what the run's ball did, not input: it is only drawn (the ghost's ball), never
/// played, and a path that is damaged or belongs to another replay is not read.
/// </summary>
public static class BallPathFile
{
    public const int FormatVersion = 1;

    public const string Extension = ".kvb";

    private const int ChecksumLength = 32;

    private const int HeaderLength = 4 + 2 + ChecksumLength + 4 + 4;

    private static ReadOnlySpan<byte> Magic => "KVBP"u8;

    /// <summary>The checksum a replay file ends with, which names the replay its path belongs to.</summary>
    public static ReadOnlySpan<byte> ReplayChecksum(ReadOnlySpan<byte> replayFile) =>
        replayFile.Length >= ChecksumLength ? replayFile[^ChecksumLength..] : [];

    public static byte[] Encode(ReadOnlySpan<byte> replayFile, int count, ReadOnlySpan<byte> positions)
    {
        byte[] file = new byte[HeaderLength + positions.Length + ChecksumLength];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), FormatVersion);
        ReplayChecksum(replayFile).CopyTo(file.AsSpan(6));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(6 + ChecksumLength), count);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(10 + ChecksumLength), positions.Length);
        positions.CopyTo(file.AsSpan(HeaderLength));
        SHA256.HashData(file.AsSpan(0, file.Length - ChecksumLength), file.AsSpan(file.Length - ChecksumLength));
        return file;
    }

    /// <summary>The positions of the path of the replay file <paramref name="replayFile"/>; null when the path is damaged, of another format or of another replay.</summary>
    public static Vector2[]? Decode(ReadOnlySpan<byte> file, ReadOnlySpan<byte> replayFile)
    {
        if (file.Length < HeaderLength + ChecksumLength || !file[..4].SequenceEqual(Magic))
            return null;
        Span<byte> hash = stackalloc byte[ChecksumLength];
        SHA256.HashData(file[..^ChecksumLength], hash);
        if (!hash.SequenceEqual(file[^ChecksumLength..])
            || BinaryPrimitives.ReadUInt16LittleEndian(file[4..]) != FormatVersion
            || !file.Slice(6, ChecksumLength).SequenceEqual(ReplayChecksum(replayFile)))
            return null;
        int count = BinaryPrimitives.ReadInt32LittleEndian(file[(6 + ChecksumLength)..]);
        int length = BinaryPrimitives.ReadInt32LittleEndian(file[(10 + ChecksumLength)..]);
        var positions = file[HeaderLength..^ChecksumLength];
        return length == positions.Length ? BallPathRecorder.Read(positions, count) : null;
    }
}
