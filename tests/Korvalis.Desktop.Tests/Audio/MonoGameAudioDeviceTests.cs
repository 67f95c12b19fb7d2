using Korvalis.Desktop.Audio;
using Korvalis.Engine.Content;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;

namespace Korvalis.Desktop.Tests.Audio;

/// <summary>
/// Plays through OpenAL Soft's wave-file output, which test.sh configures with ALSOFT_CONF
/// (the variable must be set before the process starts).
/// </summary>
public sealed class MonoGameAudioDeviceTests : IDisposable
{
    /// <summary>How long the tone may take to reach the wave output.</summary>
    private static readonly TimeSpan HeardWithin = TimeSpan.FromSeconds(5);

    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "korvalis-sound-" + Guid.NewGuid().ToString("N"));

    [SoundFact]
    public void A_played_clip_reaches_the_sound_output_and_a_broken_one_is_logged_once()
    {
        string output = WaveOutput();
        Directory.CreateDirectory(m_Dir);
        var tone = AudioClip.FromWav("tone", WriteTone(Path.Combine(m_Dir, "tone.wav"), seconds: 0.3f));
        string brokenFile = Path.Combine(m_Dir, "broken.wav");
        File.WriteAllText(brokenFile, "RIFF, but not a sound");
        var broken = new AudioClip("broken", brokenFile, 1f);
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        using var device = new MonoGameAudioDevice();
        long before = File.Exists(output) ? new FileInfo(output).Length : 0;

        device.Play(tone, 0.8f);
        device.Play(broken, 1f);
        device.Play(broken, 1f);
        // The wave output is written as the mixer runs, later on a busy machine: look for the tone for a while.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int loudest;
        while ((loudest = File.Exists(output) ? LoudestSample(output, before) : 0) <= 3000 && clock.Elapsed < HeardWithin)
            Thread.Sleep(100);

        Assert.False(device.IsSilent);
        Assert.True(loudest > 3000, "the tone was not heard in " + output);
        Assert.Equal(["can't load sound : broken"], log.Messages.Select(m => m.Split(" (")[0]));
    }

    public void Dispose()
    {
        if (Directory.Exists(m_Dir))
            Directory.Delete(m_Dir, recursive: true);
    }

    private static string WaveOutput()
    {
        string conf = Environment.GetEnvironmentVariable("ALSOFT_CONF")!;
        return File.ReadLines(conf).Single(l => l.StartsWith("file=", StringComparison.Ordinal))["file=".Length..];
    }

    /// <summary>A mono 16-bit WAV of a 440 Hz tone at half of full scale.</summary>
    private static string WriteTone(string path, float seconds)
    {
        const int rate = 22050;
        int samples = (int)(rate * seconds);
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8);
        writer.Write(36 + (samples * 2));
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(rate);
        writer.Write(rate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        for (int i = 0; i < samples; i++)
            writer.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 16000));
        return path;
    }

    /// <summary>The loudest 16-bit sample written to the output after a byte offset. OpenAL Soft
    /// starts the file anew when a device opens, so a file shorter than the offset is read whole.</summary>
    private static int LoudestSample(string output, long from)
    {
        using var stream = new FileStream(output, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        long start = from <= stream.Length ? from : 0;
        stream.Position = Math.Max(44, start) & ~1L;
        var bytes = new byte[stream.Length - stream.Position];
        stream.ReadExactly(bytes);
        int loudest = 0;
        for (int i = 0; i + 1 < bytes.Length; i += 2)
            loudest = Math.Max(loudest, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        return loudest;
    }
}
