/*
 * Joins the sprite lists of the different groups into one, in a fixed order, and refuses duplicate
 * names.
 */
namespace Korvalis.SpriteGen.Sprites;

/// <summary>Every sprite of the atlas, in the order the contact sheet shows them.</summary>
public static class Catalog
{
    public static IReadOnlyList<SpriteDef> All()
    {
        var all = PlaySprites.All()
            .Concat(KindSprites.All())
            .Concat(Skins.All())
            .Concat(HudSprites.All())
            .Concat(Currency.All())
            .Concat(Buttons.All())
            .Concat(ScreenSprites.All())
            .Concat(Backdrops.All())
            .ToList();
        // Names are compared by exact case; only the first repeated one is reported, and the
        // exception stops the run.
        var twice = all.GroupBy(d => d.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null)
            throw new InvalidOperationException("The sprite name " + twice.Key + " is used twice.");
        return all;
    }
}
