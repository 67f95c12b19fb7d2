/*
 * Checks font measuring, line wrapping and the overflow modes of a label against the default font,
 * which the host loads from the game's content root. The tests use the same FontMetrics the label
 * is set in to work out what the layout should be, so they hold no fixed glyph widths. Most set up
 * a label and read its lines and printed size, one also compares the text draw commands of a
 * frame, and one calls the wrapper directly.
 */
using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.UI;
using Korvalis.Engine.UI.Text;

namespace Korvalis.Engine.Tests.UI;

public sealed class UILabelTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new HeadlessOptions { ContentRoot = UIFixture.GameContentRoot });

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void The_font_is_measured_at_its_pixel_height_with_wider_text_measuring_wider()
    {
        var font = FontMetrics.Get(UILabel.DefaultFont);
        Assert.True(font.IsLoaded);
        Assert.InRange(font.LineHeight(32f), 32f, 48f);
        Assert.True(font.Measure("WWW", 32f) > font.Measure("iii", 32f));
        // The 1f is a tolerance, not a number of decimal places, so the join between the two
        // halves may change the width slightly.
        Assert.Equal(2 * font.Measure("ab", 40f), font.Measure("abab", 40f), 1f);
    }

    [Fact]
    public void Text_wraps_to_the_width_and_emits_one_centred_command_per_line()
    {
        var root = UIRoot.Create();
        var label = UIFixture.Add<UILabel>(root.Transform, "text", new Vector2(0, 100), new Vector2(300, 200));
        label.Overflow = UILabelOverflow.ResizeHeight;
        label.FontSize = 28f;
        label.Text = "The quick brown fox jumps over the lazy dog and keeps running far away";

        m_Host.RunFrame();

        var font = FontMetrics.Get(UILabel.DefaultFont);
        Assert.True(label.Lines.Count >= 3);
        Assert.All(label.Lines, l => Assert.True(font.Measure(l, 28f) <= 300f, l));
        // Wrapping drops only the space at each break, so joining the lines with spaces must give
        // back the whole text.
        Assert.Equal(label.Text, string.Join(" ", label.Lines));
        // ResizeHeight replaces the height of 200 given above with the number of lines times the
        // line height.
        Assert.Equal(label.Lines.Count * font.LineHeight(28f), label.Height);
        var texts = UIFixture.LastUICommands(m_Host).Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal(label.Lines, texts.Select(t => t.Text!));
        Assert.All(texts, t => Assert.Equal((0f, 0.5f, 0.5f), (t.Position.X, t.Pivot.X, t.Pivot.Y)));
        Assert.True(texts[0].Position.Y > texts[1].Position.Y);
        // Y grows upwards and the label is centred at 100, so its top is at 100 plus half its
        // height, and the first line's centre is half a line below that. With three lines of 40,
        // the top would be 160 and the first centre 140.
        Assert.Equal(100f + (label.Height / 2f) - (font.LineHeight(28f) / 2f), texts[0].Position.Y, 3);
    }

    [Theory]
    [InlineData(UILabelOverflow.ShrinkContent)]
    [InlineData(UILabelOverflow.ClampContent)]
    public void Text_too_long_for_the_box_shrinks_or_is_cut(UILabelOverflow overflow)
    {
        var root = UIRoot.Create();
        var label = UIFixture.Add<UILabel>(root.Transform, "text", Vector2.Zero, new Vector2(200, 80));
        label.Overflow = overflow;
        label.FontSize = 32f;
        label.Text = "one two three four five six seven eight nine ten eleven twelve";

        var font = FontMetrics.Get(UILabel.DefaultFont);
        // No frame has been run, so the layout has to be up to date as soon as it is read.
        Assert.True(label.PrintedSize.Y <= 80f);
        Assert.All(label.Lines, l => Assert.True(font.Measure(l, label.PrintedFontSize) <= 200f));
        // Shrinking keeps every word by lowering the font size. Clamping keeps size 32, where a
        // line is at least 32 high, so the box of 80 has room for two lines at most.
        if (overflow == UILabelOverflow.ShrinkContent)
        {
            Assert.True(label.PrintedFontSize < 32f);
            Assert.Equal(label.Text, string.Join(" ", label.Lines));
        }
        else
        {
            Assert.Equal(32f, label.PrintedFontSize);
        }
    }

    [Fact]
    public void A_word_longer_than_the_width_is_broken()
    {
        var font = FontMetrics.Get(UILabel.DefaultFont);
        var lines = new List<string>();
        TextWrapper.Wrap("Supercalifragilistic\nok", font, 32f, 100f, lines);
        // "ok" takes one line, so more than two lines means that the long word was split.
        Assert.True(lines.Count > 2);
        Assert.Equal("ok", lines[^1]);
        // The pieces join back without a separator, which proves that a break adds no hyphen and
        // loses no letter.
        Assert.Equal("Supercalifragilistic", string.Concat(lines.SkipLast(1)));
        Assert.All(lines, l => Assert.True(font.Measure(l, 32f) <= 100f));
    }
}
