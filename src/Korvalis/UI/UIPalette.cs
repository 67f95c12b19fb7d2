using Korvalis.Engine.Mathematics;

namespace Korvalis.UI;

/// <summary>The colours and fonts every screen of the game shares.</summary>
public static class UIPalette
{
    public const string TitleFont = "Fonts/game-bold.ttf";
    public const string TextFont = "Fonts/game.ttf";

    /// <summary>The dark of text on light cards, of the scene mask and of the dimming behind popups.</summary>
    public static readonly Color Ink = Color.FromHex("#0E1224");

    public static readonly Color Dusk = Color.FromHex("#23305C");
    public static readonly Color Steel = Color.FromHex("#8A94A6");
    public static readonly Color Mist = Color.FromHex("#D9DEEE");
    public static readonly Color Cream = Color.FromHex("#FBF7EE");
    public static readonly Color Violet = Color.FromHex("#3A2A6E");
    public static readonly Color Purple = Color.FromHex("#9B5DE5");
    public static readonly Color Sun = Color.FromHex("#FFC83D");
}
