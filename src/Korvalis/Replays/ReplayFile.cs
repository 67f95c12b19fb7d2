using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine.Storage;
using Korvalis.Engine.Timing;

namespace Korvalis.Replays;

/// <summary>
/// The replay file: "KVRP", the format version, the simulation version, the run ticket the game
/// server gave the run (empty when it had none), the level, the run's set-up, its result, its
/// frames, and a SHA-256 of everything before it. Files of format 1, from before run tickets,
/// read with no ticket. A file that is not a replay, is damaged, or comes from another format or
/// simulation version is refused with a message that says which, and is never played.
/// </summary>
public static class ReplayFile
{
    /// <summary>The version of this file layout: 2 added the run ticket.</summary>
    public const int FormatVersion = 2;

    /// <summary>The layout before run tickets, which this build still reads.</summary>
    private const int UnticketedFormat = 1;

    /// <summary>The longest run ticket a file may carry, in characters.</summary>
    public const int MaxTicketLength = 64;

    /// <summary>
    /// The version of the simulation replays play back on. Raise it whenever a change makes the
    /// same input give another run (physics, rules, timing), so old replays are refused.
    /// </summary>
    public const int SimulationVersion = 4;

    public const string Extension = ".kvr";

    /// <summary>
    /// The most frames a replay file may hold: a day of play. Equal frames cost a
    /// few bytes however many there are, and playing a run lays out all of its frames, so a small
    /// file claiming billions of them is refused here rather than run out of memory.
    /// </summary>
    public const int MaxFrames = 24 * 60 * 60 * Time.FramesPerSecond;

    /// <summary>
    /// The most bytes a replay file may hold: its set-up and the most frames, each as long as a
    /// frame can be written (a count, the flags, a frame time and a move). A longer file is not read.
    /// </summary>
    public const int MaxFileLength = 1024 + (MaxFrames * (Varint.MaxBytes + 1 + 4 + 4));

    private static ReadOnlySpan<byte> Magic => "KVRP"u8;

    private const int ChecksumLength = 32;

    public static byte[] Encode(RunReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.Ticket.Length > MaxTicketLength)
            throw new ArgumentException("A run ticket holds at most " + Text(MaxTicketLength) + " characters.", nameof(replay));
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)FormatVersion);
            w.Write((ushort)replay.SimulationVersion);
            w.Write(replay.Ticket);
            w.Write((byte)replay.LevelType);
            w.Write(replay.Level);
            w.Write(replay.NoItems);
            w.Write((byte)replay.StageDigest.Length);
            w.Write(replay.StageDigest);
            w.Write(replay.BarSprite);
            w.Write(replay.BallSkin);
            w.Write(replay.StartAccumulator);
            w.Write(replay.Result.Cleared);
            w.Write(replay.Result.PlayTime);
            w.Write((byte)replay.Result.Stars);
            w.Write(replay.FrameCount);
            w.Write(replay.Frames.Length);
            w.Write(replay.Frames);
        }
        byte[] body = stream.ToArray();
        byte[] file = new byte[body.Length + ChecksumLength];
        body.CopyTo(file, 0);
        SHA256.HashData(body, file.AsSpan(body.Length));
        return file;
    }

    /// <summary>Reads a replay; on refusal <paramref name="problem"/> says why in one sentence.</summary>
    public static RunReplay? Decode(ReadOnlySpan<byte> file, out string? problem)
    {
        if (file.Length < Magic.Length + 4 + ChecksumLength || !file[..Magic.Length].SequenceEqual(Magic))
        {
            problem = "This is not a replay file.";
            return null;
        }
        var body = file[..^ChecksumLength];
        Span<byte> hash = stackalloc byte[ChecksumLength];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(file[^ChecksumLength..]))
        {
            problem = "The replay file is damaged: its checksum does not match.";
            return null;
        }
        int format = BinaryPrimitives.ReadUInt16LittleEndian(body[4..]);
        if (format is not (FormatVersion or UnticketedFormat))
        {
            problem = "The replay file has format " + Text(format) + "; this build reads format " + Text(FormatVersion) + ".";
            return null;
        }
        int simulation = BinaryPrimitives.ReadUInt16LittleEndian(body[6..]);
        if (simulation != SimulationVersion)
        {
            problem = "The replay was made by simulation version " + Text(simulation) + "; this build plays version " + Text(SimulationVersion) + ", so it would not play the same.";
            return null;
        }
        try
        {
            var r = new ReplayBodyReader(body[8..]);
            string ticket = format == UnticketedFormat ? "" : r.ReadString();
            if (ticket.Length > MaxTicketLength)
                throw new InvalidDataException("the run ticket is too long");
            var type = (LevelType)r.ReadByte();
            int level = r.ReadInt32();
            bool noItems = r.ReadBoolean();
            byte[] digest = r.ReadBytes(r.ReadByte());
            string bar = r.ReadString();
            int ball = r.ReadInt32();
            double accumulator = r.ReadDouble();
            var result = new ReplayResult(r.ReadBoolean(), r.ReadSingle(), r.ReadByte());
            int frames = r.ReadInt32();
            byte[] data = r.ReadBytes(r.ReadInt32());
            // A level of the player's has no number: its runs are kept under the saved level's ID.
            bool levelKnown = type == LevelType.Custom ? level == 0 : type is LevelType.Normal or LevelType.Event && level >= 1;
            if (!levelKnown || frames < 0 || !r.AtEnd)
                throw new InvalidDataException("the values do not make a replay");
            if (frames > MaxFrames)
            {
                problem = "The replay holds " + Text(frames) + " frames, more than the " + Text(MaxFrames) + " of a day of play.";
                return null;
            }
            // The clock banks less than a frame's time between steps; more would be stepped at once, all of it in the first frame.
            if (!double.IsFinite(accumulator) || accumulator < 0 || accumulator > Time.MaximumDeltaTime)
            {
                problem = "The replay file is damaged: its physics clock starts with " + accumulator.ToString(CultureInfo.InvariantCulture) + " s banked, not the part of a frame it can hold.";
                return null;
            }
            if (!float.IsFinite(result.PlayTime) || result.PlayTime < 0 || result.Stars > 3)
            {
                problem = "The replay file is damaged: its result of " + result.PlayTime.ToString(CultureInfo.InvariantCulture) + " s and " + Text(result.Stars) + " stars cannot be.";
                return null;
            }
            problem = null;
            return new RunReplay
            {
                SimulationVersion = simulation,
                Ticket = ticket,
                LevelType = type,
                Level = level,
                NoItems = noItems,
                StageDigest = digest,
                BarSprite = bar,
                BallSkin = ball,
                StartAccumulator = accumulator,
                Result = result,
                FrameCount = frames,
                Frames = data,
            };
        }
        catch (InvalidDataException)
        {
            problem = "The replay file is damaged: its contents do not read as a replay.";
            return null;
        }
    }

    /// <summary>
    /// A digest of the run a file holds, whatever ticket it carries: two files of one run (the
    /// same set-up, frames and result) have the same digest, so a run is scored only once. The
    /// looks of the ball and the bar play no part in a run, and equal frames may be grouped in
    /// more than one way, so the digest leaves the looks out and takes the frames as the
    /// recorder groups them: a downloaded run with another skin or regrouped frames is the same run.
    /// </summary>
    public static byte[] RunDigest(RunReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        return SHA256.HashData(Encode(replay with { Ticket = "", BarSprite = "", BallSkin = 0, Frames = Regrouped(replay) }));
    }

    /// <summary>The replay's frames as the recorder writes them; as they stand when they do not read as its frame count, which never plays back.</summary>
    private static byte[] Regrouped(RunReplay replay)
    {
        var frames = new ReplayFrames(replay.Frames);
        var recorder = new ReplayRecorder();
        for (int i = 0; i < replay.FrameCount; i++)
        {
            if (!frames.Next())
                return replay.Frames;
            recorder.BeginFrame(frames.FrameTime);
            recorder.Moved(frames.MoveX);
            if (frames.Launched)
                recorder.Launched();
        }
        return frames.Next() ? replay.Frames : recorder.Finish();
    }

    /// <summary>Reads a replay file; on refusal <paramref name="problem"/> names the file and says why.</summary>
    public static RunReplay? Load(string path, out string? problem)
    {
        byte[] bytes;
        try
        {
            bytes = DataFile.ReadAllBytes(path, MaxFileLength);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "The replay " + path + " cannot be read: " + e.Message;
            return null;
        }
        var replay = Decode(bytes, out problem);
        if (problem is not null)
            problem = path + ": " + problem;
        return replay;
    }

    /// <summary>Writes a replay through a temporary file; false when it could not be written.</summary>
    public static bool Save(RunReplay replay, string path) => Write(Encode(replay), path);

    /// <summary>Writes a file of the replays folder through a temporary file, so a failed write leaves any older file whole; false when it could not be written.</summary>
    public static bool Write(byte[] contents, string path)
    {
        ArgumentNullException.ThrowIfNull(contents);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            Engine.Storage.AtomicFile.Write(path, contents);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Warning("The replay " + path + " could not be written: " + e.Message);
            return false;
        }
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
