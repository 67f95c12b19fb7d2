using Korvalis.Engine;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.UI;

namespace Korvalis.Services.Ads;

/// <summary>
/// Where the play field and the banner strip go on the screen. The field keeps the
/// 640 × 1136 design proportions; while a banner is up, the field and a 640 × 100 strip
/// under it share the screen, so the banner never covers the field. Rectangles are viewports
/// (0 to 1 of the screen, origin bottom left), as cameras and draw passes take them.
/// </summary>
/// <remarks>
/// The ad screens raise <see cref="BannerUp"/> while a banner is on screen. The UI camera
/// follows it by itself (it keeps the strip free); a world camera sets its viewport from
/// <see cref="CurrentFieldViewport"/> and refits on <see cref="FieldChanged"/>.
/// </remarks>
public static class AdLayout
{
    public const float DesignWidth = 640f;
    public const float DesignHeight = 1136f;

    /// <summary>Height of the banner strip in design pixels (a standard banner at two design pixels per point).</summary>
    public const float BannerHeight = 100f;

    /// <summary>Raised when a banner comes up or goes away: cameras fit the field again.</summary>
    public static event Action? FieldChanged
    {
        add
        {
            S.FieldChanged += value;
        }
        remove => S.FieldChanged -= value;
    }

    /// <summary>Whether a banner strip is on screen under the field.</summary>
    public static bool BannerUp
    {
        get => S.BannerUp;
        set
        {
            if (S.BannerUp == value)
                return;
            S.BannerUp = value;
            UICamera.ReservedBottom = value ? BannerHeight : 0f;
            S.FieldChanged?.Invoke();
        }
    }

    /// <summary>The field's viewport on a screen of the given size, leaving room for a banner when one is up.</summary>
    public static Rect FieldViewport(float screenWidth, float screenHeight, bool bannerUp) =>
        UICamera.FitViewport(screenWidth, screenHeight, bannerUp ? BannerHeight : 0f);

    /// <summary>The field's viewport on the current screen, with room for the banner while <see cref="BannerUp"/>.</summary>
    public static Rect CurrentFieldViewport() => FieldViewport(Engine.Controls.Screen.Width, Engine.Controls.Screen.Height, S.BannerUp);

    /// <summary>The banner strip's viewport: the width of the field, right under it.</summary>
    public static Rect BannerViewport(float screenWidth, float screenHeight)
    {
        var field = FieldViewport(screenWidth, screenHeight, bannerUp: true);
        float h = field.Height * BannerHeight / DesignHeight;
        return new Rect(field.X, field.Y - h, field.Width, h);
    }

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of AdLayout.</summary>
    private sealed class State
    {
        public bool BannerUp;
        public Action? FieldChanged;
    }
}
