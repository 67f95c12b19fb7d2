using System.Globalization;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine.Content;
using Korvalis.Engine.Rendering;

namespace Korvalis.Game.Feel;

/// <summary>The emblem a brick of a kind carries over its look.</summary>
public static class KindLooks
{
    private static readonly string?[] s_Names = MakeNames();
    private static readonly string?[] s_Paths = Array.ConvertAll(s_Names, n => n is null ? null : "Sprites/" + n);

    /// <summary>The emblem's sprite name, or null for a plain brick.</summary>
    public static string? SpriteName(BrickKind kind) => (int)kind >= 0 && (int)kind < s_Names.Length ? s_Names[(int)kind] : null;

    /// <summary>The emblem's sprite, or null for a plain brick; a regrowing brick that comes back asks again, so no text is made here.</summary>
    public static Sprite? For(BrickKind kind) =>
        (int)kind >= 0 && (int)kind < s_Paths.Length && s_Paths[(int)kind] is { } path ? ResourceHelper.LoadSprite(path) : null;

    private static string?[] MakeNames()
    {
        var names = new string?[BrickKinds.Count];
        for (int k = 1; k < names.Length; k++)
            names[k] = "img_kind_" + k.ToString(CultureInfo.InvariantCulture);
        return names;
    }
}
