/*
 * Feeds the replay reader bodies that are wrong on purpose but carry a correct SHA-256, so the
 * checks behind the checksum are the ones put to work. Body records 40 frames, encodes them with
 * the sample set-up and drops the checksum; a crafted row or Vary then changes a copy, Sealed
 * hashes it anew and ReplayFile.Decode judges it. The table pins exact refusal messages, while the
 * seeded loop checks what must hold for an accepted variant. The offsets are worked out by hand
 * from the sample's field widths, so a change to the sample or the file format has to be followed
 * here.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Korvalis.Engine.Timing;
using Korvalis.Replays;

namespace Korvalis.Tests.Replays;

/// <summary>
/// Crafted replay bodies under a valid checksum: whatever the body says, the reader refuses it
/// with its own reason or returns a replay whose values can be played, and never fails otherwise.
/// </summary>
public sealed class ReplayFileFuzzTests
{
    /// <summary>Where the values of <see cref="ReplayFileTests.Sample"/> lie in its body: after "KVRP", the two versions and its empty run ticket.</summary>
    private const int Ticket = 8;
    /// <summary>
    /// An empty ticket is its length byte alone, which puts this at 9. The offsets below build on
    /// one another, so a field inserted in the format shifts those after it.
    /// </summary>
    private const int Type = Ticket + 1;
    /// <summary>
    /// Past one byte of type, four of level and one of flag: 9 + 1 + 4 + 1 = 15.
    /// </summary>
    private const int DigestLength = Type + 1 + 4 + 1;
    /// <summary>
    /// The digest's length byte and the sample's 16 digest bytes go before it, which gives 32.
    /// </summary>
    private const int Bar = DigestLength + 1 + 16;
    /// <summary>
    /// One length byte and the 19 characters of the sample's bar name: 32 + 1 + 19 = 52.
    /// </summary>
    private const int Ball = Bar + 1 + 19;
    private const int Accumulator = Ball + 4;
    private const int Cleared = Accumulator + 8;
    private const int PlayTime = Cleared + 1;
    private const int Stars = PlayTime + 4;
    private const int FrameCount = Stars + 1;
    /// <summary>
    /// Comes to 74, and the length takes four bytes, so the frame data begins at 78.
    /// </summary>
    private const int DataLength = FrameCount + 4;

    /// <summary>
    /// The messages also quote what the crafting leaves alone: 2 stars and 12.345 s are the
    /// sample's. Text lengths are written seven bits to a byte, low bits first, the top bit saying
    /// that another byte follows: FF FF FF FF 07 is 28 set bits and three more, 2147483647, while a
    /// sixth byte is more than an int can need. C3 opens a two-byte UTF-8 character that 28 cannot
    /// finish.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Crafted => new()
    {
        { "a text length of six bytes", b => Splice(b, Bar, 1, [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01]), "The replay file is damaged: its contents do not read as a replay." },
        { "a text longer than the file", b => Splice(b, Bar, 1, [0xFF, 0xFF, 0xFF, 0xFF, 0x07]), "The replay file is damaged: its contents do not read as a replay." },
        { "a run ticket of 65 characters", b => Splice(b, Ticket, 1, [65, .. Enumerable.Repeat((byte)'t', 65)]), "The replay file is damaged: its contents do not read as a replay." },
        { "a text that is not UTF-8", b => Put(b, Bar + 1, [0xC3, 0x28]), "The replay file is damaged: its contents do not read as a replay." },
        { "a data length of int.MaxValue", b => PutInt(b, DataLength, int.MaxValue), "The replay file is damaged: its contents do not read as a replay." },
        { "a negative data length", b => PutInt(b, DataLength, -1), "The replay file is damaged: its contents do not read as a replay." },
        { "a digest longer than the file", b => Put(b, DigestLength, [0xFF]), "The replay file is damaged: its contents do not read as a replay." },
        { "a flag of 2", b => Put(b, Cleared, [2]), "The replay file is damaged: its contents do not read as a replay." },
        { "bytes after the frames", b => Splice(b, b.Length, 0, [0]), "The replay file is damaged: its contents do not read as a replay." },
        { "a start time of infinity", b => PutDouble(b, Accumulator, double.PositiveInfinity), "The replay file is damaged: its physics clock starts with Infinity s banked, not the part of a frame it can hold." },
        { "a start time of 1e300", b => PutDouble(b, Accumulator, 1e300), "The replay file is damaged: its physics clock starts with 1E+300 s banked, not the part of a frame it can hold." },
        { "a start time of 1e9", b => PutDouble(b, Accumulator, 1e9), "The replay file is damaged: its physics clock starts with 1000000000 s banked, not the part of a frame it can hold." },
        { "a start time that is no number", b => PutDouble(b, Accumulator, double.NaN), "The replay file is damaged: its physics clock starts with NaN s banked, not the part of a frame it can hold." },
        { "a negative start time", b => PutDouble(b, Accumulator, -0.01), "The replay file is damaged: its physics clock starts with -0.01 s banked, not the part of a frame it can hold." },
        { "a play time that is no number", b => PutInt(b, PlayTime, BitConverter.SingleToInt32Bits(float.NaN)), "The replay file is damaged: its result of NaN s and 2 stars cannot be." },
        { "nine stars", b => Put(b, Stars, [9]), "The replay file is damaged: its result of 12.345 s and 9 stars cannot be." },
    };

    [Theory]
    [MemberData(nameof(Crafted))]
    public void A_crafted_body_under_a_valid_checksum_is_refused_with_the_reason(string name, Func<byte[], byte[]> craft, string expected)
    {
        byte[] body = Body();
        // Checks the offsets against the encoded file first: were the name not at 33 to 51, a row
        // would change some other field and fail with a puzzling message.
        Assert.True(Encoding.ASCII.GetString(body, Bar + 1, 19) == "img_icon_ingame_bar", "the sample's layout moved");

        Assert.Null(ReplayFile.Decode(Sealed(craft(body)), out string? problem));
        Assert.True(expected == problem, name + ": " + problem);
    }

    [Fact]
    public void Thousands_of_seeded_variants_are_read_or_refused_and_never_break_the_reader()
    {
        // The fixed seed repeats the same variants from run to run, so the number in a failure
        // message can be found again. An added or dropped call on this generator changes the
        // variants after it.
        var random = new Random(23);
        byte[] body = Body();
        int read = 0;
        int refused = 0;
        for (int i = 0; i < 4000; i++)
        {
            byte[] variant = Vary(body, random);
            var replay = ReplayFile.Decode(Sealed(variant), out string? problem);
            if (replay is null)
            {
                Assert.False(string.IsNullOrEmpty(problem), "variant " + i + " was refused without a reason");
                refused++;
                continue;
            }
            read++;
            Assert.Null(problem);
            // Negative zero passes this range, as -0.0 >= 0 holds; the comparison of bytes below
            // then demands that its sign bit survives.
            Assert.True(double.IsFinite(replay.StartAccumulator) && replay.StartAccumulator is >= 0 and <= Time.MaximumDeltaTime, "variant " + i + " banks " + replay.StartAccumulator);
            Assert.InRange(replay.FrameCount, 0, ReplayFile.MaxFrames);
            Assert.True(float.IsFinite(replay.Result.PlayTime), "variant " + i);
            // What was read writes back to the same file, so nothing in it was taken loosely.
            Assert.Equal(Sealed(variant), ReplayFile.Encode(replay));
            // Nothing is asserted about these frames: the walk passes if it does not throw. It is
            // bounded by the frame count because a changed group may claim far more frames than
            // the file does, and the one call beyond the count tries the reader past its expected
            // end.
            var frames = new ReplayFrames(replay.Frames);
            for (int f = 0; f <= replay.FrameCount && frames.Next(); f++)
            {
            }
        }
        // Without this the test could pass while checking nothing, for instance if all 4000
        // variants were refused at the same early field.
        Assert.True(read > 100 && refused > 100, read + " read, " + refused + " refused: the variants miss one side");
    }

    /// <summary>
    /// The time changes at frames 0, 9, 18, 27 and 36, the move goes round 0 to 0.2 in steps of
    /// 0.05 and the launch falls in frame 3, so the data holds many groups for the variants to hit.
    /// </summary>
    private static byte[] Body()
    {
        var recorder = new ReplayRecorder();
        for (int i = 0; i < 40; i++)
        {
            recorder.BeginFrame(i % 9 == 0 ? 1f / 30f : 1f / 60f);
            recorder.Moved((i % 5) * 0.05f);
            if (i == 3)
                recorder.Launched();
        }
        byte[] frames = recorder.Finish();
        byte[] file = ReplayFile.Encode(ReplayFileTests.Sample(frames: frames, frameCount: recorder.FrameCount));
        // Cuts off the 32 bytes of SHA-256 at the end, which Sealed puts back after a change.
        return file[..^32];
    }

    private static byte[] Sealed(byte[] body) => [.. body, .. SHA256.HashData(body)];

    /// <summary>One variant: bytes changed at random, a length or number set to an extreme, the body cut or grown.</summary>
    private static byte[] Vary(byte[] body, Random random)
    {
        // Starts at the type byte, so the marker, the versions and the ticket's length stay whole
        // and a variant is not turned away before its set-up is read.
        int at = random.Next(Type, body.Length);
        switch (random.Next(6))
        {
            case 0:
                byte[] changed = (byte[])body.Clone();
                for (int n = random.Next(1, 4); n > 0; n--)
                    changed[random.Next(Type, body.Length)] = (byte)random.Next(256);
                return changed;
            case 1:
                // The value body.Length - at is a near miss: written over the data length at 74,
                // it claims four bytes more than follow, because it counts the length's own four.
                int[] extremes = [int.MaxValue, int.MinValue, -1, 0, 1, body.Length, body.Length - at, ReplayFile.MaxFrames + 1];
                // Where four bytes no longer fit before the end, the body is cut there instead,
                // since Put would throw.
                return at + 4 <= body.Length ? PutInt(body, at, extremes[random.Next(extremes.Length)]) : body[..at];
            case 2:
                double[] times = [double.PositiveInfinity, double.NegativeInfinity, double.NaN, 1e300, 1e9, -0.0, 0.019, 0.5];
                return at + 8 <= body.Length ? PutDouble(body, at, times[random.Next(times.Length)]) : body[..at];
            case 3:
                return body[..at];
            case 4:
                return Splice(body, at, 0, [.. Enumerable.Range(0, random.Next(1, 8)).Select(_ => (byte)random.Next(256))]);
            default:
                // The frames themselves: the reader of the file takes them as they are, the frame reader must not fail on them.
                int from = DataLength + 4 + random.Next(body.Length - DataLength - 4);
                // The index is 78 or more, so the set-up and the data length stay as they were and
                // the change reaches the frame reader.
                byte[] frames = (byte[])body.Clone();
                frames[from] = (byte)random.Next(256);
                return frames;
        }
    }

    /// <summary>
    /// Works on a clone, as the same body serves all the variants. The length stays the same, and
    /// bytes that would run past the end make CopyTo throw.
    /// </summary>
    private static byte[] Put(byte[] body, int at, byte[] bytes)
    {
        byte[] changed = (byte[])body.Clone();
        bytes.CopyTo(changed, at);
        return changed;
    }

    private static byte[] PutInt(byte[] body, int at, int value)
    {
        byte[] bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return Put(body, at, bytes);
    }

    private static byte[] PutDouble(byte[] body, int at, double value)
    {
        byte[] bytes = new byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(bytes, value);
        return Put(body, at, bytes);
    }

    /// <summary>
    /// Replaces a stretch with one of another length: removing the ticket's length byte at 8 and
    /// inserting 66 bytes makes the body 65 longer. With nothing to remove it inserts, and at the
    /// body's length it appends.
    /// </summary>
    private static byte[] Splice(byte[] body, int at, int remove, byte[] insert) => [.. body[..at], .. insert, .. body[(at + remove)..]];
}
