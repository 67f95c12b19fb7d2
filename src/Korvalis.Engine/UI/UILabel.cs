using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.UI.Text;

namespace Korvalis.Engine.UI;

/// <summary>
/// A widget of TrueType text: wrapped to the widget's width (unless it resizes freely), the
/// block of lines placed by the widget's pivot and each line aligned left, centred or right.
/// Draws one text command per line, with an outline or shadow when set. The size is the font's
/// pixel height (ascent minus descent).
/// </summary>
public sealed class UILabel : UIWidget
{
    public const string DefaultFont = "Fonts/game.ttf";

    private readonly List<string> m_Lines = [];
    private string m_Text = "";
    private string m_Font = DefaultFont;
    private float m_FontSize = 32f;
    private UILabelOverflow m_Overflow = UILabelOverflow.ShrinkContent;
    private float m_LayoutWidth = -1f;
    private float m_LayoutHeight = -1f;
    private float m_PrintedSize;
    private bool m_Dirty = true;
    private FontMetrics? m_Metrics;

    public string Text
    {
        get => m_Text;
        set => Change(ref m_Text, value ?? "");
    }

    /// <summary>Font file under the content folder.</summary>
    public string Font
    {
        get => m_Font;
        set
        {
            Change(ref m_Font, value ?? DefaultFont);
            m_Metrics = null;
        }
    }

    /// <summary>Font size in design pixels.</summary>
    public float FontSize
    {
        get => m_FontSize;
        set
        {
            if (m_FontSize == value)
                return;
            m_FontSize = value;
            m_Dirty = true;
        }
    }

    public UILabelOverflow Overflow
    {
        get => m_Overflow;
        set
        {
            m_Overflow = value;
            m_Dirty = true;
        }
    }

    public UITextAlignment Alignment { get; set; }

    /// <summary>Extra space between lines in design pixels.</summary>
    public float LineSpacing { get; set; }

    public UILabelEffect Effect { get; set; }

    public Color EffectColor { get; set; } = Color.Black;

    /// <summary>Outline width or shadow offset in design pixels.</summary>
    public float EffectDistance { get; set; } = 2f;

    public override string? BatchKey => m_Font;

    /// <summary>The lines as laid out for the current text, size and widget.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Layout();
            return m_Lines;
        }
    }

    /// <summary>The font size the lines are drawn at (smaller than <see cref="FontSize"/> after shrinking).</summary>
    public float PrintedFontSize
    {
        get
        {
            Layout();
            return m_PrintedSize;
        }
    }

    /// <summary>Width and height of the laid-out block of lines.</summary>
    public Vector2 PrintedSize
    {
        get
        {
            Layout();
            return PrintedSizeOf(Metrics);
        }
    }

    private FontMetrics Metrics => m_Metrics ??= FontMetrics.Get(m_Font);

    /// <summary>Lays the text out again on the next draw (after changing the size from code).</summary>
    public void MarkAsChanged() => m_Dirty = true;

    protected internal override void Fill(DrawPass pass)
    {
        Layout();
        if (m_Lines.Count == 0)
            return;
        var metrics = Metrics;
        float lineHeight = metrics.LineHeight(m_PrintedSize);
        float block = BlockHeight(metrics, m_PrintedSize, m_Lines.Count);
        var r = LocalRect;
        float top = r.YMax - ((r.Height - block) * (1f - Pivot.Y));
        var (x, ax) = (Alignment == UITextAlignment.Automatic ? AlignmentOf(Pivot.X) : Alignment) switch
        {
            UITextAlignment.Left => (r.XMin, 0f),
            UITextAlignment.Right => (r.XMax, 1f),
            _ => (r.XMin + (r.Width / 2f), 0.5f),
        };
        float scale = MathF.Abs(Transform.LossyScale.Y);
        for (int i = 0; i < m_Lines.Count; i++)
        {
            if (m_Lines[i].Length == 0)
                continue;
            float y = top - (lineHeight * (i + 0.5f)) - (LineSpacing * i);
            pass.Commands.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Text = m_Lines[i],
                Font = m_Font,
                FontSize = m_PrintedSize * scale,
                Position = Point(x, y),
                Pivot = new Vector2(ax, 0.5f),
                Rotation = Transform.Rotation,
                Color = FinalColor,
                EffectColor = Effect == UILabelEffect.None ? Color.Clear : EffectColor * new Color(1f, 1f, 1f, FinalColor.A),
                EffectSize = Effect == UILabelEffect.Shadow ? -EffectDistance * scale : EffectDistance * scale,
            });
        }
    }

    private static UITextAlignment AlignmentOf(float pivotX) =>
        pivotX < 0.25f ? UITextAlignment.Left : pivotX > 0.75f ? UITextAlignment.Right : UITextAlignment.Center;

    private float BlockHeight(FontMetrics metrics, float size, int lines) =>
        lines == 0 ? 0f : (metrics.LineHeight(size) * lines) + (LineSpacing * (lines - 1));

    private void Change(ref string field, string value)
    {
        if (field == value)
            return;
        field = value;
        m_Dirty = true;
    }

    private void Layout()
    {
        if (!m_Dirty && m_LayoutWidth == Width && m_LayoutHeight == Height)
            return;
        var metrics = Metrics;
        m_Lines.Clear();
        m_PrintedSize = m_FontSize;
        switch (m_Overflow)
        {
            case UILabelOverflow.ResizeFreely:
                TextWrapper.Wrap(m_Text, metrics, m_PrintedSize, 0f, m_Lines);
                var printed = PrintedSizeOf(metrics);
                SetSize(printed.X, printed.Y);
                break;
            case UILabelOverflow.ResizeHeight:
                TextWrapper.Wrap(m_Text, metrics, m_PrintedSize, Width, m_Lines);
                Height = BlockHeight(metrics, m_PrintedSize, m_Lines.Count);
                break;
            case UILabelOverflow.ClampContent:
                TextWrapper.Wrap(m_Text, metrics, m_PrintedSize, Width, m_Lines);
                int keep = Math.Max(1, (int)((Height + LineSpacing) / (metrics.LineHeight(m_PrintedSize) + LineSpacing)));
                if (m_Lines.Count > keep)
                    m_Lines.RemoveRange(keep, m_Lines.Count - keep);
                break;
            default:
                TextWrapper.Wrap(m_Text, metrics, m_PrintedSize, Width, m_Lines);
                while (m_PrintedSize > 4f && BlockHeight(metrics, m_PrintedSize, m_Lines.Count) > Height)
                {
                    m_PrintedSize -= 1f;
                    m_Lines.Clear();
                    TextWrapper.Wrap(m_Text, metrics, m_PrintedSize, Width, m_Lines);
                }
                break;
        }
        m_LayoutWidth = Width;
        m_LayoutHeight = Height;
        m_Dirty = false;
    }

    private Vector2 PrintedSizeOf(FontMetrics metrics)
    {
        float width = 0f;
        foreach (var line in m_Lines)
            width = MathF.Max(width, metrics.Measure(line, m_PrintedSize));
        return new Vector2(width, BlockHeight(metrics, m_PrintedSize, m_Lines.Count));
    }
}
