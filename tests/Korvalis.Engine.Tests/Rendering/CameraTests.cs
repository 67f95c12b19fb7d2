/*
 * Checks, on a headless host with a 1000 × 800 screen, how cameras turn pixels into world units
 * and in what order they draw sprites. Aspect and draw passes are read back after a frame has run,
 * so each test sets up its objects first and then calls RunFrame. The drawing test encodes an
 * object's name in its x position, which lets Names recover the draw order from the recorded
 * commands.
 */
using System.Numerics;
using Korvalis.Engine.Content;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;

namespace Korvalis.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new HeadlessOptions { ScreenWidth = 1000, ScreenHeight = 800 });

    public void Dispose() => m_Host.Dispose();

    private static Camera MakeCamera(string name, int depth = 0)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.Depth = depth;
        return cam;
    }

    [Fact]
    public void Screen_points_map_to_the_world_through_the_viewport()
    {
        var cam = MakeCamera("main");
        cam.Transform.Position = new Vector3(1, 2, -10);
        cam.OrthographicSize = 4f;
        // A centred band half the screen wide: 500 × 800 pixels, aspect 0.625, 2.5 units to each side.
        cam.Rect = new Rect(0.25f, 0f, 0.5f, 1f);
        m_Host.RunFrame();
        Assert.Equal(0.625f, cam.Aspect, 5);

        // OrthographicSize is half the visible height, so 4 makes 800 pixels span 8 units. The z
        // passed in is added to the camera's own: -10 + 1 = -9.
        Assert.Equal(new Vector3(1, 2, -10), cam.ScreenToWorldPoint(new Vector3(500, 400, 0)));
        Assert.Equal(new Vector3(-1.5f, -2f, -10f), cam.ScreenToWorldPoint(new Vector3(250, 0, 0)));
        Assert.Equal(new Vector3(3.5f, 6f, -9f), cam.ScreenToWorldPoint(new Vector3(750, 800, 1)));
        // Left of the band extrapolates.
        Assert.Equal(-4f, cam.ScreenToWorldPoint(new Vector3(0, 400, 0)).X, 4);

        // 1.25 units right of the centre is half of 2.5, so 125 pixels past 500; 2 units below it
        // is 200 pixels under 400.
        var back = cam.WorldToScreenPoint(new Vector3(2.25f, 0f, 0f));
        Assert.Equal(625f, back.X, 3);
        Assert.Equal(200f, back.Y, 3);

        // A set aspect counts at once, without a frame: half the width becomes 4 × 2 = 8 and the
        // band's right edge 1 + 8 = 9.
        cam.Aspect = 2f;
        Assert.Equal(9f, cam.ScreenToWorldPoint(new Vector3(750, 400, 0)).X, 4);
        cam.ResetAspect();
        Assert.Equal(0.625f, cam.Aspect, 5);
    }

    [Fact]
    public void Aspect_follows_the_screen_size_the_host_reports()
    {
        var cam = MakeCamera("main");
        m_Host.RunFrame();
        Assert.Equal(1.25f, cam.Aspect, 5);
        m_Host.Input.ScreenWidth = 400;
        m_Host.RunFrame();
        Assert.Equal(0.5f, cam.Aspect, 5);
    }

    [Fact]
    public void Renderers_draw_by_sorting_order_then_enabling_order_in_each_camera_by_depth()
    {
        // Made first but drawn second, because depth decides the pass order. The two masks are
        // complements, so no sprite shows up in both passes.
        var ui = MakeCamera("ui", depth: 5);
        ui.CullingMask = 1 << 5;
        ui.ClearFlags = CameraClearFlags.Nothing;
        var world = MakeCamera("world", depth: 0);
        world.CullingMask = ~(1 << 5);
        world.BackgroundColor = Color.Blue;

        var sprite = new Sprite("s", "Sprites/s.png", new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
        SpriteRenderer Add(string name, int order, int layer = 0)
        {
            var o = new GameObject(name) { Layer = layer };
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = order;
            o.Transform.Position = new Vector3(name[0] - 'a', 0, 0);
            return r;
        }

        var a = Add("a", 1);
        Add("b", 0);
        var c = Add("c", 1);
        Add("d", 0);
        Add("e", 0, layer: 5);
        m_Host.RunFrame();
        Assert.Equal(["b", "d", "a", "c"], Names(0));
        Assert.Equal(["e"], Names(1));
        Assert.Same(world, Camera.Main);
        Assert.Equal(Color.Blue, m_Host.Render.LastFrame!.Passes[0].ClearColor);
        Assert.Null(m_Host.Render.LastFrame.Passes[1].ClearColor);

        // Re-enabling puts a renderer last among its order; raising an order moves it up.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        c.SortingOrder = -1;
        m_Host.RunFrame();
        Assert.Equal(["c", "b", "d", "a"], Names(0));

        // A disabled camera gets no pass, so the ui pass moves from index 1 to 0.
        c.Enabled = false;
        world.Enabled = false;
        m_Host.RunFrame();
        Assert.Same(ui, Camera.Main);
        Assert.Equal(["e"], Names(0));
    }

    /// <summary>
    /// Undoes the placement made by Add: x = 0 reads as "a", x = 3 as "d".
    /// </summary>
    private List<string> Names(int pass)
    {
        var names = new List<string>();
        foreach (var cmd in m_Host.Render.LastFrame!.Passes[pass].Commands)
            names.Add(((char)('a' + (int)cmd.Position.X)).ToString());
        return names;
    }
}
