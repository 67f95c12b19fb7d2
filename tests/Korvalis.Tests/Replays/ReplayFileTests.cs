/*
 * Pins the replay format from both sides: what ReplayRecorder and ReplayFile.Encode write must
 * come back through Decode and ReplayFrames, and a file that is damaged, foreign or of another
 * version must give null with an exact message. Most tests start from Sample, change a field with
 * a record copy or a byte in the encoded file, and decode the result. Hand-written frame bytes
 * stand in for the recorder where the grouping itself matters. The run digest, the ticket and the
 * recorder's allocations have their own tests.
 */
using Korvalis.Core;
using Korvalis.Replays;

namespace Korvalis.Tests.Replays;

/// <summary>The replay file reads back what was written and refuses, with its reason, what it cannot play the same.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Other test classes lean on these values: the fuzz tests count offsets over the 16 digest
    /// bytes and the bar's name, and expected messages quote 12.345 s and 2 stars. The digest is
    /// made up and matches no built level, so playback refuses a sample as it stands. The ticket is
    /// left unset and is written as an empty one.
    /// </summary>
    internal static RunReplay Sample(int simulation = ReplayFile.SimulationVersion, int level = 3, byte[]? frames = null, int frameCount = 0) => new()
    {
        SimulationVersion = simulation,
        LevelType = LevelType.Normal,
        Level = level,
        NoItems = false,
        StageDigest = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16],
        BarSprite = "img_icon_ingame_bar",
        BallSkin = 2,
        StartAccumulator = 0.0125,
        FrameCount = frameCount,
        Frames = frames ?? [],
        Result = new ReplayResult(true, 12.345f, 2),
    };

    [Fact]
    public void Frames_and_set_up_read_back_as_recorded()
    {
        var recorder = new ReplayRecorder();
        // Picked for the edges of grouping: frame 1 has the time and move of its neighbours but
        // carries the launch, frame 3 has no time at all, and the last two share a move while
        // their times differ.
        float[] times = [1f / 60f, 1f / 60f, 1f / 60f, 0f, 1f / 30f, 1f / 60f];
        float[] moves = [0f, 0f, 0.25f, 0f, -0.125f, -0.125f];
        for (int i = 0; i < times.Length; i++)
        {
            recorder.BeginFrame(times[i]);
            if (i == 1)
                recorder.Launched();
            recorder.Moved(moves[i]);
        }
        byte[] data = recorder.Finish();
        var read = ReplayFile.Decode(ReplayFile.Encode(Sample(frames: data, frameCount: recorder.FrameCount)), out string? problem)!;

        Assert.Null(problem);
        Assert.Equal(times.Length, read.FrameCount);
        Assert.Equal((0.0125, "img_icon_ingame_bar", 2, 3), (read.StartAccumulator, read.BarSprite, read.BallSkin, read.Level));
        Assert.Equal(new ReplayResult(true, 12.345f, 2), read.Result);
        var frames = new ReplayFrames(read.Frames);
        for (int i = 0; i < times.Length; i++)
        {
            Assert.True(frames.Next(), "frame " + i);
            // Bits are compared and not values, because a replay must repeat the arithmetic
            // exactly and a float comparison would let 0 and -0 pass as equal.
            Assert.Equal(BitConverter.SingleToInt32Bits(times[i]), BitConverter.SingleToInt32Bits(frames.FrameTime));
            Assert.Equal(BitConverter.SingleToInt32Bits(moves[i]), BitConverter.SingleToInt32Bits(frames.MoveX));
            Assert.Equal(i == 1, frames.Launched);
        }
        // The groups must end with the sixth frame; a count one too high would show here.
        Assert.False(frames.Next());
    }

    [Fact]
    public void Every_one_byte_change_is_refused_as_damaged()
    {
        // The frame bytes are one group: a count of 3, flags of 1 for a time that follows, and 89
        // 88 88 3C, the little-endian float 0x3C888889, which is 1/60.
        byte[] file = ReplayFile.Encode(Sample(frames: [3, 1, 0x89, 0x88, 0x88, 0x3C], frameCount: 3));
        // Starts behind the four marker bytes, whose change gives the other message, that this is
        // no replay file. The loop runs through the versions and the checksum's own bytes too, so
        // the checksum has to be judged before the versions are.
        for (int i = 4; i < file.Length; i++)
        {
            byte[] changed = (byte[])file.Clone();
            changed[i] ^= 0x10;
            Assert.Null(ReplayFile.Decode(changed, out string? problem));
            Assert.Equal("The replay file is damaged: its checksum does not match.", problem);
        }
    }

    /// <summary>
    /// The second row has a wrong fourth letter and zeros where a checksum would be; its answer
    /// shows that the marker is judged before the checksum.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "This is not a replay file.")]
    [InlineData(new byte[] { (byte)'K', (byte)'V', (byte)'R', (byte)'X', 1, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, "This is not a replay file.")]
    public void A_file_that_is_no_replay_is_refused(byte[] file, string expected)
    {
        Assert.Null(ReplayFile.Decode(file, out string? problem));
        Assert.Equal(expected, problem);
    }

    /// <summary>
    /// One row is older and one newer, as the versions must be equal and not merely recent enough.
    /// Encode writes whatever version it is given; the refusal is Decode's.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(ReplayFile.SimulationVersion + 1)]
    public void A_replay_of_another_simulation_version_is_refused_with_both_versions(int version)
    {
        // Version 1 is every replay from before the brick kinds and the newer items.
        byte[] file = ReplayFile.Encode(Sample(simulation: version));
        Assert.Null(ReplayFile.Decode(file, out string? problem));
        Assert.Equal("The replay was made by simulation version " + version + "; this build plays version " + ReplayFile.SimulationVersion + ", so it would not play the same.", problem);
    }

    [Fact]
    public void The_run_digest_is_of_the_run_not_of_the_looks_or_the_grouping_of_its_frames()
    {
        // Three frames of 1/60 s with no move: one group of three as the recorder writes it.
        var run = Sample(frames: [3, 1, 0x89, 0x88, 0x88, 0x3C], frameCount: 3);
        byte[] digest = ReplayFile.RunDigest(run);

        // The second entry splits the group into one frame and two more whose flags of 0 repeat
        // the time before; the third writes the time out for three single frames. All unfold to
        // the same three frames, so the digest has to be taken over frames and not over stored
        // bytes.
        RunReplay[] same =
        [
            run with { BallSkin = 7, BarSprite = "img_bar_05" },
            run with { Frames = [1, 1, 0x89, 0x88, 0x88, 0x3C, 2, 0] },
            run with { Frames = [1, 1, 0x89, 0x88, 0x88, 0x3C, 1, 1, 0x89, 0x88, 0x88, 0x3C, 1, 1, 0x89, 0x88, 0x88, 0x3C] },
            // A move of −0 is no move.
            run with { Frames = [3, 3, 0x89, 0x88, 0x88, 0x3C, 0, 0, 0, 0x80] },
        ];
        // In turn: a move of 1 (00 00 80 3F) in the three frames, a third frame with flags of 4,
        // and a run without items. These change how a run plays, so the digest has to tell them
        // apart.
        RunReplay[] other =
        [
            run with { Frames = [3, 3, 0x89, 0x88, 0x88, 0x3C, 0, 0, 0x80, 0x3F] },
            run with { Frames = [2, 1, 0x89, 0x88, 0x88, 0x3C, 1, 4] },
            run with { NoItems = true },
        ];

        Assert.All(same, r => Assert.Equal(digest, ReplayFile.RunDigest(r)));
        Assert.All(other, r => Assert.NotEqual(digest, ReplayFile.RunDigest(r)));
    }

    [Fact]
    public void The_run_ticket_reads_back_plays_no_part_in_the_run_digest_and_files_from_before_tickets_read_without_one()
    {
        var run = Sample(frames: [3, 1, 0x89, 0x88, 0x88, 0x3C], frameCount: 3);
        byte[] ticketed = ReplayFile.Encode(run with { Ticket = "tkt-0123456789abcdefghij" });
        byte[] unticketed = ReplayFile.Encode(run);
        // Format 1 is format 2 without the ticket (an empty one is its length byte alone, after the versions).
        byte[] body = [.. unticketed.AsSpan(0, 8), .. unticketed.AsSpan(9, unticketed.Length - 9 - 32)];
        // The low byte of the format version comes right after the four marker letters. The body
        // has already lost its old checksum and is hashed again after this change, or the checksum
        // would be what refuses it.
        body[4] = 1;
        byte[] formatOne = [.. body, .. System.Security.Cryptography.SHA256.HashData(body)];
        // Copied before the format 1 checksum goes on, then sealed with its own, so that the
        // format number is the one thing wrong with it.
        byte[] formatThree = (byte[])body.Clone();
        formatThree[4] = 3;
        formatThree = [.. formatThree, .. System.Security.Cryptography.SHA256.HashData(formatThree)];

        Assert.Equal("tkt-0123456789abcdefghij", ReplayFile.Decode(ticketed, out _)!.Ticket);
        Assert.Equal(ReplayFile.RunDigest(ReplayFile.Decode(ticketed, out _)!), ReplayFile.RunDigest(run));
        // The frame bytes are the same here, so the claimed count has to enter the digest by
        // itself.
        Assert.NotEqual(ReplayFile.RunDigest(run), ReplayFile.RunDigest(run with { FrameCount = 4 }));
        var old = ReplayFile.Decode(formatOne, out string? problem);
        Assert.Null(problem);
        Assert.Equal(("", 3, run.Result), (old!.Ticket, old.FrameCount, old.Result));
        Assert.Null(ReplayFile.Decode(formatThree, out problem));
        Assert.Equal("The replay file has format 3; this build reads format 2.", problem);
        // A ticket over the limit is stopped at writing, with an exception and not a reason, since
        // it is the caller's mistake and not a damaged file.
        Assert.Throws<ArgumentException>(() => ReplayFile.Encode(run with { Ticket = new string('t', ReplayFile.MaxTicketLength + 1) }));
    }

    [Fact]
    public void A_replay_claiming_more_frames_than_a_day_of_play_is_refused_before_it_is_laid_out()
    {
        // The group's count FF FF FF FF 07 is 2147483647 in seven-bit steps, so file and frames
        // agree on the claim and the limit alone can refuse it. A day is 24 * 3600 * 60 = 5184000
        // frames.
        byte[] file = ReplayFile.Encode(Sample(frames: [0xFF, 0xFF, 0xFF, 0xFF, 0x07, 0], frameCount: int.MaxValue));
        Assert.Null(ReplayFile.Decode(file, out string? problem));
        Assert.Equal("The replay holds 2147483647 frames, more than the 5184000 of a day of play.", problem);
        // The limit itself is allowed. Decode also accepts that count with no frame data behind
        // it, so it does not compare the two.
        Assert.NotNull(ReplayFile.Decode(ReplayFile.Encode(Sample(frameCount: ReplayFile.MaxFrames)), out _));
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing_once_the_buffer_has_grown()
    {
        // Five minutes of frames that all differ, the worst case for the run-length code.
        var recorder = new ReplayRecorder();
        // The first pass grows the buffer; Clear has to keep it, or the second pass, of the same
        // size, would allocate again and fail the count. 18000 frames at 1/60 s make 300 s.
        Record(recorder);
        recorder.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Record(recorder);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        static void Record(ReplayRecorder recorder)
        {
            for (int i = 0; i < 18000; i++)
            {
                recorder.BeginFrame(1f / 60f);
                recorder.Moved((i % 7) * 0.01f);
                if (i % 500 == 0)
                    recorder.Launched();
            }
        }
    }
}
