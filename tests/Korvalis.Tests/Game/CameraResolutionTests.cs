/*
 * Checks at three screen sizes that the camera's viewport makes room for a banner and returns to
 * its earlier rectangle. The camera hangs under a rig carrying CameraResolution, and one frame is
 * run to get the first fit before AdLayout.BannerUp is switched.
 */
using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Game;
using Korvalis.Services.Ads;

namespace Korvalis.Tests.Game;

public sealed class CameraResolutionTests
{
    [Theory]
    [InlineData(640, 1136)]
    [InlineData(1280, 1136)]
    [InlineData(450, 800)]
    public void The_field_moves_above_a_banner_at_once_and_back_when_it_goes(int width, int height)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        var rig = new GameObject("camera_rig");
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.SetParent(rig.Transform, worldPositionStays: false);
        camera.OrthographicSize = 5.68f;
        rig.AddComponent<CameraResolution>();
        host.RunFrame();
        var before = camera.Rect;

        AdLayout.BannerUp = true;
        // No frame runs between the switch and this check, so the viewport has to change within
        // the assignment itself.
        Assert.Equal(AdLayout.FieldViewport(width, height, bannerUp: true), camera.Rect);
        // With an orthographic size of 5.68, y = -5.68 is the lower edge of the view; projected to
        // pixels, it must not fall below the top of the banner strip.
        var fieldBottom = camera.WorldToScreenPoint(new Vector3(0f, -5.68f, 0f));
        var strip = AdLayout.BannerViewport(width, height);
        Assert.True(fieldBottom.Y >= (strip.YMax * height) - 0.01f, "the field's bottom edge lies above the banner");
        var fieldSide = camera.WorldToScreenPoint(new Vector3(3.2f, 0f, 0f));
        Assert.True(fieldSide.X <= (camera.Rect.XMax * width) + 0.01f, "the whole width of the field is in view");

        AdLayout.BannerUp = false;
        Assert.Equal(before, camera.Rect);
    }
}
