using Korvalis.Engine.Content;
using Korvalis.Engine.Logging;
using Microsoft.Xna.Framework.Graphics;

namespace Korvalis.Desktop.Rendering;

/// <summary>
/// Textures by path under the content folder, loaded on first use with premultiplied alpha
/// (what <see cref="BlendState.AlphaBlend"/> expects). A file that cannot be read is logged
/// once and draws nothing. Images decoded ahead by an <see cref="ImagePreloader"/> are only uploaded.
/// </summary>
internal sealed class TextureCache(GraphicsDevice device, ImagePreloader? preloaded = null) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> m_Textures = new(StringComparer.Ordinal);

    /// <summary>A 1 × 1 white texture for plain-colour quads and meshes.</summary>
    public Texture2D White { get; } = CreateWhite(device);

    public Texture2D? Get(string path)
    {
        if (m_Textures.TryGetValue(path, out var texture))
            return texture;
        texture = Load(path);
        m_Textures[path] = texture;
        return texture;
    }

    private Texture2D? Load(string path)
    {
        string file = Path.Combine(Resources.ContentRoot, path);
        try
        {
            if (preloaded is not null && preloaded.TryTake(file, out var image))
            {
                var texture = new Texture2D(device, image.Width, image.Height);
                texture.SetData(image.Pixels);
                return texture;
            }
            using var stream = File.OpenRead(file);
            return Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("can't load texture : " + path + " (" + e.Message + ")");
            return null;
        }
    }

    private static Texture2D CreateWhite(GraphicsDevice device)
    {
        var white = new Texture2D(device, 1, 1);
        white.SetData([Microsoft.Xna.Framework.Color.White]);
        return white;
    }

    public void Dispose()
    {
        foreach (var texture in m_Textures.Values)
            texture?.Dispose();
        m_Textures.Clear();
        White.Dispose();
    }
}
