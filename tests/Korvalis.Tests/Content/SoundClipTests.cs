/*
 * Loads each shipped effect by its resource name, checks the length the clip reports, then reads
 * the WAV file behind it to judge loudness and edges. Clips gives each name with its longest
 * allowed length in seconds, and Pcm16 turns the file into samples. A HeadlessHost lives for the
 * span of each case.
 */
using Korvalis.Core;
using Korvalis.Engine.Content;
using Korvalis.Engine.Hosting;

namespace Korvalis.Tests.Content;

/// <summary>The shipped sound effects as the game loads them.</summary>
public sealed class SoundClipTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    public static TheoryData<string, float> Clips => new()
    {
        { "ping", 0.2f }, { "pong", 0.2f }, { "btn1", 0.2f }, { "btn2", 0.2f },
        { "reward", 2f }, { "success", 2f }, { "fail", 2f },
        { "blast", 1f }, { "laser", 0.2f }, { "reveal", 0.5f }, { "hold", 0.2f }, { "power", 0.5f }, { "penalty", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_resolves_is_short_does_not_clip_and_fades_in_and_out_without_a_click(string name, float maxSeconds)
    {
        var clip = ResourceHelper.LoadObject<AudioClip>("Sounds/" + name);
        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 0.05f, maxSeconds);

        var samples = Pcm16(clip.FilePath);
        // Ties the reported length to the file at 44100 samples a second: 0.2 s must be 8820
        // samples.
        Assert.Equal((int)Math.Round(clip.Length * 44100), samples.Length);
        // The cast to int comes first because Math.Abs throws on the short value -32768.
        int peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 3000, 32000);
        Assert.InRange(Math.Abs((int)samples[0]), 0, 100);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 100);
        const int halfMillisecond = 22;
        Assert.InRange(samples[..halfMillisecond].Max(s => Math.Abs((int)s)), 0, peak / 2);
        Assert.InRange(samples[^halfMillisecond..].Max(s => Math.Abs((int)s)), 0, peak / 2);
    }

    /// <summary>The samples of a 16-bit mono PCM WAV file as the generator writes it (44-byte header).</summary>
    private static short[] Pcm16(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Offsets 20, 22 and 34 hold the format, channel count and bits per sample; other values
        // would make the copy below misread the data.
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        int size = BitConverter.ToInt32(bytes, 40);
        var samples = new short[size / 2];
        // BlockCopy counts bytes, not elements, so it takes size and not the array's length.
        Buffer.BlockCopy(bytes, 44, samples, 0, size);
        return samples;
    }
}
