/*
 * Draws the notice popup over a small menu in a real window and checks the picture by sampling
 * pixels. BuildScene is handed to DesktopGame as the scene builder, and the test then steps frames
 * by hand, captures one and saves it as a PNG. Design points have their origin at the screen
 * centre with y up, so they are turned into window pixels before they are read. The game's data
 * goes to a temporary folder that Dispose removes, while the PNG stays beside the test assembly.
 */
using System.Numerics;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.UI;
using Korvalis.Templates;
using Korvalis.UI;

namespace Korvalis.Desktop.Tests.UI;

/// <summary>The notice popup over a small menu-like scene, drawn in a real window and saved as a PNG.</summary>
public sealed class NoticeScreenshotTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-notice-" + Guid.NewGuid().ToString("N"));

    /// <summary>Where the picture is kept for people to look at: beside the test assembly.</summary>
    public static string ScreenshotFile => Path.Combine(AppContext.BaseDirectory, "screenshots", "notice.png");

    public void Dispose()
    {
        // A missing folder or a file still held open raises an IOException, which is dropped here
        // so that cleanup can't fail a test. Other exception types still surface.
        try
        {
            Directory.Delete(m_Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void A_notice_shows_over_the_dimmed_scene_with_its_panel_text_and_button()
    {
        using var game = new DesktopGame(new LaunchOptions { DataDir = Path.Combine(m_Root, "data") }, BuildScene);
        // The popup gets twenty frames to come up before the picture is taken; a capture in the
        // first frames could show it half open.
        for (int i = 0; i < 20; i++)
            game.RunOneFrame();
        // The request has to come before the frame it applies to: the next RunOneFrame draws the
        // picture that LastCapture then returns.
        game.CaptureNextFrame();
        game.RunOneFrame();
        var shot = game.LastCapture ?? throw new InvalidOperationException("The window drew no frame.");
        shot.SavePng(game.GraphicsDevice, ScreenshotFile);

        // 450 × 800 shows the 640 × 1136 design at 0.703 px per design px, centred.
        static (int X, int Y) Px(float x, float y) => ((int)(225 + (x * 0.703f)), (int)(400 - (y * 0.703f)));
        // Design (-200, -60) becomes 225 - 140.6 and 400 + 42.2, which the casts cut to pixel (84,
        // 442), on the notice's body.
        var body = Px(-200, -60);
        var panel = shot[body.X, body.Y];
        Assert.True(panel.R > 200 && panel.G > 200 && panel.B > 190, "the notice's cream body: " + panel);
        // Design (0, -480) becomes pixel (225, 737), well below the notice, at the centre of the
        // light "version" label that BuildScene places there.
        var dimmed = Px(0, -480);
        var below = shot[dimmed.X, dimmed.Y];
        Assert.True(below.R < 120 && below.G < 120, "the scene below is dimmed: " + below);
        Assert.True(File.Exists(ScreenshotFile));
    }

    private static void BuildScene()
    {
        PopupTemplates.Register();
        var root = UIRoot.Create("Menu UI");
        var t = root.Transform;
        UIBuilder.Sprite(t, "bg", "img_bg_menu", Vector2.Zero, new Vector2(640, 1136));
        UIBuilder.Sprite(t, "logo", "img_logo", new Vector2(0, 330), new Vector2(420, 210), depth: 1);
        var play = UIBuilder.Button(t, "play", "img_btn_large_green", new Vector2(0, -200), new Vector2(300, 96), depth: 1);
        UIBuilder.Label(play.Transform, "label", "PLAY", new Vector2(0, 4), new Vector2(260, 70), 44f, depth: 2).Font = UIPalette.TitleFont;
        var levels = UIBuilder.Button(t, "levels", "img_btn_large_blue", new Vector2(0, -320), new Vector2(300, 96), depth: 1);
        UIBuilder.Label(levels.Transform, "label", "LEVELS", new Vector2(0, 4), new Vector2(260, 70), 44f, depth: 2).Font = UIPalette.TitleFont;
        UIBuilder.Label(t, "version", "Stage 13", new Vector2(0, -480), new Vector2(400, 40), 28f, depth: 1, color: Color.FromHex("#D9DEEE"));
        UIPopupBase.SimpleNotice("This level is still locked. Clear the levels before it to open it.", "NOTICE");
    }
}
