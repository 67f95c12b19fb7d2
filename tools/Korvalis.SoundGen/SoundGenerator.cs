namespace Korvalis.SoundGen;

/// <summary>
/// Synthesises the game's sound effects and writes them as NAME.wav. Each is brought to the same
/// loudness (the RMS of its loudest 50 ms), so no effect stands out of the set.
/// </summary>
public static class SoundGenerator
{
    /// <summary>RMS of the loudest 50 ms of every effect: -16 dBFS.</summary>
    public const double TargetRms = 0.158;

    public static IReadOnlyList<(string Name, double Seconds, double PeakDb)> Run(string soundsDir)
    {
        Directory.CreateDirectory(soundsDir);
        var written = new List<(string, double, double)>();
        foreach (var (name, make) in Effects.All)
        {
            var voice = make();
            voice.Normalize(TargetRms);
            double peak = voice.Peak();
            if (peak >= 1.0)
                throw new InvalidOperationException(name + " would clip at the common loudness; lower its partials.");
            WavFile.Write(Path.Combine(soundsDir, name + ".wav"), voice);
            written.Add((name, voice.Length / (double)Voice.SampleRate, 20 * Math.Log10(peak)));
        }
        return written;
    }
}
