/*
 * Compares pixels of captured frames with colours worked out beforehand, at two levels. The first
 * test fills a DrawFrame by hand in FillKnownFrame, so passes and commands reach the render device
 * directly. The second builds a camera and sprite renderers, leaves the frame callback empty and
 * checks the drawing against the renderers' Bounds. Both use the small picture from WriteQuarters,
 * whose four colours reveal any flip or turn, and Near for the comparison. The pixel table and
 * FillKnownFrame belong together: moving a shape in one means changing the other.
 */
using System.Numerics;
using Korvalis.Desktop.Rendering;
using Korvalis.Engine.Content;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Color = Korvalis.Engine.Mathematics.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Korvalis.Desktop.Tests.Rendering;

/// <summary>
/// Draws known frames in a real 450 × 800 window and reads the pixels back. The main pass
/// shows 4.5 × 8 units centred on the origin, so one unit is 100 pixels and the pixel at
/// column px, row py (from the top) sees the point (px / 100 − 2.25, 4 − py / 100).
/// </summary>
public class MonoGameRenderDeviceTests
{
    /// <summary>
    /// Serves both as the file's path below the content root and as the texture name in draw
    /// commands, so the two must stay equal.
    /// </summary>
    private const string Picture = "Sprites/quarters.png";
    private static readonly Color Background = new(0.2f, 0.2f, 0.2f);
    private static readonly Color Teal = new(0f, 0.5f, 0.5f);
    private static readonly Color Orange = new(1f, 0.5f, 0f);
    private static readonly Color Magenta = new(1f, 0f, 1f);
    private static readonly Color Cyan = new(0f, 1f, 1f);

    [WindowFact]
    public void Draws_quads_meshes_clips_and_viewports_where_their_passes_map_them()
    {
        using var window = new TestWindow(FillKnownFrame, w => WriteQuarters(w, Picture));

        var shot = window.Capture();

        Assert.Equal((450, 800), (shot.Width, shot.Height));
        // Each entry is a pixel and the colour it must show. Pixel (100, 100) sees the point (1 −
        // 2.25, 4 − 1) = (−1.25, 3), the centre of the red quad. The background entries lie just
        // outside a shape, or where a wrong pivot, turn or clip would put it.
        var cases = new (string What, int X, int Y, Color Expected)[]
        {
            ("clear colour", 200, 20, Background),
            ("centred quad", 100, 100, Color.Red),
            ("beside the centred quad", 160, 100, Background),
            ("quad with a bottom-left pivot", 300, 125, Color.Green),
            ("left of that pivot", 240, 125, Background),
            ("below that pivot", 300, 155, Background),
            ("half-transparent blue over white", 100, 300, new Color(0.5f, 0.5f, 1f)),
            ("texture, top left", 275, 275, Color.Red),
            ("texture, top right", 325, 275, Color.Green),
            ("texture, bottom left", 275, 325, Color.Blue),
            ("texture, bottom right", 325, 325, Color.White),
            ("flipped across, top left", 275, 425, Color.Green),
            ("flipped across, top right", 325, 425, Color.Red),
            ("flipped upside down, top left", 75, 425, Color.Blue),
            ("flipped upside down, bottom left", 75, 475, Color.Red),
            ("texture rectangle from the top left", 100, 725, Color.Green),
            ("bar turned a quarter to the left", 50, 550, Color.White),
            ("where the unturned bar would lie", 120, 600, Background),
            ("inside the clip", 375, 225, Orange),
            ("clipped, right", 420, 225, Background),
            ("clipped, above", 375, 190, Background),
            ("clipped, below", 375, 265, Background),
            ("mesh triangle", 185, 330, Teal),
            ("beyond the triangle's long side", 235, 290, Background),
            ("the next mesh, drawn with it", 180, 575, Orange),
            ("strip, first quad", 405, 560, Magenta),
            ("strip, second quad", 405, 520, Magenta),
            ("beside the strip", 435, 540, Background),
            ("textured mesh, top", 180, 430, Color.Red),
            ("textured mesh, bottom", 180, 470, Color.Blue),
            ("second pass's clear colour", 430, 640, Color.Yellow),
            ("left of the second viewport", 200, 620, Background),
            ("quad in the second pass", 394, 750, Magenta),
            ("second pass's quad at its viewport's corner", 230, 605, Cyan),
            ("that quad cut off at the viewport", 230, 595, Background),
        };
        // Mismatches are gathered first, so one failing run names them all with the colours found.
        var wrong = cases
            .Where(c => !Near(shot[c.X, c.Y], c.Expected))
            .Select(c => c.What + " at (" + c.X + ", " + c.Y + "): " + shot[c.X, c.Y])
            .ToList();
        Assert.Empty(wrong);
    }

    [WindowFact]
    public void Draws_sprite_renderers_through_a_camera_inside_the_boxes_the_engine_computes()
    {
        var renderers = new List<(string What, SpriteRenderer Renderer, Color TopLeft, Color BottomRight)>();
        using var window = new TestWindow(_ => { }, w =>
        {
            WriteQuarters(w, Picture);
            var camera = new GameObject("Main Camera").AddComponent<Camera>();
            // Half the view's height: 8 units over 800 rows again give 100 pixels a unit.
            camera.OrthographicSize = 4f;
            camera.BackgroundColor = Background;
            // Two pixels at two pixels per unit make the sprite one unit wide and high.
            var sprite = new Sprite("quarters", Picture, new Rect(0, 0, 2, 2), Vector2.Zero, textureScale: 1f, pixelsPerUnit: 2f);

            SpriteRenderer Add(string name, Vector3 position, Action<SpriteRenderer>? setUp = null)
            {
                var go = new GameObject(name);
                go.Transform.Position = position;
                var r = go.AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                setUp?.Invoke(r);
                return r;
            }

            renderers.Add(("plain", Add("plain", new Vector3(-1.5f, 2f, 0f)), Color.Red, Color.White));
            renderers.Add(("flipped across", Add("flipped", new Vector3(1.5f, 2f, 0f), r => r.FlipX = true), Color.Green, Color.Blue));
            // The sprite is stretched to two units across and then turned a quarter to the left,
            // so it stands one wide and two high. Its top right corner, green, comes to the top
            // left, and its bottom left, blue, to the bottom right.
            renderers.Add(("turned and stretched", Add("turned", new Vector3(0.5f, -2f, 0f), r =>
            {
                r.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                r.Transform.LocalRotation = 90f;
            }), Color.Green, Color.Blue));
            // The black sprite is added later at the same place, so it would cover this one if the
            // sorting order were ignored.
            var under = Add("under", new Vector3(-2f, -3.5f, 0f), r => r.SortingOrder = 1);
            Add("over, but sorted below", new Vector3(-2f, -3.5f, 0f), r => r.Color = Color.Black);
            renderers.Add(("higher sorting order on top", under, Color.Red, Color.White));
        });

        var shot = window.Capture();

        var wrong = new List<string>();
        foreach (var (what, renderer, topLeft, bottomRight) in renderers)
        {
            var b = renderer.Bounds;
            // Turns world bounds into pixels: x = −1.5 becomes column 75, and y = 3 becomes row
            // 100. The top row comes from Max.Y because rows count downwards.
            int left = (int)MathF.Round((b.Min.X + 2.25f) * 100f), right = (int)MathF.Round((b.Max.X + 2.25f) * 100f);
            int top = (int)MathF.Round((4f - b.Max.Y) * 100f), bottom = (int)MathF.Round((4f - b.Min.Y) * 100f);
            // A quarter of the way in is the middle of one colour field: in a box 100 pixels wide,
            // 25 pixels from the edge. The points three pixels outside show that the drawing does
            // not spill over its bounds.
            int qx = (right - left) / 4, qy = (bottom - top) / 4;
            var points = new (int X, int Y, Color Expected)[]
            {
                (left + qx, top + qy, topLeft),
                (right - qx, bottom - qy, bottomRight),
                (left - 3, (top + bottom) / 2, Background),
                (right + 3, (top + bottom) / 2, Background),
                ((left + right) / 2, top - 3, Background),
                ((left + right) / 2, bottom + 3, Background),
            };
            foreach (var (x, y, expected) in points)
            {
                if (!Near(shot[x, y], expected))
                    wrong.Add(what + " at (" + x + ", " + y + "): " + shot[x, y] + ", expected " + expected);
            }
        }
        Assert.Empty(wrong);
    }

    private static void FillKnownFrame(DrawFrame frame)
    {
        var pass = frame.AddPass();
        pass.ViewCenter = Vector2.Zero;
        pass.ViewSize = new Vector2(4.5f, 8f);
        pass.ClearColor = Background;
        var c = pass.Commands;

        // The clip covers columns 350 to 400 and rows 200 to 250, while the orange quad is 2 × 2
        // units and reaches well past it. The pop has to follow at once, or the shapes below would
        // be clipped too.
        c.Add(new DrawCommand { Kind = DrawKind.ClipPush, Clip = new Rect(1.25f, 1.5f, 0.5f, 0.5f) });
        c.Add(Quad(new Vector2(1.5f, 1.75f), new Vector2(2f, 2f), Orange));
        c.Add(new DrawCommand { Kind = DrawKind.ClipPop });

        c.Add(Quad(new Vector2(-1.25f, 3f), Vector2.One, Color.Red));
        // With a zero pivot the position is the bottom left corner, so the quad fills columns 250
        // to 350 and rows 100 to 150.
        c.Add(Quad(new Vector2(0.25f, 2.5f), new Vector2(1f, 0.5f), Color.Green) with { Pivot = Vector2.Zero });
        c.Add(Quad(new Vector2(-1.25f, 1f), Vector2.One, Color.White));
        // Must come after the white quad it blends with: half blue and half white give (0.5, 0.5,
        // 1).
        c.Add(Quad(new Vector2(-1.25f, 1f), Vector2.One, Color.Blue.WithAlpha(0.5f)));
        c.Add(Quad(new Vector2(0.75f, 1f), Vector2.One, Color.White) with { Texture = Picture });
        // A negative width mirrors the picture left to right; the negative height in the next quad
        // turns it upside down.
        c.Add(Quad(new Vector2(0.75f, -0.5f), new Vector2(-1f, 1f), Color.White) with { Texture = Picture });
        c.Add(Quad(new Vector2(-1.25f, -0.5f), new Vector2(1f, -1f), Color.White) with { Texture = Picture });
        // Source counts picture pixels from the top left, so column 1, row 0 is the green one.
        // Counted from the bottom it would be white.
        c.Add(Quad(new Vector2(-1.25f, -3.25f), new Vector2(0.5f, 0.5f), Color.White) with { Texture = Picture, Source = new Rect(1, 0, 1, 1) });
        // The bar turns about the middle of its left end, at column 50, row 600. A quarter turn to
        // the left makes it point up to row 500; unturned it would reach right to column 150.
        c.Add(Quad(new Vector2(-1.75f, -2f), new Vector2(1f, 0.2f), Color.White) with { Pivot = new Vector2(0f, 0.5f), Rotation = 90f });

        // The corners fall on pixels (160, 360), (240, 360) and (160, 280), so (185, 330) is
        // inside and (235, 290) lies beyond the sloping side.
        AddMesh(pass, null, new(new(-0.65f, 0.4f), default, Teal), new(new(0.15f, 0.4f), default, Teal), new(new(-0.65f, 1.2f), default, Teal));
        AddMesh(pass, null, new(new(-0.65f, -1.9f), default, Orange), new(new(0.15f, -1.9f), default, Orange), new(new(-0.65f, -1.2f), default, Orange));
        // A strip of three points (two quads sharing the middle pair), drawn with the meshes beside it.
        pass.Commands.Add(new DrawCommand { Kind = DrawKind.Strip, Color = Color.White, VertexStart = pass.Vertices.Count, VertexCount = 6 });
        // The pairs lie on rows 580, 540 and 500 between columns 385 and 425, so rows 560 and 520
        // test one quad each.
        for (int i = 0; i < 3; i++)
        {
            pass.Vertices.Add(new MeshVertex(new(1.6f, -1.8f + (0.4f * i)), default, Magenta));
            pass.Vertices.Add(new MeshVertex(new(2.0f, -1.8f + (0.4f * i)), default, Magenta));
        }
        // Texture coordinates count V upwards: 0 is the picture's bottom edge and 1 its top, so
        // red must appear at the upper left of this rectangle and blue at the lower left.
        var bl = new MeshVertex(new(-0.65f, -0.9f), new(0, 0), Color.White);
        var br = new MeshVertex(new(0.15f, -0.9f), new(1, 0), Color.White);
        var tr = new MeshVertex(new(0.15f, -0.1f), new(1, 1), Color.White);
        var tl = new MeshVertex(new(-0.65f, -0.1f), new(0, 1), Color.White);
        AddMesh(pass, Picture, bl, br, tr, bl, tr, tl);

        var corner = frame.AddPass();
        corner.ViewCenter = new Vector2(10f, 10f);
        corner.ViewSize = new Vector2(2f, 2f);
        // Viewport fractions count from the bottom left: the right half and lowest quarter,
        // columns 225 to 450 and rows 600 to 800. Two units across 225 columns and 200 rows make
        // 112.5 by 100 pixels a unit.
        corner.Viewport = new Rect(0.5f, 0f, 0.5f, 0.25f);
        corner.ClearColor = Color.Yellow;
        corner.Commands.Add(Quad(new Vector2(10.5f, 9.5f), new Vector2(0.5f, 0.5f), Magenta));
        // Centred on the viewport's top left corner, so only a quarter of it may show; the rest
        // would spill onto the first pass if the viewport did not cut it off.
        corner.Commands.Add(Quad(new Vector2(9f, 11f), Vector2.One, Cyan));
    }

    private static DrawCommand Quad(Vector2 position, Vector2 size, Color color) =>
        new() { Kind = DrawKind.Quad, Position = position, Size = size, Pivot = new Vector2(0.5f, 0.5f), Color = color };

    private static void AddMesh(DrawPass pass, string? texture, params MeshVertex[] vertices)
    {
        // The start index is the vertex count before this mesh's own vertices are added, so the
        // command must be made first. In the known frame the triangles start at 0 and 3, the strip
        // at 6 and the textured mesh at 12.
        pass.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Mesh,
            Texture = texture,
            Color = Color.White,
            VertexStart = pass.Vertices.Count,
            VertexCount = vertices.Length,
        });
        pass.Vertices.AddRange(vertices);
    }

    /// <summary>A 2 × 2 picture: red top left, green top right, blue bottom left, white bottom right.</summary>
    private static void WriteQuarters(TestWindow window, string path)
    {
        string file = Path.Combine(window.ContentRoot, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var texture = new Texture2D(window.Game.GraphicsDevice, 2, 2);
        // Pixels go row by row from the top left. Green is spelled out because XNA's own
        // Color.Green is (0, 128, 0).
        texture.SetData([XnaColor.Red, new XnaColor(0, 255, 0), XnaColor.Blue, XnaColor.White]);
        using var stream = File.Create(file);
        texture.SaveAsPng(stream, 2, 2);
    }

    private static bool Near(XnaColor actual, Color expected)
    {
        // Allows six levels of 255 per channel for rounding and blending; 0.5 becomes 127.5, which
        // no byte can match exactly. Alpha is not compared.
        const int tolerance = 6;
        return Math.Abs(actual.R - (expected.R * 255f)) <= tolerance
            && Math.Abs(actual.G - (expected.G * 255f)) <= tolerance
            && Math.Abs(actual.B - (expected.B * 255f)) <= tolerance;
    }
}
