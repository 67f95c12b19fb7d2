using System.Numerics;
using Korvalis.Engine.Content;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object: the sprite's pivot at the object's position, its size in
/// world units (design pixels over pixels per unit) times the world scale, turned with the
/// object. Flipping, by a flag or a negative scale, mirrors the picture about the pivot.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint with straight alpha; white draws the sprite as it is.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The last <see cref="Bounds"/> and what they were worked out from.</summary>
    private Bounds m_Bounds;
    private int m_BoundsAt = -1;
    private Sprite? m_BoundsOf;
    private (bool X, bool Y) m_BoundsFlips;

    /// <summary>
    /// The world-space axis-aligned box around the drawn sprite, computed from the sprite's
    /// size and pivot and the whole chain of transforms; a point at the object without a sprite.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            if (Sprite is null)
                return new Bounds(t.Position, Vector3.Zero);
            // Asked many times a step (a ball against each wall): worked out again only when the
            // transform, the sprite (which never changes itself) or a flip changed since.
            if (m_BoundsAt == t.Changes && ReferenceEquals(m_BoundsOf, Sprite) && m_BoundsFlips == (FlipX, FlipY))
                return m_Bounds;
            m_Bounds = WorldBox(t, Sprite);
            m_BoundsAt = t.Changes;
            m_BoundsOf = Sprite;
            m_BoundsFlips = (FlipX, FlipY);
            return m_Bounds;
        }
    }

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        m_BoundsAt = -1;
        m_BoundsOf = null;
    }

    private Bounds WorldBox(Transform t, Sprite sprite)
    {
        LocalBox(sprite, out float x0, out float y0, out float x1, out float y1);
        Vector3 a = t.TransformPoint(new Vector3(x0, y0, 0f));
        Vector3 b = t.TransformPoint(new Vector3(x1, y0, 0f));
        Vector3 c = t.TransformPoint(new Vector3(x0, y1, 0f));
        Vector3 d = t.TransformPoint(new Vector3(x1, y1, 0f));
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Bounds(new Vector3((minX + maxX) / 2f, (minY + maxY) / 2f, t.Position.Z), new Vector3(maxX - minX, maxY - minY, 0f));
    }

    /// <summary>The sprite's rectangle in the object's local space, flips applied.</summary>
    private void LocalBox(Sprite sprite, out float x0, out float y0, out float x1, out float y1)
    {
        Vector2 size = sprite.WorldSize;
        float px = FlipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        float py = FlipY ? 1f - sprite.Pivot.Y : sprite.Pivot.Y;
        x0 = -px * size.X;
        x1 = (1f - px) * size.X;
        y0 = -py * size.Y;
        y1 = (1f - py) * size.Y;
    }

    /// <summary>One quad; a flipped axis gets a negative size, which mirrors the quad about the pivot.</summary>
    internal override void Emit(DrawPass pass)
    {
        var sprite = Sprite;
        if (sprite is null || Color.A <= 0f)
            return;
        var t = Transform;
        Vector3 scale = t.LossyScale;
        Vector2 size = sprite.WorldSize;
        float w = size.X * MathF.Abs(scale.X), h = size.Y * MathF.Abs(scale.Y);
        bool flipX = FlipX ^ (scale.X < 0f), flipY = FlipY ^ (scale.Y < 0f);
        Vector3 p = t.Position;
        pass.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Texture = sprite.TexturePath,
            Source = sprite.Rect,
            Position = new Vector2(p.X, p.Y),
            Size = new Vector2(flipX ? -w : w, flipY ? -h : h),
            Pivot = sprite.Pivot,
            Rotation = t.Rotation,
            Color = Color,
        });
    }
}
