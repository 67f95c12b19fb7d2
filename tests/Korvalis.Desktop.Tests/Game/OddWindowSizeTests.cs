using Korvalis.Desktop.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Game;
using Korvalis.Services.Ads;
using Korvalis.UI.Menu;

namespace Korvalis.Desktop.Tests.Game;

/// <summary>
/// Play in a real window dragged to odd sizes: the field is drawn in the same box as the
/// interface, so the HUD stays above the top wall and the whole field shows, and the window
/// cannot be made smaller than the smallest size it keeps. With KORVALIS_TEST_SHOTS naming a
/// folder the screenshots are kept there.
/// </summary>
public sealed class OddWindowSizeTests
{

    [WindowFact]
    public void At_any_size_the_field_lies_in_the_interfaces_box_and_the_window_keeps_a_smallest_size()
    {
        // No banner: with one up the field always took the interface's box; without, narrow windows cut it.
        using var window = GameWindow.Boot(new("AdsMainFill", "0"), new("AdsVideoFill", "0"));
        MenuScene? menu = null;
        window.RunUntil(() => (menu = GameObject.FindObjectsOfType<MenuScene>().FirstOrDefault()) is not null, 1200);
        window.Run(30);
        menu!.OnClickPlay();
        window.RunUntil(() => GameObject.FindObjectsOfType<CameraResolution>().Count > 0, 600);
        var camera = GameObject.FindObjectsOfType<CameraResolution>()[0].myCamera!;
        window.Run(120);
        Assert.False(AdLayout.BannerUp);

        foreach (var (width, height) in new[] { (300, 800), (900, 500), (250, 1000), (640, 1136) })
        {
            SdlWindowSize.Set(window.Game.Window.Handle, width, height);
            window.RunWithWindowEvents(20);
            Assert.Equal((width, height), (window.Game.Window.ClientBounds.Width, window.Game.Window.ClientBounds.Height));
            var fit = AdLayout.CurrentFieldViewport();
            Assert.True(MathF.Abs(fit.X - camera.Rect.X) < 1e-4f && MathF.Abs(fit.Y - camera.Rect.Y) < 1e-4f && MathF.Abs(fit.Width - camera.Rect.Width) < 1e-4f && MathF.Abs(fit.Height - camera.Rect.Height) < 1e-4f,
                $"{width} × {height}: the field's viewport {camera.Rect} is the interface's {fit}");
            window.Capture($"odd-size-{width}x{height}");
        }

        SdlWindowSize.Set(window.Game.Window.Handle, 120, 150);
        window.RunWithWindowEvents(20);
        Assert.Equal((WindowPlacement.MinWidth, WindowPlacement.MinHeight), (window.Game.Window.ClientBounds.Width, window.Game.Window.ClientBounds.Height));
    }
}
