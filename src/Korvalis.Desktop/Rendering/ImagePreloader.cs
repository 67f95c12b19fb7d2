using System.Diagnostics;
using System.Reflection;
using StbImageSharp;

namespace Korvalis.Desktop.Rendering;

/// <summary>
/// Decodes the images of the content's sprite folder on worker threads while the window, the
/// graphics device and the game start, so the first frame only uploads them: decoding the
/// sprite atlas is the longest part of the start-up. The pixels are premultiplied as a texture
/// loaded on first use is, so both give the same texture.
/// </summary>
/// <remarks>Only decoding runs on the workers; the textures are made on the main thread, which
/// owns the graphics device. An image is handed out once.</remarks>
internal sealed class ImagePreloader
{
    // The own unfiltering beats the general decoder only when it is compiled with optimizations;
    // a Debug build (dotnet run) takes the general one, which its package ships optimized.
    private static readonly bool s_FastPath = typeof(PngDecoder).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled != true;

    private readonly Dictionary<string, Task<DecodedImage>> m_Images = new(StringComparer.Ordinal);

    private ImagePreloader(IEnumerable<string> files)
    {
        foreach (string file in files)
        {
            string path = Path.GetFullPath(file);
            m_Images[path] = Task.Run(() => Decode(path));
        }
    }

    /// <summary>Starts decoding every PNG file directly in the sprite folder of <paramref name="contentRoot"/>.</summary>
    public static ImagePreloader StartSprites(string contentRoot)
    {
        string dir = Path.Combine(contentRoot, "Sprites");
        return new ImagePreloader(Directory.Exists(dir) ? Directory.EnumerateFiles(dir, "*.png") : []);
    }

    /// <summary>
    /// Takes the decoded pixels of <paramref name="file"/>, waiting for them if need be; false when
    /// the file was not preloaded or was taken before. A file that could not be decoded throws here
    /// what reading it on first use would have thrown.
    /// </summary>
    public bool TryTake(string file, out DecodedImage image)
    {
        lock (m_Images)
        {
            if (!m_Images.Remove(Path.GetFullPath(file), out var decoding))
            {
                image = null!;
                return false;
            }
            image = decoding.GetAwaiter().GetResult();
            return true;
        }
    }

    /// <summary>Decodes a file as a texture loaded on first use is: RGBA, then premultiplied.</summary>
    internal static DecodedImage Decode(string file)
    {
        byte[] png = File.ReadAllBytes(file);
        var image = (s_FastPath ? PngDecoder.TryDecodeRgba(png) : null) ?? General(png);
        Premultiply(image.Pixels);
        return image;
    }

    /// <summary>
    /// Multiplies each colour by its alpha as MonoGame's premultiplying processor does (colour ×
    /// alpha / 255, rounded down), in bands on several threads: on the atlas that is a tenth of
    /// the start-up when done on one.
    /// </summary>
    internal static void Premultiply(byte[] rgba)
    {
        const int band = 1 << 20;
        Parallel.For(0, (rgba.Length + band - 1) / band, b =>
        {
            var pixels = rgba.AsSpan(b * band, Math.Min(band, rgba.Length - (b * band)));
            for (int i = 0; i + 3 < pixels.Length; i += 4)
            {
                int a = pixels[i + 3];
                if (a == 255)
                    continue;
                pixels[i] = (byte)(pixels[i] * a / 255);
                pixels[i + 1] = (byte)(pixels[i + 1] * a / 255);
                pixels[i + 2] = (byte)(pixels[i + 2] * a / 255);
            }
        });
    }

    private static DecodedImage General(byte[] file)
    {
        var image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        return new DecodedImage(image.Width, image.Height, image.Data);
    }
}
