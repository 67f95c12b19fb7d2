using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.UI;

/// <summary>
/// A bar showing a value from 0 to 1: the foreground widget covers that fraction of the
/// background widget's rectangle along the fill direction. <see cref="onChange"/> runs when
/// the value changes. <see cref="Alpha"/> fades the background and foreground together.
/// </summary>
public class UIProgressBar : Behaviour
{
    /// <summary>The full-length widget; the bar's own widget when null.</summary>
    public UIWidget? backgroundWidget;

    /// <summary>The widget sized (or, in a scroll bar, moved) to show the value.</summary>
    public UIWidget? foregroundWidget;

    public UIFillDirection fillDirection = UIFillDirection.LeftToRight;

    public Action? onChange;

    private float m_Value = 1f;
    private float m_Alpha = 1f;

    public float Value
    {
        get => m_Value;
        set
        {
            float v = Mathf.Clamp01(float.IsNaN(value) ? 0f : value);
            if (v == m_Value)
                return;
            m_Value = v;
            ForceUpdate();
            onChange?.Invoke();
        }
    }

    public float Alpha
    {
        get => m_Alpha;
        set
        {
            m_Alpha = Mathf.Clamp01(value);
            if (Background is { } bg)
                bg.Alpha = m_Alpha;
            if (foregroundWidget is not null)
                foregroundWidget.Alpha = m_Alpha;
        }
    }

    protected UIWidget? Background => backgroundWidget ?? (IsDestroyed ? null : GetComponent<UIWidget>());

    protected bool IsHorizontal => fillDirection is UIFillDirection.LeftToRight or UIFillDirection.RightToLeft;

    protected bool IsInverted => fillDirection is UIFillDirection.RightToLeft or UIFillDirection.TopToBottom;

    protected internal override void Start() => ForceUpdate();

    /// <summary>Lays the foreground out for the current value.</summary>
    public virtual void ForceUpdate()
    {
        var bg = Background;
        var fg = foregroundWidget;
        if (bg is null || fg is null || fg == bg)
            return;
        var r = UIBarLayout.RectIn(bg, fg);
        float length = (IsHorizontal ? r.Width : r.Height) * m_Value;
        UIBarLayout.Place(fg, r, IsHorizontal, IsInverted, 0f, length);
    }
}
