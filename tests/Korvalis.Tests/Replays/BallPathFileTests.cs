/*
 * Records a made-up ball path position by position with BallPathRecorder, wraps it with
 * BallPathFile.Encode and expects Decode to give back the same float bits. Encode and Decode both
 * take the replay's bytes, because a path belongs to one replay. When the path file or the replay
 * has changed, Decode answers null.
 */
using System.Numerics;
using Korvalis.Replays;

namespace Korvalis.Tests.Replays;

/// <summary>The kept path of a best run's first ball reads back exactly, and only beside its own replay.</summary>
public sealed class BallPathFileTests
{
    /// <summary>Straight flight, a bounce, a standstill, crossing zero and a jump across the field.</summary>
    private static Vector2[] Path()
    {
        var path = new List<Vector2>();
        var p = new Vector2(0.1f, -3.9f);
        var v = new Vector2(0.0731f, 0.1013f);
        for (int i = 0; i < 300; i++)
        {
            // The position is left as it was in every sixth frame (i = 5, 11, 17 and so on), which
            // gives the standstills.
            if (i % 6 != 5)
                p += v;
            if (p.X > 2.8f || p.X < -2.8f)
                v.X = -v.X;
            if (i == 150)
                v = new Vector2(-v.Y, -v.X);
            path.Add(p);
        }
        // Negative zero equals zero under ==, so only a comparison of bits can tell whether its
        // sign was lost. The next position holds the smallest positive float for the same reason.
        path.Add(new Vector2(-0f, 0f));
        path.Add(new Vector2(float.Epsilon, -2.5f));
        path.Add(new Vector2(3.4999998f, -5.99f));
        return [.. path];
    }

    private static byte[] Encode(byte[] replay, Vector2[] path)
    {
        var recorder = new BallPathRecorder();
        foreach (var p in path)
            recorder.Add(p);
        return BallPathFile.Encode(replay, recorder.Count, recorder.ToArray());
    }

    [Fact]
    public void A_path_reads_back_bit_for_bit_in_a_few_bytes_a_frame()
    {
        byte[] replay = [.. Enumerable.Range(0, 100).Select(i => (byte)i)];
        var path = Path();
        byte[] file = Encode(replay, path);
        var back = BallPathFile.Decode(file, replay);
        Assert.NotNull(back);
        Assert.Equal(path.Select(p => (BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y))),
            back.Select(p => (BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y))));
        // The path has 303 positions, which take 2424 bytes as plain pairs of floats; the file
        // must stay below 1818.
        Assert.True(file.Length < path.Length * 6, file.Length + " bytes for " + path.Length + " positions");
    }

    [Fact]
    public void A_damaged_path_or_one_kept_with_another_replay_is_not_read()
    {
        byte[] replay = [.. Enumerable.Range(0, 100).Select(i => (byte)i)];
        byte[] file = Encode(replay, Path());
        // One bit is flipped in every seventh byte, from the first on, each time in a new copy so
        // that the changes don't add up.
        for (int i = 0; i < file.Length; i += 7)
        {
            byte[] changed = (byte[])file.Clone();
            changed[i] ^= 0x10;
            Assert.Null(BallPathFile.Decode(changed, replay));
        }
        // This replay has the same length and differs in one bit of its last byte, so comparing
        // lengths would not be enough to tell the two apart.
        byte[] other = (byte[])replay.Clone();
        other[^1] ^= 1;
        Assert.Null(BallPathFile.Decode(file, other));
        Assert.Null(BallPathFile.Decode(file[..^1], replay));
        Assert.Null(BallPathFile.Decode([], replay));
    }
}
