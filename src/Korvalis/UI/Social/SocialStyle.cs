using Korvalis.Engine.Mathematics;

namespace Korvalis.UI.Social;

/// <summary>The colours and fonts of the games-service screens (the palette of the game's style notes).</summary>
internal static class SocialStyle
{
    public const string TitleFont = "Fonts/game-bold.ttf";
    public const string TextFont = "Fonts/game.ttf";

    public static readonly Color Ink = Color.FromHex("#0E1224");
    public static readonly Color Dusk = Color.FromHex("#23305C");
    public static readonly Color Steel = Color.FromHex("#8A94A6");
    public static readonly Color Mist = Color.FromHex("#D9DEEE");
    public static readonly Color Cream = Color.FromHex("#FBF7EE");
}
