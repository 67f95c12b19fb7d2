using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.UI;
using Korvalis.UI;

namespace Korvalis.Bench;

/// <summary>
/// A full screen of widgets: a background, a header with labels and buttons, and a recycling
/// grid of 30 cells (a card, an icon and a label each) that scrolls every frame. Prints the
/// draw batches of the collected frame (a new batch at every change of texture or font and at
/// every clip change), the commands, and the time and allocations of a frame. Cells are built
/// once with their parts on separate depths (card, icon, label) and once all on one depth.
/// </summary>
internal static class UIBenchmark
{
    private const int Frames = 600;

    public static void Run()
    {
        Console.WriteLine($"ui: full screen of widgets with a grid of 30 cells (card, icon, label), scrolling, {Frames} frames");
        Console.WriteLine("  cell depths | cells | commands | batches/frame | frame ms | bytes/frame");
        foreach (bool layered in new[] { true, false })
            Measure(layered);
    }

    private static void Measure(bool layered)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ThrowOnException = true });
        var grid = Build(layered);
        host.RunFrames(60);
        var samples = new Samples(Frames);
        for (int i = 0; i < Frames; i++)
        {
            grid.progress = (MathF.Sin(i * 0.05f) + 1f) / 2f;
            samples.Measure(host.RunFrame);
        }
        var frame = host.Render.LastFrame!;
        int commands = frame.Passes.Sum(p => p.Commands.Count);
        Console.WriteLine($"  {(layered ? "layered" : "flat"),11} | {grid.reuseCellList.Count,5} | {commands,8} | {Batches(frame),13} | {Samples.Ms(samples.MedianMilliseconds),8} | {samples.MedianBytes,11:0}");
    }

    /// <summary>Texture or font changes plus clip changes over every pass of the frame.</summary>
    public static int Batches(DrawFrame frame)
    {
        int batches = 0;
        foreach (var pass in frame.Passes)
        {
            string? current = null;
            foreach (var c in pass.Commands)
            {
                if (c.Kind is DrawKind.ClipPush or DrawKind.ClipPop)
                {
                    current = null;
                    continue;
                }
                string key = c.Kind == DrawKind.Text ? "font:" + c.Font : "tex:" + c.Texture;
                if (key != current)
                {
                    batches++;
                    current = key;
                }
            }
        }
        return batches;
    }

    private static UIGridReuse Build(bool layered)
    {
        var root = UIRoot.Create();
        var t = root.Transform;
        UIBuilder.Sprite(t, "bg", "img_bg_menu", Vector2.Zero, new Vector2(640, 1136));
        UIBuilder.Sprite(t, "header", "img_hud_strip", new Vector2(0, 512), new Vector2(640, 112), depth: 1);
        UIBuilder.Label(t, "title", "SKINS", new Vector2(0, 512), new Vector2(300, 60), 40f, depth: 3);
        UIBuilder.Button(t, "back", "img_btn_round_blue", new Vector2(-260, 512), new Vector2(80, 80), depth: 2);
        UIBuilder.Sprite(t, "gold", "img_icon_gold", new Vector2(180, 512), new Vector2(40, 40), depth: 2);
        UIBuilder.Label(t, "gold_text", "12,345", new Vector2(250, 512), new Vector2(100, 40), 28f, depth: 3);

        var panel = UIBuilder.Panel(t, "list", 1, new Vector2(0, -50));
        panel.SetClipRegion(Vector2.Zero, new Vector2(600, 910));
        panel.GameObject.AddComponent<UIScrollView>();
        var grid = UIBuilder.Child(panel.Transform, "grid", new Vector2(0, 455 - 65)).AddComponent<UIGridReuse>();
        grid.maxColumn = 3;
        grid.cellWidth = 200f;
        grid.cellHeight = 130f;
        grid.pivot = UIPivot.Top;
        grid.InitGrid(100, (reuse, index) =>
        {
            if (reuse is not null)
            {
                reuse.Transform.Find("name")!.GameObject.GetComponent<UILabel>()!.Text = "Skin " + index;
                return null;
            }
            var card = UIBuilder.Sprite(grid.Transform, "cell", "img_card", Vector2.Zero, new Vector2(190, 120));
            card.GameObject.AddComponent<UIDragScrollView>();
            UIBuilder.Sprite(card.Transform, "icon", "img_ball_01", new Vector2(0, 15), new Vector2(48, 48), depth: layered ? 1 : 0);
            UIBuilder.Label(card.Transform, "name", "Skin " + index, new Vector2(0, -35), new Vector2(170, 36), 24f, depth: layered ? 2 : 0);
            return card.GameObject;
        });
        return grid;
    }
}
