using System.Globalization;
using System.Numerics;
using Korvalis.Engine;
using Korvalis.Engine.Content;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Engine.UI.Animation;
using Korvalis.UI;
using Korvalis.UI.Credits;

namespace Korvalis.Templates;

/// <summary>
/// The credits popup "ui_popup_credits": a column of candy bricks, one credit line each, the ball
/// that breaks them from the bottom up, and under the bar the program's version, which stays.
/// </summary>
public static class CreditsTemplates
{
    public const string PopupName = "ui_popup_credits";

    /// <summary>The credit lines from the top brick down.</summary>
    public static readonly string[] Lines =
    [
        "KORVALIS",
        "Design and code: the Korvalis team",
        "Art: Candy Arcade, drawn in code",
        "Sound: synthesised in code",
        "Type: Quicksand (SIL Open Font License)",
        "Thank you for playing!",
    ];

    /// <summary>The name of the label under the bar that shows the version.</summary>
    public const string VersionLabel = "version";

    /// <summary>The text of the version line: "VERSION" and the program's version.</summary>
    public static string VersionText => "VERSION " + Application.Version;

    private static readonly string[] BrickColours = ["#3DDC97", "#3FA9F5", "#FFC83D", "#FF7A45", "#E0457B", "#9B5DE5"];

    public static void Register() =>
        Resources.RegisterTemplate(string.Format(CultureInfo.InvariantCulture, UIPopupBase.PopupPathFormat, PopupName), Popup);

    private static GameObject Popup()
    {
        var root = new GameObject(PopupName);
        root.AddComponent<UIPanel>();
        var popup = root.AddComponent<UIPopupCredits>();
        var t = root.Transform;
        PopupChrome.Frame(popup, "CREDITS", new Vector2(0, -10), new Vector2(580, 900));

        var bricks = new GameObject[Lines.Length];
        for (int i = 0; i < Lines.Length; i++)
        {
            var brick = UIBuilder.Sprite(t, "brick_" + (i + 1).ToString(CultureInfo.InvariantCulture), "img_credit_brick",
                new Vector2(0, 290 - (i * 84)), new Vector2(480, 64), depth: 2, Color.FromHex(BrickColours[i % BrickColours.Length]));
            var label = UIBuilder.Label(brick.Transform, "Label", Lines[i], new Vector2(0, 2), new Vector2(448, 48), i == 0 ? 34f : 26f, depth: 3, color: UIPalette.Ink);
            label.Font = UIPalette.TitleFont;
            bricks[Lines.Length - 1 - i] = brick.GameObject;
        }
        popup.bricks = bricks;

        UIBuilder.Sprite(t, "bar", "img_icon_ingame_bar", new Vector2(0, -394), new Vector2(192, 36), depth: 3);
        UIBuilder.Label(t, VersionLabel, VersionText, new Vector2(0, -434), new Vector2(480, 30), 20f, depth: 3, color: UIPalette.Steel);
        var ball = UIBuilder.Sprite(t, "ball", "img_credit_ball", new Vector2(0, -360), new Vector2(40, 40), depth: 4);
        var spin = ball.GameObject.AddComponent<UIRotationAnimation>();
        spin.duration = 0.6f;
        spin.Enabled = false;
        popup.ball = ball.GameObject;
        return root;
    }
}
