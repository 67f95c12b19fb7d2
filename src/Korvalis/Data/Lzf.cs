using System.Runtime.InteropServices;

namespace Korvalis.Data;

/// <summary>
/// Raw LZF streams through the system's liblzf. Neither side of the stream records the other's
/// size, so both operations grow their output buffer by doubling until the library succeeds.
/// </summary>
/// <remarks>The library is loaded on first use; when it is absent the call fails with
/// <see cref="DllNotFoundException"/> saying that liblzf is not installed.</remarks>
internal static partial class Lzf
{
    private const string Library = "liblzf.so.1";
    private const int E2BIG = 7;

    public static byte[] Compress(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Length == 0)
            return [];
        for (long size = Math.Max(16L, 2L * input.Length); ; size *= 2)
        {
            var output = new byte[CheckedSize(size)];
            uint produced = Call(() => lzf_compress(input, (uint)input.Length, output, (uint)output.Length));
            if (produced > 0)
                return output[..(int)produced];
        }
    }

    public static byte[] Decompress(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Length == 0)
            return [];
        for (long size = Math.Max(16L, 2L * input.Length); ; size *= 2)
        {
            var output = new byte[CheckedSize(size)];
            uint produced = Call(() => lzf_decompress(input, (uint)input.Length, output, (uint)output.Length));
            if (produced > 0)
                return output[..(int)produced];
            if (Marshal.GetLastPInvokeError() != E2BIG)
                throw new InvalidDataException("The LZF stream is corrupt.");
        }
    }

    private static int CheckedSize(long size) =>
        size <= Array.MaxLength ? (int)size : throw new InvalidDataException("The LZF stream does not fit in memory.");

    private static uint Call(Func<uint> call)
    {
        try
        {
            return call();
        }
        catch (DllNotFoundException e)
        {
            throw new DllNotFoundException("liblzf is not installed (" + Library + " was not found); install it, e.g. apt-get install liblzf1.", e);
        }
    }

    [LibraryImport(Library, SetLastError = true)]
    private static partial uint lzf_compress(byte[] inData, uint inLen, byte[] outData, uint outLen);

    [LibraryImport(Library, SetLastError = true)]
    private static partial uint lzf_decompress(byte[] inData, uint inLen, byte[] outData, uint outLen);
}
