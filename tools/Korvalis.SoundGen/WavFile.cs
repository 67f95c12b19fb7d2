/*
 * Writes a 44-byte RIFF header field by field, then the samples, relying on BinaryWriter's
 * little-endian order, which the format requires.
 */
namespace Korvalis.SoundGen;

/// <summary>Writes a buffer as a 16-bit PCM mono WAV file.</summary>
public static class WavFile
{
    public static void Write(string path, Voice voice)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        int dataBytes = voice.Length * 2;
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 36 of header plus the data, so 100 samples give 236.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(voice.Rate);
        w.Write(voice.Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (int i = 0; i < voice.Length; i++)
            w.Write((short)Math.Clamp(Math.Round(voice[i] * 32767.0), -32767, 32767));
    }
}
