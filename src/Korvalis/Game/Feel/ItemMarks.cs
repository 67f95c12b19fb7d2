using System.Globalization;
using Korvalis.Engine.Content;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine.Rendering;

namespace Korvalis.Game.Feel;

/// <summary>The small mark an item brick carries: the look of the item it drops, as the drop table names it.</summary>
public static class ItemMarks
{
    /// <summary>The sprite name of the item that drop ID <paramref name="dropId"/> releases, or null for none or an ID the tables do not hold.</summary>
    public static string? SpriteName(int dropId)
    {
        if (dropId == 0 || DataManager.Instance?.GetDropItem(dropId) is not { } row)
            return null;
        return "img_item_" + row.Type.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The sprite of <see cref="SpriteName"/>, or null.</summary>
    public static Sprite? For(int dropId) => SpriteName(dropId) is { } name ? ResourceHelper.LoadSprite("Sprites/" + name) : null;
}
