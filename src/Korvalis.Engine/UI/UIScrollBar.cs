namespace Korvalis.Engine.UI;

/// <summary>
/// A progress bar whose foreground is a thumb: its length is <see cref="BarSize"/> of the
/// track and the value moves it from the start of the track (0) to the end (1). A vertical
/// scroll bar usually runs top to bottom.
/// </summary>
public sealed class UIScrollBar : UIProgressBar
{
    private float m_BarSize = 1f;

    /// <summary>The thumb's share of the track, 0 to 1 (the visible part of the content).</summary>
    public float BarSize
    {
        get => m_BarSize;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
            if (v == m_BarSize)
                return;
            m_BarSize = v;
            ForceUpdate();
        }
    }

    public override void ForceUpdate()
    {
        var bg = Background;
        var fg = foregroundWidget;
        if (bg is null || fg is null || fg == bg)
            return;
        var r = UIBarLayout.RectIn(bg, fg);
        float track = IsHorizontal ? r.Width : r.Height;
        float thumb = track * m_BarSize;
        UIBarLayout.Place(fg, r, IsHorizontal, IsInverted, (track - thumb) * Value, thumb);
    }
}
