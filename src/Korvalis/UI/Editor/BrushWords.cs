using System.Globalization;
using Korvalis.Data;
using Korvalis.Game.Feel;

namespace Korvalis.UI.Editor;

/// <summary>What the editor's status line says of a brush when it is chosen: the brick, its hits, its kind and its item.</summary>
public static class BrushWords
{
    public const string Eraser = "Eraser: takes bricks away.";

    /// <summary>The words for a brick type; <paramref name="item"/> is its drop item, or null for none.</summary>
    public static string For(KVBrick brick, KVDropItem? item)
    {
        ArgumentNullException.ThrowIfNull(brick);
        var kind = BrickKinds.IsKind(brick.Kind) ? (BrickKind)brick.Kind : BrickKind.Plain;
        string what = !brick.Breakable
            ? (kind == BrickKind.Moving ? "Moving steel" : "Steel") + ", never breaks"
            : (kind == BrickKind.Plain ? "Brick" : Capital(BrickKinds.Name(kind)) + " brick") + ", " + Hits(brick.Hp);
        string rule = kind switch
        {
            BrickKind.Explosive => "breaks the bricks around it",
            BrickKind.Regrowing => "comes back after " + Seconds(BrickKinds.RegrowSeconds(brick)) + " unless its row is cleared",
            BrickKind.Hidden => "unseen until a first hit shows it",
            BrickKind.Moving => "slides along its row at " + BrickKinds.MoveSpeed(brick).ToString("0.##", CultureInfo.InvariantCulture) + " a second",
            BrickKind.Phasing => "solid and passable in turn, " + Seconds(BrickKinds.PhaseSeconds(brick)) + " each",
            _ => "",
        };
        string drops = item is not null && ItemTexts.For(item.Type, item.Value) is { } words ? "drops " + words : "";
        string rest = string.Join(", ", new[] { rule, drops }.Where(s => s.Length > 0));
        return what + (rest.Length > 0 ? ": " + rest : "") + ".";
    }

    private static string Hits(int hp) => hp.ToString(CultureInfo.InvariantCulture) + (hp == 1 ? " hit" : " hits");

    private static string Seconds(float s) => s.ToString("0.#", CultureInfo.InvariantCulture) + " s";

    private static string Capital(string word) => char.ToUpperInvariant(word[0]) + word[1..];
}
