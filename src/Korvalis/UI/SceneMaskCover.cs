using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.UI;

namespace Korvalis.UI;

/// <summary>
/// The dark cover of the scene mask: it fills the view except for a round hole centred on
/// the mask object, whose radius grows with the mask's scale. At scale 10 the hole is larger
/// than the view and nothing is drawn; at scale 0 the whole view is covered. While any of the
/// view is covered the cover catches the pointer, so nothing below can be touched.
/// </summary>
public sealed class SceneMaskCover : UIWidget
{
    /// <summary>Radius of the hole at scale 1, in design pixels: at scale 10 it clears the view from any point.</summary>
    public const float HoleRadius = 140f;

    private const int Segments = 72;

    /// <summary>The unit directions of the ring's segment edges, worked out once: the cover is filled every frame it shows.</summary>
    private static readonly Vector2[] s_Directions = MakeDirections();

    /// <summary>The scaled mask object the hole follows.</summary>
    public Transform? hole;

    /// <summary>Whether the hole clears the whole view.</summary>
    public bool IsFullyOpen => Radius() >= FarthestCorner(HoleCenter());

    protected override void Update() => RaycastTarget = !IsFullyOpen;

    protected override void Fill(DrawPass pass)
    {
        var center = HoleCenter();
        float radius = Radius();
        float outer = FarthestCorner(center);
        if (radius >= outer)
            return;
        if (radius < 0.5f)
        {
            var view = ViewRect();
            AddQuad(pass, null, default, new Vector2(view.X, view.Y) - Origin(), view.Size, FinalColor);
            return;
        }
        outer += 8f;
        int start = pass.Vertices.Count;
        var color = FinalColor;
        for (int i = 0; i < Segments; i++)
        {
            var d0 = s_Directions[i];
            var d1 = s_Directions[i + 1];
            Vector2 i0 = center + (d0 * radius), i1 = center + (d1 * radius), o0 = center + (d0 * outer), o1 = center + (d1 * outer);
            pass.Vertices.Add(new MeshVertex(i0, Vector2.Zero, color));
            pass.Vertices.Add(new MeshVertex(o0, Vector2.Zero, color));
            pass.Vertices.Add(new MeshVertex(o1, Vector2.Zero, color));
            pass.Vertices.Add(new MeshVertex(i0, Vector2.Zero, color));
            pass.Vertices.Add(new MeshVertex(o1, Vector2.Zero, color));
            pass.Vertices.Add(new MeshVertex(i1, Vector2.Zero, color));
        }
        pass.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Mesh,
            Color = Color.White,
            VertexStart = start,
            VertexCount = pass.Vertices.Count - start,
        });
    }

    private static Vector2[] MakeDirections()
    {
        var directions = new Vector2[Segments + 1];
        for (int i = 0; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            directions[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return directions;
    }

    private Vector2 Origin()
    {
        var p = Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private Vector2 HoleCenter()
    {
        var p = hole?.Position ?? Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private float Radius() => hole is null ? 0f : HoleRadius * MathF.Abs(hole.LossyScale.X);

    /// <summary>The design space around the cover's root, in UI space.</summary>
    private Rect ViewRect()
    {
        var root = Transform.Root.Position;
        return new Rect(root.X - (UIRoot.DesignWidth / 2f), root.Y - (UIRoot.DesignHeight / 2f), UIRoot.DesignWidth, UIRoot.DesignHeight);
    }

    private float FarthestCorner(Vector2 center)
    {
        var v = ViewRect();
        float dx = MathF.Max(MathF.Abs(center.X - v.XMin), MathF.Abs(center.X - v.XMax));
        float dy = MathF.Max(MathF.Abs(center.Y - v.YMin), MathF.Abs(center.Y - v.YMax));
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }
}
