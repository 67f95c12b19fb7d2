/*
 * Renders two labels filled from character arrays, captures the window, gives the same labels the
 * equal strings and captures again, then compares the two pictures pixel for pixel. Both captures
 * come from one game and the same label objects, so the way the text was set is the only thing the
 * test changes between them. One label is short with a shadow, the other long enough to wrap with
 * an outline.
 */
using System.Numerics;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Desktop.Rendering;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;

namespace Korvalis.Desktop.Tests.UI;

/// <summary>Labels shown from characters in a real window draw the very pixels of the same strings.</summary>
public sealed class LabelCharsWindowTests : IDisposable
{
    private const string Timer = "12.345s";
    private const string Wrapped = "Time left on the clock: 59.999s, Supercalifragilistic";

    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-chars-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // The game is disposed when the test method returns, before this runs. A folder that
            // cannot be removed because of an IOException is left behind without failing the test.
            Directory.Delete(m_Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void Labels_set_from_characters_draw_the_same_pixels_as_the_same_strings()
    {
        UILabel? timer = null;
        UILabel? wrapped = null;
        using var game = new DesktopGame(new LaunchOptions { DataDir = Path.Combine(m_Root, "data") }, () =>
        {
            var root = UIRoot.Create("Labels");
            timer = Label(root, new Vector2(0f, 300f), UILabelOverflow.ResizeFreely, UILabelEffect.Shadow);
            wrapped = Label(root, new Vector2(0f, -150f), UILabelOverflow.ResizeHeight, UILabelEffect.Outline);
            timer.SetText(Timer.ToCharArray());
            wrapped.SetText(Wrapped.ToCharArray());
        });

        var fromChars = Shot(game);
        Assert.True(wrapped!.Lines.Count > 2, "the long text wraps");
        timer!.Text = Timer;
        wrapped.Text = Wrapped;
        var fromStrings = Shot(game);

        // The label colour has full red and green, and the effect colour is nearly pure blue with
        // red at about 26 of 255. These two checks keep the comparison below from passing on two
        // equally blank pictures.
        Assert.True(fromChars.Pixels.Count(p => p.R > 200 && p.G > 200) > 500, "the text was drawn");
        Assert.True(fromChars.Pixels.Any(p => p.B > 200 && p.R < 60), "the outline was drawn");
        Assert.Equal(fromStrings.Pixels, fromChars.Pixels);
    }

    private static Screenshot Shot(DesktopGame game)
    {
        for (int i = 0; i < 2; i++)
            game.RunOneFrame();
        // The capture has to be requested before the frame it reads back, so the frames run above
        // only let the labels settle.
        game.CaptureNextFrame();
        game.RunOneFrame();
        return game.LastCapture!;
    }

    private static UILabel Label(UIRoot root, Vector2 at, UILabelOverflow overflow, UILabelEffect effect)
    {
        var obj = new GameObject("label");
        obj.Transform.SetParent(root.Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        var label = obj.AddComponent<UILabel>();
        label.SetSize(420f, 80f);
        label.FontSize = 56f;
        label.Overflow = overflow;
        label.Color = new Color(1f, 1f, 0.6f);
        label.Effect = effect;
        label.EffectColor = new Color(0.1f, 0.3f, 1f);
        label.EffectDistance = 3f;
        return label;
    }
}
