using System.Numerics;
using Korvalis.Engine.Content;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Rendering;

namespace Korvalis.Engine.UI;

/// <summary>
/// A widget showing an atlas sprite ("Sprites/" + name), stretched or nine-sliced over the
/// widget's rectangle and tinted by its final colour. Without a sprite it draws a plain quad
/// of its colour.
/// </summary>
public sealed class UISprite : UIWidget
{
    private string? m_SpriteName;

    /// <summary>The sprite's name in the atlas; setting it loads the sprite (none when it does not exist).</summary>
    public string? SpriteName
    {
        get => m_SpriteName;
        set
        {
            if (m_SpriteName == value && (Sprite is not null || value is null))
                return;
            m_SpriteName = value;
            Sprite = string.IsNullOrEmpty(value) ? null : Resources.Load<Sprite>("Sprites/" + value);
        }
    }

    public Sprite? Sprite { get; set; }

    public UISpriteType Type { get; set; }

    public override string? BatchKey => Sprite?.TexturePath ?? "";

    /// <summary>Sizes the widget to the sprite's size in design pixels.</summary>
    public void MakePixelPerfect()
    {
        if (Sprite is not null)
            SetSize(Sprite.Size.X, Sprite.Size.Y);
    }

    protected internal override void Fill(DrawPass pass)
    {
        var r = LocalRect;
        var sprite = Sprite;
        if (sprite is null)
        {
            AddQuad(pass, null, default, new Vector2(r.X, r.Y), r.Size, FinalColor);
            return;
        }
        if (Type != UISpriteType.Sliced || sprite.Border.IsZero)
        {
            AddQuad(pass, sprite.TexturePath, sprite.Rect, new Vector2(r.X, r.Y), r.Size, FinalColor);
            return;
        }
        FillSliced(pass, sprite, r);
    }

    private void FillSliced(DrawPass pass, Sprite sprite, Rect r)
    {
        var b = sprite.Border;
        float k = sprite.TextureScale;
        float left = b.Left / k, right = b.Right / k, bottom = b.Bottom / k, top = b.Top / k;
        float sx = left + right > r.Width && left + right > 0f ? r.Width / (left + right) : 1f;
        float sy = top + bottom > r.Height && top + bottom > 0f ? r.Height / (top + bottom) : 1f;
        Span<float> xs = [r.XMin, r.XMin + (left * sx), r.XMax - (right * sx), r.XMax];
        Span<float> ys = [r.YMin, r.YMin + (bottom * sy), r.YMax - (top * sy), r.YMax];
        var t = sprite.Rect;
        Span<float> us = [t.X, t.X + b.Left, t.XMax - b.Right, t.XMax];
        Span<float> vs = [t.YMax, t.YMax - b.Bottom, t.Y + b.Top, t.Y];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float w = xs[col + 1] - xs[col], h = ys[row + 1] - ys[row];
                if (w <= 0f || h <= 0f)
                    continue;
                var source = Rect.FromMinMax(us[col], vs[row + 1], us[col + 1], vs[row]);
                AddQuad(pass, sprite.TexturePath, source, new Vector2(xs[col], ys[row]), new Vector2(w, h), FinalColor);
            }
        }
    }
}
