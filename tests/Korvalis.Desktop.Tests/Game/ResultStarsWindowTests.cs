using System.Numerics;
using Korvalis.Desktop.Rendering;
using Korvalis.Game;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Korvalis.Desktop.Tests.Game;

/// <summary>
/// The flash behind each result star as the stars pop in, in a real window: it is a soft glow
/// that fades out towards its edge. Along lines out from the star, between its points, what the
/// flash adds to the panel changes smoothly, with no step where a square flash's edge once was.
/// With KORVALIS_TEST_SHOTS naming a folder the frames are kept there.
/// </summary>
public sealed class ResultStarsWindowTests
{
    [WindowFact]
    public void No_hard_edged_square_shows_behind_a_star_while_it_pops_in()
    {
        using var window = new GameWindow(GameSceneScreenshotTests.Install);
        window.Run(10);
        var manager = GameManager.Instance!;
        foreach (var b in manager.BrickList.Where(b => b.breakable).ToList())
        {
            while (b.GetHp() > 0)
                b.Hit();
        }
        window.RunUntil(() => manager.UI.resultUI.ActiveSelf, 400);

        var slot = manager.UI.resultStars[0].Transform;
        var fx = slot.Find("fx")!.GameObject;
        var centre = new Vector2(slot.Position.X, slot.Position.Y);
        // Down and to each side, between the star's points, from beyond the star at its largest
        // (it pops in at 1.7 times its size) out past where a square flash's corners reached.
        var lines = new[] { new Vector2(1f, -1f), new Vector2(-1f, -1f) }
            .Select(d => Enumerable.Range(0, 26).Select(i => centre + (Vector2.Normalize(d) * (100f + (2f * i)))).ToArray())
            .ToArray();
        var before = window.Capture();
        Assert.False(fx.ActiveSelf);

        int flashed = 0;
        for (int frame = 0; frame < 180 && (flashed == 0 || fx.ActiveSelf); frame++)
        {
            var shot = window.Capture(fx.ActiveSelf && flashed % 6 == 0 ? "result-star-flash-" + flashed : null);
            if (!fx.ActiveSelf)
                continue;
            flashed++;
            foreach (var line in lines)
            {
                // Over 6 design pixels (about 4 window pixels) a soft glow changes by a few units; an
                // edge, even one softened by filtering, changes by its whole height.
                for (int i = 3; i < line.Length; i++)
                {
                    int step = Added(shot, before, line[i]) - Added(shot, before, line[i - 3]);
                    Assert.True(Math.Abs(step) < 12, $"frame {frame}: the flash has an edge at {line[i]} (a step of {step})");
                }
            }
        }
        Assert.True(flashed > 0, "the first star's flash was seen");
    }

    /// <summary>How much the flash changes the picture at a point: the summed change of the three channels against the frame without it.</summary>
    private static int Added(Screenshot shot, Screenshot before, Vector2 design)
    {
        XnaColor now = GameWindow.Pixel(shot, design), was = GameWindow.Pixel(before, design);
        return (now.R - was.R) + (now.G - was.G) + (now.B - was.B);
    }
}
