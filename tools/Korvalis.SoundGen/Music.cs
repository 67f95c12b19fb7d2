namespace Korvalis.SoundGen;

/// <summary>
/// The two music loops: a calm one for the menu and a livelier one for play. Both are eight bars
/// on the same four chords, rendered into looping buffers (what rings past the end comes back
/// in at the start), so they repeat without a seam. They are written at 22 050 Hz, which keeps
/// every partial used here well inside the band and the files small.
/// </summary>
public static class Music
{
    public const int Rate = 22050;

    public static readonly (string Name, Func<Voice> Make)[] All = [("music_menu", Menu), ("music_play", Play)];

    // Chord roots and tones, bass octave: C, A minor, F, G.
    private static readonly double[][] Chords =
    [
        [130.81, 164.81, 196.00],
        [110.00, 130.81, 164.81],
        [87.31, 110.00, 130.81],
        [98.00, 123.47, 146.83],
    ];

    /// <summary>84 beats a minute: soft held chords, a slow arpeggio above them and a round bass.</summary>
    private static Voice Menu()
    {
        const double beat = 60.0 / 84.0;
        const int bars = 8;
        var v = new Voice(bars * 4 * beat, Rate, loop: true);
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = Chords[bar / 2 % 4];
            double at = bar * 4 * beat;
            if (bar % 2 == 0)
            {
                foreach (double f in chord)
                    v.Tone(at, f * 2, 8 * beat + 0.4, 0.22, Voice.Mellow, attack: 0.35, decay: 6.0, vibrato: 0.002);
                v.Tone(at, chord[0] / 2, 8 * beat, 0.5, Voice.Sine, attack: 0.02, decay: 2.5);
            }
            double[] arp = [chord[0] * 4, chord[1] * 4, chord[2] * 4, chord[1] * 4];
            for (int i = 0; i < 8; i++)
                v.Tone(at + (i * beat / 2), arp[i % 4], beat * 1.5, 0.16, Voice.Sine, attack: 0.004, decay: 0.45);
        }
        return v;
    }

    /// <summary>132 beats a minute: a bouncing bass on eighths, a quick arpeggio, a soft kick and tick.</summary>
    private static Voice Play()
    {
        const double beat = 60.0 / 132.0;
        const int bars = 8;
        int[] order = [1, 2, 0, 3];
        var v = new Voice(bars * 4 * beat, Rate, loop: true);
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = Chords[order[bar % 4]];
            double at = bar * 4 * beat;
            for (int i = 0; i < 8; i++)
            {
                double f = i % 2 == 0 ? chord[0] : chord[0] * 2;
                v.Tone(at + (i * beat / 2), f, beat / 2, 0.45, Voice.SoftSquare, attack: 0.004, decay: 0.12);
            }
            double[] arp = [chord[0] * 4, chord[1] * 4, chord[2] * 4, chord[0] * 8];
            for (int i = 0; i < 16; i++)
                v.Tone(at + (i * beat / 4), arp[i % 4], beat / 4, 0.12, Voice.SoftSquare, attack: 0.002, decay: 0.07);
            foreach (double f in chord)
                v.Tone(at, f * 2, 4 * beat, 0.1, Voice.Mellow, attack: 0.05, decay: 1.2);
            for (int b = 0; b < 4; b++)
            {
                v.Tone(at + (b * beat), 55.0, 0.18, 0.7, Voice.Sine, attack: 0.002, decay: 0.07, glide: 2.5);
                v.Tone(at + (b * beat) + (beat / 2), 6000.0, 0.03, 0.05, Voice.Sine, attack: 0.001, decay: 0.008);
            }
        }
        return v;
    }
}
