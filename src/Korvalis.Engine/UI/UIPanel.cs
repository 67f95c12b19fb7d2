using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.UI;

/// <summary>
/// Groups the widgets below it (down to the next panel): panels draw in order of depth,
/// each with its widgets. A clipping panel draws and takes input only inside its clip region,
/// a rectangle in the panel's local space given by <see cref="BaseClipRegion"/> (centre x, y,
/// width, height) moved by <see cref="ClipOffset"/>. A scroll view moves the panel's object
/// and the clip offset the opposite way, so the region stays put on the screen while the
/// content slides.
/// </summary>
public sealed class UIPanel : Behaviour
{
    public int Depth { get; set; }

    /// <summary>Sorting order kept for renderers; the popup stack sets it with the depth.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Opacity multiplied into every widget of the panel and of the panels below it.</summary>
    public float Alpha { get; set; } = 1f;

    public bool Clipping { get; set; }

    /// <summary>Centre (x, y) and size (z, w) of the clip region in local space, before the offset.</summary>
    public Vector4 BaseClipRegion { get; set; } = new(0f, 0f, UIRoot.DesignWidth, UIRoot.DesignHeight);

    public Vector2 ClipOffset { get; set; }

    /// <summary>The clip region after the offset: centre (x, y) and size (z, w) in local space.</summary>
    public Vector4 FinalClipRegion => new(BaseClipRegion.X + ClipOffset.X, BaseClipRegion.Y + ClipOffset.Y, BaseClipRegion.Z, BaseClipRegion.W);

    /// <summary>Width of the clip region, or of the design space for a panel that does not clip.</summary>
    public float Width => Clipping ? BaseClipRegion.Z : UIRoot.DesignWidth;

    /// <summary>Height of the clip region, or of the design space for a panel that does not clip.</summary>
    public float Height => Clipping ? BaseClipRegion.W : UIRoot.DesignHeight;

    /// <summary>Sets a clip region of a size centred at a local point and switches clipping on.</summary>
    public void SetClipRegion(Vector2 center, Vector2 size)
    {
        BaseClipRegion = new Vector4(center, size.X, size.Y);
        Clipping = true;
    }

    /// <summary>The clip region in UI space (the object's scale applied, rotation ignored).</summary>
    public Rect WorldClipRect
    {
        get
        {
            var r = FinalClipRegion;
            var c = Transform.TransformPoint(new Vector3(r.X, r.Y, 0f));
            var s = Transform.LossyScale;
            float w = r.Z * MathF.Abs(s.X), h = r.W * MathF.Abs(s.Y);
            return new Rect(c.X - (w / 2f), c.Y - (h / 2f), w, h);
        }
    }

    /// <summary>The clip region in local space as a rectangle.</summary>
    public Rect LocalClipRect
    {
        get
        {
            var r = FinalClipRegion;
            return new Rect(r.X - (r.Z / 2f), r.Y - (r.W / 2f), r.Z, r.W);
        }
    }

    /// <summary>
    /// How far content spanning <paramref name="min"/>..<paramref name="max"/> (panel space) must move
    /// to sit inside the clip region: smaller content keeps within it, larger content covers it.
    /// </summary>
    public Vector2 CalculateConstrainOffset(Vector2 min, Vector2 max) => UIMath.ConstrainOffset(min, max, LocalClipRect);

    /// <summary>Moves a transform under the panel so that its widgets sit inside the clip region; true when it moved.</summary>
    public bool ConstrainTargetToBounds(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!UIMath.TryRelativeWidgetBounds(Transform, target, includeRoot: true, out var min, out var max))
            return false;
        var offset = CalculateConstrainOffset(min, max);
        if (offset.LengthSquared() < 1e-6f)
            return false;
        var parent = target.Parent;
        var worldDelta = Transform.TransformPoint(new Vector3(offset, 0f)) - Transform.TransformPoint(Vector3.Zero);
        var localDelta = parent is null ? worldDelta : parent.InverseTransformPoint(parent.Position + worldDelta) - parent.InverseTransformPoint(parent.Position);
        target.LocalPosition += localDelta;
        return true;
    }
}
