using FontStashSharp;
using Korvalis.Engine.Content;
using Korvalis.Engine.Logging;

namespace Korvalis.Desktop.Rendering;

/// <summary>
/// Fonts by path under the content folder ("Fonts/game.ttf"), each one FontStashSharp font
/// system that rasterises glyphs at the pixel sizes asked for. A font that cannot be read is
/// logged once and its text is not drawn.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private readonly Dictionary<string, FontSystem?> m_Fonts = new(StringComparer.Ordinal);

    /// <summary>The font at a size in pixels, rounded to whole pixels so glyphs are cached per size.</summary>
    public SpriteFontBase? Get(string path, float pixelSize)
    {
        if (!m_Fonts.TryGetValue(path, out var system))
        {
            system = Load(path);
            m_Fonts[path] = system;
        }
        return system?.GetFont(MathF.Max(1f, MathF.Round(pixelSize)));
    }

    private static FontSystem? Load(string path)
    {
        string file = Path.Combine(Resources.ContentRoot, path);
        try
        {
            var system = new FontSystem();
            system.AddFont(File.ReadAllBytes(file));
            return system;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Log.Error("can't load font : " + path + " (" + e.Message + ")");
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var system in m_Fonts.Values)
            system?.Dispose();
        m_Fonts.Clear();
    }
}
