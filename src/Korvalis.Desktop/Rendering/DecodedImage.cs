namespace Korvalis.Desktop.Rendering;

/// <summary>Decoded pixels: RGBA bytes, top row first.</summary>
internal sealed record DecodedImage(int Width, int Height, byte[] Pixels);
