/*
 * Checks in a real window that the scene mask shows the scene through a round hole and hides the
 * rest. The scene is one flat yellow sprite under a mask that is moved off centre and scaled, so a
 * bright pixel means scene and a dark one means cover. The test runs a few frames, captures one,
 * saves it as a PNG and reads four points converted from design units to window pixels.
 */
using System.Numerics;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.UI;
using Korvalis.UI;

namespace Korvalis.Desktop.Tests.UI;

/// <summary>The scene mask half open in a real window: a round window onto the scene, dark around it.</summary>
public sealed class SceneMaskScreenshotTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-mask-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void A_half_open_mask_shows_the_scene_inside_its_circle_only()
    {
        using var game = new DesktopGame(new LaunchOptions { DataDir = Path.Combine(m_Root, "data") }, () =>
        {
            // The background has no picture name, only a colour. Its red channel is 255, so the
            // checks below need to look at red alone.
            var root = UIRoot.Create("Scene UI");
            UIBuilder.Sprite(root.Transform, "bg", null, Vector2.Zero, new Vector2(640, 1136), color: Color.FromHex("#FFC83D"));
            var mask = SceneMask.Create();
            // The hole is placed off centre at (100, 200), so a mask that ignored its position
            // would fail. At scale 2 its radius is 280 design px.
            mask.mask!.Transform.LocalPosition = new Vector3(100, 200, 0);
            mask.mask.Transform.LocalScale = new Vector3(2, 2, 2);
        });
        for (int i = 0; i < 3; i++)
            game.RunOneFrame();
        game.CaptureNextFrame();
        game.RunOneFrame();
        var shot = game.LastCapture!;
        shot.SavePng(game.GraphicsDevice, Path.Combine(AppContext.BaseDirectory, "screenshots", "scene_mask.png"));

        // 0.703 window px per design px; the hole has a radius of 280 design px around (100, 200).
        static Microsoft.Xna.Framework.Color At(Korvalis.Desktop.Rendering.Screenshot s, float x, float y) =>
            s[(int)(225 + (x * 0.703f)), (int)(400 - (y * 0.703f))];
        Assert.True(At(shot, 100, 200).R > 200, "inside the hole the scene shows");
        // The two rim checks lie on either side of the radius: 250 px from the centre is inside
        // 280, and 310 px is outside. In the window they are x = 119 and x = 77, both at y = 259.
        Assert.True(At(shot, 100 - 250, 200).R > 200, "near the rim, still inside");
        Assert.True(At(shot, 100 - 310, 200).R < 60, "outside the rim the cover is dark");
        Assert.True(At(shot, -300, -540).R < 60, "a far corner is covered");
    }
}
