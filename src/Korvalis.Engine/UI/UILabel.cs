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
/// <remarks>Text that changes every frame (a timer) is set with <see cref="SetText"/>: the label
/// copies the characters into a buffer it owns, lays them out again only when they differ, and
/// draws them from that buffer, so showing it makes no strings.</remarks>
public sealed class UILabel : UIWidget
{
    public const string DefaultFont = "Fonts/game.ttf";

    private readonly List<Range> m_Lines = [];
    private readonly List<string> m_LineTexts = [];
    private string? m_Text = "";
    private char[] m_Buffer = [];
    private int m_Length;
    private bool m_FromChars;
    private bool m_LineTextsValid;
    private string m_Font = DefaultFont;
    private float m_FontSize = 32f;
    private UILabelOverflow m_Overflow = UILabelOverflow.ShrinkContent;
    private float m_LayoutWidth = -1f;
    private float m_LayoutHeight = -1f;
    private float m_PrintedSize;
    private bool m_Dirty = true;
    private FontMetrics? m_Metrics;

    /// <summary>The text shown; after <see cref="SetText"/> it is made from the characters when read.</summary>
    public string Text
    {
        get => m_Text ??= new string(m_Buffer, 0, m_Length);
        set
        {
            value ??= "";
            if (!value.AsSpan().SequenceEqual(Characters.Span))
                m_Dirty = true;
            m_Text = value;
            m_FromChars = false;
        }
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
            return LineTexts();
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

    /// <summary>The characters shown: the label's own buffer after <see cref="SetText"/>, else the string.</summary>
    /// <remarks>Made afresh from the fields, so a copy of the label reads its own buffer.</remarks>
    private ReadOnlyMemory<char> Characters => m_FromChars ? m_Buffer.AsMemory(0, m_Length) : m_Text.AsMemory();

    /// <summary>
    /// Shows <paramref name="chars"/> without making a string: they are copied into the label's
    /// buffer, and the text is laid out again only when they differ from the characters shown.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Characters.Span))
            return;
        if (m_Buffer.Length < chars.Length)
        {
            var grown = new char[Math.Max(chars.Length, Math.Max(16, m_Buffer.Length * 2))];
            chars.CopyTo(grown);
            m_Buffer = grown;
        }
        else
        {
            chars.CopyTo(m_Buffer);
        }
        m_Length = chars.Length;
        m_FromChars = true;
        m_Text = null;
        m_Dirty = true;
    }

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
        var chars = Characters;
        var texts = m_FromChars ? null : LineTexts();
        for (int i = 0; i < m_Lines.Count; i++)
        {
            var line = chars[m_Lines[i]];
            if (line.IsEmpty)
                continue;
            float y = top - (lineHeight * (i + 0.5f)) - (LineSpacing * i);
            pass.Commands.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Text = texts?[i],
                Chars = texts is null ? line : default,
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

    /// <summary>The laid-out lines as strings, made when first asked for after a layout.</summary>
    private List<string> LineTexts()
    {
        if (m_LineTextsValid)
            return m_LineTexts;
        m_LineTexts.Clear();
        string text = Text;
        foreach (var range in m_Lines)
        {
            var (offset, length) = range.GetOffsetAndLength(text.Length);
            m_LineTexts.Add(length == text.Length ? text : text.Substring(offset, length));
        }
        m_LineTextsValid = true;
        return m_LineTexts;
    }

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
        var text = Characters.Span;
        m_Lines.Clear();
        m_LineTextsValid = false;
        m_PrintedSize = m_FontSize;
        switch (m_Overflow)
        {
            case UILabelOverflow.ResizeFreely:
                TextWrapper.Wrap(text, metrics, m_PrintedSize, 0f, m_Lines);
                var printed = PrintedSizeOf(metrics);
                SetSize(printed.X, printed.Y);
                break;
            case UILabelOverflow.ResizeHeight:
                TextWrapper.Wrap(text, metrics, m_PrintedSize, Width, m_Lines);
                Height = BlockHeight(metrics, m_PrintedSize, m_Lines.Count);
                break;
            case UILabelOverflow.ClampContent:
                TextWrapper.Wrap(text, metrics, m_PrintedSize, Width, m_Lines);
                int keep = Math.Max(1, (int)((Height + LineSpacing) / (metrics.LineHeight(m_PrintedSize) + LineSpacing)));
                if (m_Lines.Count > keep)
                    m_Lines.RemoveRange(keep, m_Lines.Count - keep);
                break;
            default:
                TextWrapper.Wrap(text, metrics, m_PrintedSize, Width, m_Lines);
                while (m_PrintedSize > 4f && BlockHeight(metrics, m_PrintedSize, m_Lines.Count) > Height)
                {
                    m_PrintedSize -= 1f;
                    m_Lines.Clear();
                    TextWrapper.Wrap(text, metrics, m_PrintedSize, Width, m_Lines);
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
        var text = Characters.Span;
        foreach (var line in m_Lines)
            width = MathF.Max(width, metrics.Measure(text[line], m_PrintedSize));
        return new Vector2(width, BlockHeight(metrics, m_PrintedSize, m_Lines.Count));
    }
}
