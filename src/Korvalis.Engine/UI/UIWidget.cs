using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;

namespace Korvalis.Engine.UI;

/// <summary>
/// A rectangle of the user interface in design pixels: size, pivot, colour and depth. Colour
/// (alpha included) multiplies down the hierarchy through parent widgets and panels. Within a
/// panel, widgets draw in order of depth (hierarchy order for equal depths). A plain widget
/// draws nothing; with <see cref="RaycastTarget"/> it still catches the pointer (a touch blocker).
/// </summary>
public class UIWidget : Behaviour
{
    private Color m_Color = Color.White;

    /// <summary>Width in design pixels.</summary>
    public float Width { get; set; } = 100f;

    /// <summary>Height in design pixels.</summary>
    public float Height { get; set; } = 100f;

    /// <summary>The point of the rectangle at the object's position, (0, 0) bottom left to (1, 1) top right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Color Color
    {
        get => m_Color;
        set => m_Color = value;
    }

    public float Alpha
    {
        get => m_Color.A;
        set => m_Color = m_Color with { A = value };
    }

    /// <summary>Order among the widgets of the same panel: higher draws above and is hit first.</summary>
    public int Depth { get; set; }

    /// <summary>Catch the pointer even without a component that listens to it.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Colour after multiplying by the parent widgets and panels, as last laid out.</summary>
    public Color FinalColor { get; internal set; } = Color.White;

    /// <summary>The panel the widget was last drawn with, or null.</summary>
    public UIPanel? Panel { get; internal set; }

    public void SetPivot(UIPivot pivot) => Pivot = pivot.ToVector();

    public void SetSize(float width, float height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>The rectangle in the object's local space.</summary>
    public Rect LocalRect => new(-Pivot.X * Width, -Pivot.Y * Height, Width, Height);

    /// <summary>The four corners in UI space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        corners[0] = Point(r.XMin, r.YMin);
        corners[1] = Point(r.XMin, r.YMax);
        corners[2] = Point(r.XMax, r.YMax);
        corners[3] = Point(r.XMax, r.YMin);
    }

    /// <summary>The axis-aligned box around the widget in UI space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.FromMinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Whether a point in UI space lies on the widget; a widget scaled flat covers nothing.</summary>
    public bool Contains(Vector2 point)
    {
        // Turning a point back through a zero scale would put every point on the widget's origin.
        var scale = Transform.LossyScale;
        if (scale.X == 0f || scale.Y == 0f)
            return false;
        var local = Transform.InverseTransformPoint(new Vector3(point, 0f));
        var r = LocalRect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>Whether the pointer stops at this widget: it asks to, or a component of its object listens.</summary>
    public bool CatchesPointer
    {
        get
        {
            if (RaycastTarget)
                return true;
            // By index: a foreach over the read-only list would box its enumerator on every hit test.
            var components = GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IUIEventReceiver && (components[i] is not Behaviour b || b.Enabled))
                    return true;
            }
            return false;
        }
    }

    /// <summary>Texture or font of the widget's commands, for counting batches; null when it draws nothing.</summary>
    public virtual string? BatchKey => null;

    /// <summary>Adds the widget's draw commands to the pass; <see cref="FinalColor"/> is up to date.</summary>
    protected internal virtual void Fill(DrawPass pass)
    {
    }

    /// <summary>A quad over a local rectangle, placed through the transform (position, rotation, scale).</summary>
    protected void AddQuad(DrawPass pass, string? texture, Rect source, Vector2 localMin, Vector2 localSize, Color color)
    {
        ArgumentNullException.ThrowIfNull(pass);
        var scale = Transform.LossyScale;
        pass.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Texture = texture,
            Source = source,
            Position = Point(localMin.X + (localSize.X / 2f), localMin.Y + (localSize.Y / 2f)),
            Size = new Vector2(localSize.X * scale.X, localSize.Y * scale.Y),
            Pivot = new Vector2(0.5f, 0.5f),
            Rotation = Transform.Rotation,
            Color = color,
        });
    }

    /// <summary>A local point in UI space.</summary>
    protected Vector2 Point(float x, float y)
    {
        var p = Transform.TransformPoint(new Vector3(x, y, 0f));
        return new Vector2(p.X, p.Y);
    }
}
