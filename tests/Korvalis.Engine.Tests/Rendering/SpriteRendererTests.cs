/*
 * Checks the world box a sprite renderer reports and the draw command it yields once its object is
 * placed, scaled, turned or mirrored. Each test builds objects under its own headless host, gives
 * a renderer the same brick with a chosen pivot, and compares the result with figures worked out
 * by hand. The bounds tests read the box straight after the setup, with no frame run; the quad
 * test runs one frame and inspects what the host recorded.
 */
using System.Numerics;
using Korvalis.Engine.Content;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;

namespace Korvalis.Engine.Tests.Rendering;

public sealed class SpriteRendererTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so this host exists before the test body creates
    /// its first object and is disposed when the case ends.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    // A brick: 128 × 64 texture pixels at texture scale 2 is 64 × 32 design pixels, 0.64 × 0.32 units.
    private static Sprite Brick(float pivotX = 0.5f, float pivotY = 0.5f) =>
        new("brick", "Sprites/atlas.png", new Rect(10, 20, 128, 64), new Vector2(pivotX, pivotY), textureScale: 2f, pixelsPerUnit: 100f);

    /// <summary>
    /// Row "scaled": 0.64 × 2 is 1.28 wide and 0.32 × 0.5 is 0.16 high, so about (1, 2) x runs from
    /// 0.36 to 1.64 and y from 1.92 to 2.08. A positive angle turns anticlockwise, (x, y) to (-y,
    /// x), which puts the corner-pivot brick left of x = 1 and above y = 2.
    /// </summary>
    public static IEnumerable<object[]> BoundsCases =>
    [
        // name, pivot x, pivot y, scale x, scale y, rotation, flip x, expected min x, min y, max x, max y (object at (1, 2))
        ["centred", 0.5f, 0.5f, 1f, 1f, 0f, false, 0.68f, 1.84f, 1.32f, 2.16f],
        ["scaled", 0.5f, 0.5f, 2f, 0.5f, 0f, false, 0.36f, 1.92f, 1.64f, 2.08f],
        ["pivot bottom left", 0f, 0f, 1f, 1f, 0f, false, 1f, 2f, 1.64f, 2.32f],
        ["pivot bottom left flipped", 0f, 0f, 1f, 1f, 0f, true, 0.36f, 2f, 1f, 2.32f],
        ["negative scale mirrors like a flip", 0f, 0f, -1f, 1f, 0f, false, 0.36f, 2f, 1f, 2.32f],
        ["quarter turn", 0.5f, 0.5f, 1f, 1f, 90f, false, 0.84f, 1.68f, 1.16f, 2.32f],
        ["quarter turn about a corner pivot", 0f, 0f, 1f, 1f, 90f, false, 0.68f, 2f, 1f, 2.64f],
    ];

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_follow_size_pivot_scale_rotation_and_flip(string name, float px, float py, float sx, float sy, float rotation, bool flipX, float minX, float minY, float maxX, float maxY)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = new Vector3(1, 2, 3);
        obj.Transform.LocalScale = new Vector3(sx, sy, 1);
        obj.Transform.LocalRotation = rotation;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Brick(px, py);
        r.FlipX = flipX;
        AssertBox(r.Bounds, minX, minY, maxX, maxY);
        // The box keeps the object's depth, which AssertBox does not compare.
        Assert.Equal(3f, r.Bounds.Center.Z);
    }

    [Fact]
    public void Bounds_combine_the_parents_scale_rotation_and_position()
    {
        var parent = new GameObject("bricks");
        parent.Transform.Position = new Vector3(-1, 1, 0);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        parent.Transform.LocalRotation = 90f;
        var child = new GameObject("brick");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        var r = child.AddComponent<SpriteRenderer>();
        r.Sprite = Brick();
        // The child sits at (-1, 1) + rotate90((1, 0)) = (-1, 2); its box is 0.32 × 0.16 turned upright.
        AssertBox(r.Bounds, -1.08f, 1.84f, -0.92f, 2.16f);

        // Without a sprite the box shrinks to no size but still sits at the object's world
        // position, not at the origin.
        r.Sprite = null;
        Assert.Equal(Vector3.Zero, r.Bounds.Size);
        Assert.Equal(-1f, r.Bounds.Center.X, 4);
    }

    [Fact]
    public void Bounds_read_once_follow_every_later_change_and_a_copy_has_its_own()
    {
        var parent = new GameObject("bricks");
        var child = new GameObject("brick");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1, 2, 0);
        var r = child.AddComponent<SpriteRenderer>();
        r.Sprite = Brick(0f, 0f);
        AssertBox(r.Bounds, 1f, 2f, 1.64f, 2.32f);

        // Bounds was read just before this and before each change below, so a box remembered from
        // an earlier read would fail the next assertion.
        parent.Transform.Position = new Vector3(1, 0, 0);
        AssertBox(r.Bounds, 2f, 2f, 2.64f, 2.32f);
        r.FlipX = true;
        AssertBox(r.Bounds, 1.36f, 2f, 2f, 2.32f);
        r.Sprite = Brick(0.5f, 0.5f);
        AssertBox(r.Bounds, 1.68f, 1.84f, 2.32f, 2.16f);
        // The parent's scale stretches the child's offset as well as its width: the centre moves
        // to 1 + 1 × 2 = 3 and the half width grows to 0.64, giving 2.36 to 3.64.
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        AssertBox(r.Bounds, 2.36f, 1.84f, 3.64f, 2.16f);

        // The copy is 0.64 wide, not 1.28, so the parent's scale does not reach it, and reading
        // its box leaves the source's box unchanged.
        var copy = GameObject.Instantiate(child, new Vector3(-5, 0, 0)).GetComponent<SpriteRenderer>()!;
        AssertBox(copy.Bounds, -5.32f, -0.16f, -4.68f, 0.16f);
        AssertBox(r.Bounds, 2.36f, 1.84f, 3.64f, 2.16f);
    }

    [Fact]
    public void Quads_carry_the_sprite_placement_and_flips()
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        var obj = new GameObject("brick");
        obj.Transform.Position = new Vector3(1, 2, 0);
        obj.Transform.LocalScale = new Vector3(-2, 1, 1);
        obj.Transform.LocalRotation = 30f;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Brick(0.25f, 0f);
        r.Color = new Color(1, 0, 0, 0.5f);
        m_Host.RunFrame();

        var quad = Assert.Single(m_Host.Render.LastFrame!.Passes[0].Commands);
        Assert.Equal(DrawKind.Quad, quad.Kind);
        Assert.Equal("Sprites/atlas.png", quad.Texture);
        Assert.Equal(new Rect(10, 20, 128, 64), quad.Source);
        Assert.Equal(new Vector2(1, 2), quad.Position);
        // The mirroring scale arrives as a negative width, 0.64 × -2, while the pivot below stays
        // the sprite's own fraction.
        Assert.Equal(-1.28f, quad.Size.X, 4);
        Assert.Equal(0.32f, quad.Size.Y, 4);
        Assert.Equal(new Vector2(0.25f, 0f), quad.Pivot);
        Assert.Equal(30f, quad.Rotation);
        Assert.Equal(new Color(1, 0, 0, 0.5f), quad.Color);
        GC.KeepAlive(cam);
    }

    private static void AssertBox(Bounds b, float minX, float minY, float maxX, float maxY)
    {
        // Four decimals absorb the rounding that turns and scales leave in floats.
        Assert.Equal(minX, b.Min.X, 4);
        Assert.Equal(minY, b.Min.Y, 4);
        Assert.Equal(maxX, b.Max.X, 4);
        Assert.Equal(maxY, b.Max.Y, 4);
    }
}
