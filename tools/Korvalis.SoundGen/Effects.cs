namespace Korvalis.SoundGen;

/// <summary>
/// The effects of buttons, balls, bricks and items. Hits are short plucks with no sharp upper partials, so that many of them
/// in quick succession stay soft; the jingles are built on C major so they sit well together.
/// </summary>
public static class Effects
{
    private const double C5 = 523.25, D5 = 587.33, E5 = 659.26, G5 = 783.99, A5 = 880.0, B5 = 987.77;
    private const double C6 = 1046.5, E6 = 1318.51, G6 = 1567.98, C4 = 261.63, E4 = 329.63, G4 = 392.0, B3 = 246.94, Fs4 = 369.99, F4 = 349.23;

    public static readonly (string Name, Func<Voice> Make)[] All =
    [
        ("ping", Ping), ("pong", Pong), ("btn1", ButtonPositive), ("btn2", ButtonNegative),
        ("reward", Reward), ("success", Success), ("fail", Fail),
        ("blast", Blast), ("laser", Laser), ("reveal", Reveal), ("hold", Hold), ("power", Power), ("penalty", Penalty),
    ];

    /// <summary>An explosive brick goes: a low thump that drops away under a rough, falling rumble.</summary>
    private static Voice Blast()
    {
        var v = new Voice(0.55);
        v.Tone(0, 70, 0.55, 1.0, Voice.Mellow, attack: 0.002, decay: 0.16, glide: 2.6);
        v.Tone(0, 113, 0.4, 0.6, Voice.SoftSquare, attack: 0.002, decay: 0.09, glide: 2.2);
        v.Tone(0, 181, 0.25, 0.35, Voice.SoftSquare, attack: 0.001, decay: 0.05, glide: 1.8, vibrato: 0.08);
        return v;
    }

    /// <summary>A laser shot: a thin high tone that sweeps down fast.</summary>
    private static Voice Laser()
    {
        var v = new Voice(0.12);
        v.Tone(0, G6, 0.12, 0.8, Voice.SoftSquare, attack: 0.001, decay: 0.035, glide: 1.6);
        return v;
    }

    /// <summary>A hidden brick shows: a soft rising two-note shimmer.</summary>
    private static Voice Reveal()
    {
        var v = new Voice(0.3);
        v.Tone(0, E6, 0.14, 0.6, Voice.Sine, attack: 0.004, decay: 0.06);
        v.Tone(0.07, B5 * 2, 0.23, 0.7, Voice.Sine, attack: 0.004, decay: 0.08, vibrato: 0.01);
        return v;
    }

    /// <summary>The bar holds a ball: a short low click that settles.</summary>
    private static Voice Hold()
    {
        var v = new Voice(0.1);
        v.Tone(0, C5, 0.1, 1.0, Voice.Mellow, attack: 0.001, decay: 0.025, glide: 0.8);
        return v;
    }

    /// <summary>A power item is caught: three quick rising notes.</summary>
    private static Voice Power()
    {
        var v = new Voice(0.36);
        double[] run = [C6, E6, G6];
        for (int i = 0; i < run.Length; i++)
            v.Tone(i * 0.06, run[i], 0.2, 0.7, Voice.SoftSquare, attack: 0.002, decay: 0.06);
        return v;
    }

    /// <summary>A penalty is caught: a falling buzz.</summary>
    private static Voice Penalty()
    {
        var v = new Voice(0.4);
        v.Tone(0, E4, 0.4, 0.9, Voice.SoftSquare, attack: 0.003, decay: 0.15, glide: 1.5, vibrato: 0.04);
        v.Tone(0, B3, 0.4, 0.5, Voice.Mellow, attack: 0.003, decay: 0.15, glide: 1.5);
        return v;
    }

    /// <summary>Ball on bar: a bright bell tone that drops a little in pitch as it starts.</summary>
    private static Voice Ping()
    {
        var v = new Voice(0.16);
        v.Tone(0, E6, 0.16, 1.0, Voice.Bell, attack: 0.0015, decay: 0.045, glide: 1.04);
        v.Tone(0, E6 * 2, 0.05, 0.12, Voice.Sine, attack: 0.001, decay: 0.012);
        return v;
    }

    /// <summary>Ball on brick: a short wooden knock, lower and rounder than the bar's ping.</summary>
    private static Voice Pong()
    {
        var v = new Voice(0.11);
        v.Tone(0, A5, 0.11, 1.0, Voice.Mellow, attack: 0.0015, decay: 0.028, glide: 1.08);
        v.Tone(0, A5 * 2.76, 0.03, 0.18, Voice.Sine, attack: 0.001, decay: 0.008);
        return v;
    }

    /// <summary>Confirming button: two quick rising notes.</summary>
    private static Voice ButtonPositive()
    {
        var v = new Voice(0.16);
        v.Tone(0, G5, 0.07, 0.8, Voice.SoftSquare, attack: 0.002, decay: 0.04);
        v.Tone(0.055, C6, 0.105, 0.9, Voice.SoftSquare, attack: 0.002, decay: 0.045);
        return v;
    }

    /// <summary>Cancelling button: two quick falling notes, a little lower.</summary>
    private static Voice ButtonNegative()
    {
        var v = new Voice(0.16);
        v.Tone(0, E5, 0.07, 0.8, Voice.SoftSquare, attack: 0.002, decay: 0.04);
        v.Tone(0.055, B3 * 2, 0.105, 0.9, Voice.SoftSquare, attack: 0.002, decay: 0.045);
        return v;
    }

    /// <summary>A reward: a coin's two-note chime and a sparkle above it.</summary>
    private static Voice Reward()
    {
        var v = new Voice(0.9);
        v.Tone(0, B5, 0.09, 0.7, Voice.SoftSquare, attack: 0.002, decay: 0.2);
        v.Tone(0.08, E6, 0.82, 0.8, Voice.SoftSquare, attack: 0.002, decay: 0.22);
        double[] sparkle = [G6 * 2, E6 * 2, C6 * 2, G6 * 2];
        for (int i = 0; i < sparkle.Length; i++)
            v.Tone(0.16 + (i * 0.07), sparkle[i], 0.3, 0.18, Voice.Sine, attack: 0.002, decay: 0.06);
        return v;
    }

    /// <summary>Level cleared: an arpeggio up to a held major chord.</summary>
    private static Voice Success()
    {
        var v = new Voice(1.6);
        double[] run = [C5, E5, G5];
        for (int i = 0; i < run.Length; i++)
            v.Tone(i * 0.11, run[i], 0.2, 0.8, Voice.SoftSquare, attack: 0.003, decay: 0.12);
        const double chord = 0.33;
        foreach (double f in new[] { C5, E5, G5, C6 })
            v.Tone(chord, f, 1.27, 0.45, Voice.Mellow, attack: 0.004, decay: 0.45, vibrato: 0.003);
        v.Tone(chord, C6 * 2, 0.5, 0.12, Voice.Sine, attack: 0.003, decay: 0.12);
        v.Tone(chord - 0.11, D5 * 2, 0.12, 0.2, Voice.Sine, attack: 0.002, decay: 0.04);
        return v;
    }

    /// <summary>Level failed: three falling notes and a low note that wobbles away.</summary>
    private static Voice Fail()
    {
        var v = new Voice(1.3);
        double[] fall = [G4, Fs4, F4];
        for (int i = 0; i < fall.Length; i++)
            v.Tone(i * 0.18, fall[i], 0.2, 0.8, Voice.Mellow, attack: 0.004, decay: 0.15);
        v.Tone(0.54, E4, 0.76, 0.9, Voice.Mellow, attack: 0.004, decay: 0.3, vibrato: 0.02);
        v.Tone(0.54, C4, 0.76, 0.35, Voice.Sine, attack: 0.004, decay: 0.3);
        return v;
    }
}
