using Korvalis.Engine.Mathematics;

namespace Korvalis.Services.Ads;

/// <summary>
/// Where the play field and the banner strip go on the screen. The field keeps the
/// 640 × 1136 design proportions; while a banner is up, the field and a 640 × 100 strip
/// under it share the screen, so the banner never covers the field. Rectangles are viewports
/// (0 to 1 of the screen, origin bottom left), as cameras and draw passes take them.
/// </summary>
public static class AdLayout
{
    public const float DesignWidth = 640f;
    public const float DesignHeight = 1136f;

    /// <summary>Height of the banner strip in design pixels (a standard banner at two design pixels per point).</summary>
    public const float BannerHeight = 100f;

    /// <summary>The field's viewport on a screen of the given size, leaving room for a banner when one is up.</summary>
    public static Rect FieldViewport(float screenWidth, float screenHeight, bool bannerUp)
    {
        float scale = Scale(screenWidth, screenHeight, bannerUp);
        float w = DesignWidth * scale, h = DesignHeight * scale;
        float block = h + (bannerUp ? BannerHeight * scale : 0f);
        float x = (screenWidth - w) / 2f;
        float y = ((screenHeight - block) / 2f) + (bannerUp ? BannerHeight * scale : 0f);
        return new Rect(x / screenWidth, y / screenHeight, w / screenWidth, h / screenHeight);
    }

    /// <summary>The banner strip's viewport: the width of the field, right under it.</summary>
    public static Rect BannerViewport(float screenWidth, float screenHeight)
    {
        float scale = Scale(screenWidth, screenHeight, bannerUp: true);
        float w = DesignWidth * scale, h = BannerHeight * scale;
        float block = (DesignHeight * scale) + h;
        return new Rect((screenWidth - w) / 2f / screenWidth, (screenHeight - block) / 2f / screenHeight, w / screenWidth, h / screenHeight);
    }

    private static float Scale(float screenWidth, float screenHeight, bool bannerUp) =>
        MathF.Min(screenWidth / DesignWidth, screenHeight / (DesignHeight + (bannerUp ? BannerHeight : 0f)));
}
