/*
 * Holds a sound's name, path and duration, but none of its samples. The factory method walks the
 * RIFF chunks in file order, keeps the byte rate from the format chunk and returns at the data
 * chunk, so the format must come first.
 */
namespace Korvalis.Engine.Content;

/// <summary>A sound: a WAV file under the content folder and its length in seconds.</summary>
public sealed class AudioClip(string name, string filePath, float length)
{
    public string Name { get; } = name;

    /// <summary>Full path of the WAV file.</summary>
    public string FilePath { get; } = filePath;

    /// <summary>Length in seconds.</summary>
    public float Length { get; } = length;

    /// <summary>Reads a clip's length from its WAV header.</summary>
    public static AudioClip FromWav(string name, string filePath)
    {
        using var stream = File.OpenRead(filePath);
        using var reader = new BinaryReader(stream);
        if (new string(reader.ReadChars(4)) != "RIFF")
            throw new InvalidDataException(filePath + " is not a RIFF file.");
        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE")
            throw new InvalidDataException(filePath + " is not a WAVE file.");
        int byteRate = 0;
        // Each chunk starts with a 4-byte id and a 4-byte size; fewer than 8 bytes left ends the
        // search.
        while (stream.Position + 8 <= stream.Length)
        {
            string id = new(reader.ReadChars(4));
            int size = reader.ReadInt32();
            if (id == "fmt ")
            {
                reader.ReadInt16();
                reader.ReadInt16();
                reader.ReadInt32();
                byteRate = reader.ReadInt32();
                // The four reads above took 2 + 2 + 4 + 4 = 12 bytes of this chunk, so only the
                // rest is skipped.
                stream.Seek(size - 12, SeekOrigin.Current);
            }
            else if (id == "data")
            {
                if (byteRate <= 0)
                    throw new InvalidDataException(filePath + " has no format chunk before its data.");
                // Bytes over bytes per second: 352800 / 176400 gives 2 seconds. The cast avoids
                // integer division, which would drop the fraction.
                return new AudioClip(name, filePath, size / (float)byteRate);
            }
            else
            {
                // RIFF pads odd-sized chunks to an even length without counting the pad: size 5
                // skips 6.
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        throw new InvalidDataException(filePath + " has no data chunk.");
    }

    public override string ToString() => Name;
}
