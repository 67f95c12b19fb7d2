namespace Korvalis.Data;

/// <summary>
/// The scramble of the stage table files. The halves of the image (without its last two bytes)
/// are XORed with a one-byte key and exchanged pairwise; the key, masked with the length, is
/// kept in the last byte. The export tool scrambles, the game unscrambles.
/// </summary>
public static class SimpleEncrypter
{
    private static readonly object Gate = new();
    private static readonly Random KeySource = new((int)DateTime.Now.Ticks);

    /// <summary>Exchanges two bytes in place.</summary>
    public static void Swap(ref byte lhs, ref byte rhs) => (lhs, rhs) = (rhs, lhs);

    /// <summary>Scrambles the buffer in place with a fresh key from 0 to 254; its last byte is overwritten with the key.</summary>
    public static void Encryption(byte[] buf)
    {
        byte key;
        lock (Gate)
            key = (byte)KeySource.Next(0, 255);
        Encryption(buf, key);
    }

    /// <summary>Scrambles the buffer in place with the given key.</summary>
    public static void Encryption(byte[] buf, byte key)
    {
        ArgumentNullException.ThrowIfNull(buf);
        if (buf.Length == 0)
            return;
        Scramble(buf, key);
        buf[^1] = (byte)(key ^ (byte)(buf.Length % 255));
    }

    /// <summary>Unscrambles the buffer in place; every byte but the last comes back as it was before scrambling.</summary>
    public static void Descryption(byte[] buf)
    {
        ArgumentNullException.ThrowIfNull(buf);
        if (buf.Length - 2 < 2)
            return;
        var key = (byte)(buf[^1] ^ (byte)(buf.Length % 255));
        Scramble(buf, key);
    }

    private static void Scramble(byte[] buf, byte key)
    {
        int half = (buf.Length - 2) / 2;
        for (int i = 0; i < half; i++)
        {
            buf[i] ^= key;
            buf[half + i] ^= key;
            Swap(ref buf[i], ref buf[half + i]);
        }
    }
}
