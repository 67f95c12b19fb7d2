/*
 * Checks how the camera's viewport is fitted to the screen and how the rig is shaken. The fitting
 * is tested twice, as the plain calculation ViewportFor and as the CameraResolution component that
 * follows a change of window size while frames run. The component tests create a HeadlessHost
 * first, then build a rig with the camera as its child, and read the result from the camera's Rect
 * or the rig's position.
 */
using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Tweens;
using Korvalis.Game;

namespace Korvalis.Tests.Game;

/// <summary>Fitting the camera to the screen and shaking the rig.</summary>
public sealed class CameraTests
{
    /// <summary>Wider screens get a band of the full height, narrower ones a band of the full width, as the interface is fitted.</summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f, 0.0008f, 0.9984f)]
    [InlineData(1536, 2048, 0.1244f, 0.7512f, 0f, 1f)]
    [InlineData(640, 1136, 0f, 1f, 0f, 1f)]
    [InlineData(600, 1300, 0f, 1f, 0.0905f, 0.8191f)]
    [InlineData(300, 800, 0f, 1f, 0.1672f, 0.6656f)]
    public void The_field_takes_the_largest_centred_band_of_the_designs_proportions(int width, int height, float x, float w, float y, float h)
    {
        // For 1536 by 2048 the aspect is 0.75 against the design's 0.5634, so the width is 0.5634
        // / 0.75 = 0.7512 and x is half the rest, 0.1244. For 600 by 1300 the screen is the
        // narrower one, and the height becomes 0.4615 / 0.5634 = 0.819.
        var rect = CameraResolution.ViewportFor(640f / 1136f, width / (float)height);
        Assert.Equal(x, rect.X, 3);
        Assert.Equal(w, rect.Width, 3);
        Assert.Equal(y, rect.Y, 3);
        Assert.Equal(h, rect.Height, 3);
        var ui = Korvalis.Engine.UI.UICamera.FitViewport(width, height, 0f);
        Assert.Equal(ui.Y, rect.Y, 3);
        Assert.Equal(ui.Height, rect.Height, 3);
    }

    [Fact]
    public void A_resized_window_is_fitted_again_within_a_tenth_of_a_second()
    {
        using var host = new HeadlessHost();
        var (rig, camera) = Rig();
        host.RunFrame();
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), camera.Rect);
        Assert.Equal(5.68f, camera.OrthographicSize);

        host.Input.ScreenWidth = 1536;
        host.Input.ScreenHeight = 2048;
        host.RunSeconds(0.12f);

        Assert.Equal(0.1244f, camera.Rect.X, 3);
        Assert.Equal(0.75f, rig.GetComponent<CameraResolution>()!.currentAspect, 3);
    }

    [Fact]
    public void A_shake_moves_the_rig_and_brings_it_back_and_a_new_one_completes_the_running_one_first()
    {
        using var host = new HeadlessHost();
        var (rig, _) = Rig();
        var extension = rig.GetComponent<CameraExtension>()!;
        // A rest position away from the origin shows that a shake returns to ZoomPosition and not
        // to zero.
        extension.ZoomPosition = new Vector3(0f, 1f, 0f);
        host.RunFrame();
        Assert.Equal(new Vector3(0f, 1f, 0f), rig.Transform.Position);

        CameraExtension.Shake(0.5f, 0.1f, 15);
        host.RunSeconds(0.1f);
        Assert.NotEqual(new Vector3(0f, 1f, 0f), rig.Transform.Position);
        Assert.InRange(Vector3.Distance(rig.Transform.Position, new Vector3(0f, 1f, 0f)), 0f, 0.18f);

        // The first shake still has 0.4 s to run. Completing it leaves one tagged tween instead of
        // two, and the rig must still come to rest at its true place, not at a shaken one.
        CameraExtension.Shake(0.3f, 0.05f, 15);
        Assert.Equal(1, Tweening.CountWithTag(CameraExtension.ShakeTag));
        host.RunSeconds(0.4f);
        Assert.Equal(new Vector3(0f, 1f, 0f), rig.Transform.Position);
        Assert.Equal(0, Tweening.CountWithTag(CameraExtension.ShakeTag));
    }

    private static (GameObject Rig, Camera Camera) Rig()
    {
        var rig = new GameObject("rig");
        var child = new GameObject("camera");
        child.Transform.SetParent(rig.Transform, worldPositionStays: false);
        var camera = child.AddComponent<Camera>();
        rig.AddComponent<CameraResolution>();
        rig.AddComponent<CameraExtension>();
        return (rig, camera);
    }
}
