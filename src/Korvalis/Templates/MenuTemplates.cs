using System.Globalization;
using System.Numerics;
using Korvalis.Engine.Content;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Tweens;
using Korvalis.Engine.UI;
using Korvalis.Engine.UI.Animation;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Templates;

/// <summary>
/// The level tile "Prefabs/level_item": a 128 × 128 tile sprite with a button on its root,
/// the number "num", the earned stars "stars/1" … "stars/3" over three empty slots, the lock
/// "icons/lock" under the number of a locked level, "watch", the small replay button in the
/// corner of a level whose best run is kept, and "current", the pulsing frame and "PLAY" tag
/// of the level to play.
/// </summary>
public static class MenuTemplates
{
    public const float TileSize = 128f;
    public const float StarSize = 30f;
    public const float WatchSize = 44f;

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
        UIBuilder.Sprite(icons.Transform, "lock", "img_icon_lock", new Vector2(0f, -38f), new Vector2(38f, 38f), depth: 3);

        var watch = UIBuilder.Button(t, "watch", "img_btn_small_blue", new Vector2((TileSize / 2f) - 22f, (TileSize / 2f) - 22f), new Vector2(WatchSize, WatchSize), depth: 7);
        UIBuilder.Sprite(watch.Transform, "icon", "img_icon_replay", Vector2.Zero, new Vector2(WatchSize - 12f, WatchSize - 12f), depth: 8, color: UIPalette.Cream);
        watch.GameObject.AddComponent<UIDragScrollView>();
        watch.GameObject.SetActive(false);

        var current = UIBuilder.Child(t, "current");
        UIBuilder.Sprite(current.Transform, "frame", "img_daily_highlight", Vector2.Zero, new Vector2(TileSize + 14f, TileSize + 14f), depth: 4);
        var tag = UIBuilder.Sprite(current.Transform, "tag", "img_btn_small_orange", new Vector2(0f, (TileSize / 2f) + 2f), new Vector2(84f, 34f), depth: 5);
        var play = UIBuilder.Label(tag.Transform, "text", "PLAY", new Vector2(0f, 2f), new Vector2(76f, 30f), 22f, depth: 6);
        play.Font = UIPalette.TitleFont;
        var pulse = current.AddComponent<UIScaleAnimation>();
        pulse.from = Vector3.One;
        pulse.to = new Vector3(1.06f, 1.06f, 1f);
        pulse.duration = 0.6f;
        pulse.style = UIAnimationStyle.PingPong;
        pulse.ease = Ease.InOutSine;
        current.SetActive(false);
        return root;
    }
}
