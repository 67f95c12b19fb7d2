/*
 * Checks the in-place scrambling of byte buffers by round trips. The final byte of a scrambled
 * buffer carries the key mixed with the length, so unscrambling needs no key argument but cannot
 * bring that byte back.
 */
using Korvalis.Data;

namespace Korvalis.Tests.Data;

public sealed class SimpleEncrypterTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Unscrambling_a_buffer_of_one_to_three_bytes_leaves_it_unchanged(int length)
    {
        var buf = Enumerable.Range(40, length).Select(i => (byte)i).ToArray();
        var copy = (byte[])buf.Clone();
        SimpleEncrypter.Descryption(buf);
        Assert.Equal(copy, buf);
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 254)]
    [InlineData(7, 13)]
    [InlineData(255, 200)]
    [InlineData(256, 1)]
    [InlineData(1001, 0)]
    public void Unscrambling_restores_every_byte_but_the_last(int length, byte key)
    {
        var image = Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 7)).ToArray();
        var buf = (byte[])image.Clone();
        SimpleEncrypter.Encryption(buf, key);
        // The last byte is the key XOR the length modulo 255: length 256 with key 1 gives 1 ^ 1 =
        // 0, and length 255 with key 200 gives 200 ^ 0 = 200.
        Assert.Equal((byte)(key ^ (length % 255)), buf[^1]);
        SimpleEncrypter.Descryption(buf);
        Assert.Equal(image[..^1], buf[..^1]);
    }

    [Fact]
    public void A_nonzero_key_changes_the_scrambled_part_and_fresh_keys_stay_below_255()
    {
        var image = new byte[64];
        var buf = (byte[])image.Clone();
        SimpleEncrypter.Encryption(buf, 9);
        Assert.NotEqual(image[..62], buf[..62]);

        for (int i = 0; i < 200; i++)
        {
            var b = new byte[10];
            SimpleEncrypter.Encryption(b);
            // For length 10, a second XOR with 10 recovers the key that the call picked itself.
            Assert.InRange(b[^1] ^ 10, 0, 254);
            SimpleEncrypter.Descryption(b);
            Assert.Equal(new byte[9], b[..^1]);
        }
    }
}
