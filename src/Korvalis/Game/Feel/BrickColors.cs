using Korvalis.Engine.Mathematics;

namespace Korvalis.Game.Feel;

/// <summary>The main colour of each brick look, by hit points (0 is the unbreakable brick), as the atlas paints them.</summary>
public static class BrickColors
{
    private static readonly Color[] s_ByHp =
    [
        Color.FromHex("#8a94a6"),
        Color.FromHex("#3ddc97"),
        Color.FromHex("#3fa9f5"),
        Color.FromHex("#ffc83d"),
        Color.FromHex("#ff7a45"),
        Color.FromHex("#e0457b"),
    ];

    /// <summary>The colour of the look for <paramref name="hp"/> hit points; counts past the last look take the last colour.</summary>
    public static Color Of(int hp) => s_ByHp[Math.Clamp(hp, 0, s_ByHp.Length - 1)];
}
