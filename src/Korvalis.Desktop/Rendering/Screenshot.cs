using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Korvalis.Desktop.Rendering;

/// <summary>The pixels of the back buffer as drawn, rows from the top.</summary>
public sealed class Screenshot(int width, int height, XnaColor[] pixels)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public XnaColor[] Pixels { get; } = pixels;

    /// <summary>The pixel at a column and row, counted from the top left.</summary>
    public XnaColor this[int x, int y] => Pixels[(y * Width) + x];

    /// <summary>Reads what has been drawn so far this frame; call before the frame is presented.</summary>
    public static Screenshot Capture(GraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var pp = device.PresentationParameters;
        var pixels = new XnaColor[pp.BackBufferWidth * pp.BackBufferHeight];
        device.GetBackBufferData(pixels);
        return new Screenshot(pp.BackBufferWidth, pp.BackBufferHeight, pixels);
    }

    /// <summary>Saves the pixels as an opaque PNG, creating the file's folder.</summary>
    public void SavePng(GraphicsDevice device, string path)
    {
        var opaque = new XnaColor[Pixels.Length];
        for (int i = 0; i < Pixels.Length; i++)
            opaque[i] = new XnaColor(Pixels[i].R, Pixels[i].G, Pixels[i].B, (byte)255);
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var texture = new Texture2D(device, Width, Height);
        texture.SetData(opaque);
        Korvalis.Engine.Storage.AtomicFile.Write(full, stream => texture.SaveAsPng(stream, Width, Height));
    }
}
