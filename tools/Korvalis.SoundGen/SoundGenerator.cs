namespace Korvalis.SoundGen;

/// <summary>
/// Synthesises the game's sound effects and music loops and writes them as NAME.wav. Each effect
/// is brought to the same loudness (the RMS of its loudest 50 ms), so no effect stands out of the
/// set; the music is brought to a lower, even level (<see cref="MusicRms"/> over the whole loop),
/// so it sits under the effects.
/// </summary>
public static class SoundGenerator
{
    /// <summary>RMS of the loudest 50 ms of every effect: -16 dBFS.</summary>
    public const double TargetRms = 0.158;

    /// <summary>RMS of each music loop as a whole: -26 dBFS, 10 dB under the effects.</summary>
    public const double MusicRms = 0.05;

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
            written.Add((name, voice.Length / (double)voice.Rate, 20 * Math.Log10(peak)));
        }
        foreach (var (name, make) in Music.All)
        {
            var voice = make();
            voice.Scale(MusicRms / voice.Rms());
            double peak = voice.Peak();
            if (peak >= 1.0)
                throw new InvalidOperationException(name + " would clip at the music level; lower its parts.");
            WavFile.Write(Path.Combine(soundsDir, name + ".wav"), voice);
            written.Add((name, voice.Length / (double)voice.Rate, 20 * Math.Log10(peak)));
        }
        return written;
    }
}
