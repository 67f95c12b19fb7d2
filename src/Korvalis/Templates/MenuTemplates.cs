using System.Globalization;
using System.Numerics;
using Korvalis.Engine.Content;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Templates;

/// <summary>
/// The level tile "Prefabs/level_item": a 128 × 128 tile sprite with a button on its root,
/// the number "num", the earned stars "stars/1" … "stars/3" over three empty slots, and the
/// lock "icons/lock".
/// </summary>
public static class MenuTemplates
{
    public const float TileSize = 128f;
    public const float StarSize = 30f;

    public static void Register() => Resources.RegisterTemplate(UILevel.LevelItemPath, LevelItem);

    private static GameObject LevelItem()
    {
        var root = new GameObject("level_item");
        var tile = root.AddComponent<UISprite>();
        tile.SpriteName = UILevelItem.SpriteOn;
        tile.SetSize(TileSize, TileSize);
        tile.Depth = 1;
        root.AddComponent<UIButton>();
        root.AddComponent<UIDragScrollView>();
        root.AddComponent<UILevelItem>();
        var t = root.Transform;

        var num = UIBuilder.Label(t, "num", "1", new Vector2(0f, 14f), new Vector2(TileSize, 60f), 48f, depth: 3);
        num.Font = UIPalette.TitleFont;
        num.Effect = UILabelEffect.Shadow;
        num.EffectColor = UIPalette.Ink.WithAlpha(0.45f);

        var stars = UIBuilder.Child(t, "stars", new Vector2(0f, -36f));
        for (int i = 1; i <= 3; i++)
        {
            var at = new Vector2((i - 2) * (StarSize + 4f), i == 2 ? 4f : 0f);
            UIBuilder.Sprite(stars.Transform, "slot" + i.ToString(CultureInfo.InvariantCulture), "img_star_small_off", at, new Vector2(StarSize, StarSize), depth: 2);
            UIBuilder.Sprite(stars.Transform, i.ToString(CultureInfo.InvariantCulture), "img_star_small_on", at, new Vector2(StarSize, StarSize), depth: 3);
        }

        var icons = UIBuilder.Child(t, "icons");
        UIBuilder.Sprite(icons.Transform, "lock", "img_icon_lock", new Vector2(0f, 4f), new Vector2(56f, 56f), depth: 3);
        return root;
    }
}
