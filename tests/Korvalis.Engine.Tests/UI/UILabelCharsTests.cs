/*
 * Checks that a label given characters through SetText behaves like one given a string through
 * Text. One test compares layout and draw commands for the two, another requires that repeated
 * updates allocate nothing, and the last makes sure a cloned label does not share its characters
 * with the original. The labels come from one helper and are drawn by a headless host that uses
 * the game's content root.
 */
using System.Globalization;
using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.UI;

namespace Korvalis.Engine.Tests.UI;

/// <summary>Labels shown from characters rather than strings, as a timer shows itself every frame.</summary>
public sealed class UILabelCharsTests : IDisposable
{
    /// <summary>
    /// Mixes a CRLF break, digits, spaces to wrap at and one very long word, so the two paths are
    /// compared on several kinds of line break at once.
    /// </summary>
    private const string Sample = "Time left:\r\n12.345s on the clock, Supercalifragilistic";

    private readonly HeadlessHost m_Host = new(new HeadlessOptions { ContentRoot = UIFixture.GameContentRoot });

    public void Dispose() => m_Host.Dispose();

    [Theory]
    [InlineData(UILabelOverflow.ShrinkContent)]
    [InlineData(UILabelOverflow.ClampContent)]
    [InlineData(UILabelOverflow.ResizeHeight)]
    [InlineData(UILabelOverflow.ResizeFreely)]
    public void Characters_lay_out_and_draw_like_the_same_string(UILabelOverflow overflow)
    {
        var root = UIRoot.Create();
        // The two labels stand 300 apart on either side of x = 0. The sign of a command's X later
        // tells which label drew it, and adding 300 lines up the two sets.
        var fromString = Label(root, new Vector2(-150f, 0f), overflow);
        var fromChars = Label(root, new Vector2(150f, 0f), overflow);
        fromString.Text = Sample;
        fromChars.SetText(Sample.ToCharArray());

        m_Host.RunFrame();

        Assert.Equal(fromString.Lines, fromChars.Lines);
        Assert.True(fromChars.Lines.Count > 1);
        Assert.Equal((fromString.PrintedFontSize, fromString.PrintedSize), (fromChars.PrintedFontSize, fromChars.PrintedSize));
        Assert.Equal(Sample, fromChars.Text);
        var texts = UIFixture.LastUICommands(m_Host).Where(c => c.Kind == DrawKind.Text).ToList();
        var strings = texts.Where(c => c.Position.X < 0f).ToList();
        var chars = texts.Where(c => c.Position.X > 0f).ToList();
        // A draw command carries its text in one of two forms: a string label leaves Chars empty,
        // and a character label leaves Text null.
        Assert.All(strings, c => Assert.True(c.Chars.IsEmpty));
        Assert.All(chars, c => Assert.Null(c.Text));
        Assert.Equal(strings.Select(c => c.Text), chars.Select(c => new string(c.Chars.Span)));
        Assert.Equal(strings.Select(c => c.Position + new Vector2(300f, 0f)), chars.Select(c => c.Position));

        // Going back to a string must make the commands carry Text again, with no characters left
        // over from before.
        fromChars.Text = Sample;
        m_Host.RunFrame();
        var again = UIFixture.LastUICommands(m_Host).Where(c => c.Kind == DrawKind.Text && c.Position.X > 0f).ToList();
        Assert.Equal(strings.Select(c => c.Text), again.Select(c => c.Text));
    }

    [Theory]
    [InlineData(UILabelOverflow.ResizeFreely)]
    [InlineData(UILabelOverflow.ShrinkContent)]
    public void Setting_the_same_or_new_characters_every_frame_allocates_nothing_once_warm(UILabelOverflow overflow)
    {
        var root = UIRoot.Create();
        var label = Label(root, Vector2.Zero, overflow);
        label.SetSize(160f, 90f);
        var buffer = new char[32];
        // Formats a changing number into one reused buffer. Frame 100 gives "123.700", so n is 7,
        // and the seven characters of " s left" make 14 in all.
        void Show(int frame)
        {
            float seconds = frame * 1.237f;
            seconds.TryFormat(buffer, out int n, "f3", CultureInfo.InvariantCulture);
            " s left".CopyTo(buffer.AsSpan(n));
            label.SetText(buffer.AsSpan(0, n + 7));
            // The second call passes identical characters, which covers the unchanged case in the
            // same frame as the changed one.
            label.SetText(buffer.AsSpan(0, n + 7));
            m_Host.RunFrame();
        }

        // The warm-up must reach the longest text before counting starts. The number grows to
        // seven characters at frame 81 (100.197) and stays that long up to frame 359 (444.083).
        for (int frame = 0; frame < 120; frame++)
            Show(frame);
        // This counter covers the current thread only, so work done on another thread would not
        // show up in it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 120; frame < 360; frame++)
            Show(frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Text is read after the count is taken, so a string built by the getter cannot spoil the
        // zero.
        Assert.EndsWith(" s left", label.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_copied_label_keeps_its_own_characters()
    {
        var root = UIRoot.Create();
        var original = Label(root, Vector2.Zero, UILabelOverflow.ResizeFreely);
        original.SetText("1.000s");
        var copy = GameObject.Instantiate(original.GameObject, root.Transform).GetComponent<UILabel>()!;

        // The original is changed first and the copy second, with a shorter text. If they shared a
        // buffer, the copy's "3.5s" would overwrite the start of "2.000s" and the original would
        // read back wrong.
        original.SetText("2.000s");
        copy.SetText("3.5s");

        Assert.Equal(("2.000s", "3.5s"), (original.Text, copy.Text));
    }

    private static UILabel Label(UIRoot root, Vector2 at, UILabelOverflow overflow)
    {
        var label = UIFixture.Add<UILabel>(root.Transform, "label", at, new Vector2(260f, 200f));
        label.FontSize = 30f;
        label.Overflow = overflow;
        return label;
    }
}
