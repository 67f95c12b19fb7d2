using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.UI;
using Korvalis.Templates;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Scenes;

/// <summary>
/// Builds the "Menu" scene in the 640 × 1136 design space (origin at the centre): the
/// background, the currency counters and options button along the top, the main menu (logo,
/// a big Play button and two rows of round buttons), the level selection panel, the options
/// panel that slides up from the bottom edge, a touch blocker, the scene mask and the
/// <see cref="MenuScene"/> wired to all of them.
/// </summary>
public static class MenuSceneBuilder
{
    public const string Name = MenuScene.SceneName;

    internal const float Top = UIRoot.DesignHeight / 2f;
    internal const float Bottom = -UIRoot.DesignHeight / 2f;

    /// <summary>Registers the scene and the level tile template.</summary>
    public static void Register()
    {
        MenuTemplates.Register();
        SceneManager.RegisterScene(Name, () => Build());
    }

    /// <summary>Creates the scene's objects; the menu starts with the first frame.</summary>
    public static MenuScene Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 5.68f;
        camera.BackgroundColor = UIPalette.Violet;

        var root = UIRoot.Create("ui_root");
        var menu = root.GameObject.AddComponent<MenuScene>();
        UIBuilder.Sprite(root.Transform, "background", "img_bg_menu", Vector2.Zero, new Vector2(UIRoot.DesignWidth, UIRoot.DesignHeight));

        menu.sceneMask = SceneMask.Create();
        menu.touchBlock = TouchBlock(root.Transform);

        menu.mainMenu = MainMenuBuilder.Build(menu, root.Transform);
        menu.levelMenu = LevelMenuBuilder.Build(menu, root.Transform);
        BuildCounters(menu, root.Transform);
        menu.options = OptionsBuilder.Build(menu, root.Transform);
        return menu;
    }

    /// <summary>Gold and Gems along the top; their icons are the objects that pulse while the labels count.</summary>
    private static void BuildCounters(MenuScene menu, Transform root)
    {
        var top = UIBuilder.Panel(root, "top", 5, new Vector2(0f, Top - 48f));
        var gold = UIBuilder.Child(top.Transform, "gold", new Vector2(-236f, 0f));
        UIBuilder.Sprite(gold.Transform, "bg", "img_counter_bg", new Vector2(70f, 0f), new Vector2(170f, 52f), depth: 1);
        menu.goldObj = UIBuilder.Sprite(gold.Transform, "icon", "img_icon_gold", Vector2.Zero, new Vector2(52f, 52f), depth: 2).GameObject;
        menu.goldLabel = Label(gold.Transform, "count", "0", new Vector2(36f, 0f), 30f, UIPivot.Left, depth: 3);

        var gems = UIBuilder.Child(top.Transform, "cash", new Vector2(-20f, 0f));
        UIBuilder.Sprite(gems.Transform, "bg", "img_counter_bg", new Vector2(70f, 0f), new Vector2(170f, 52f), depth: 1);
        menu.cashObj = UIBuilder.Sprite(gems.Transform, "icon", "img_icon_gem", Vector2.Zero, new Vector2(52f, 52f), depth: 2).GameObject;
        menu.cashLabel = Label(gems.Transform, "count", "0", new Vector2(36f, 0f), 30f, UIPivot.Left, depth: 3);
    }

    /// <summary>A one-line label with a soft shadow that grows with its text.</summary>
    /// <summary>The panel over everything that takes every press while a scene change is under way; off until then.</summary>
    internal static GameObject TouchBlock(Transform root)
    {
        var block = UIBuilder.Panel(root, "touch_block", 40).GameObject;
        UIBuilder.Blocker(block.Transform, "block", new Vector2(UIRoot.DesignWidth * 2f, UIRoot.DesignHeight * 2f));
        block.SetActive(false);
        return block;
    }

    internal static UILabel Label(Transform parent, string name, string text, Vector2 at, float size, UIPivot pivot = UIPivot.Center, int depth = 0, Color? color = null, bool bold = true)
    {
        var label = UIBuilder.Label(parent, name, text, at, new Vector2(400f, size * 1.3f), size, depth, color ?? Color.White);
        label.SetPivot(pivot);
        label.Overflow = UILabelOverflow.ResizeFreely;
        if (bold)
            label.Font = UIPalette.TitleFont;
        if (color is null)
        {
            label.Effect = UILabelEffect.Shadow;
            label.EffectColor = UIPalette.Ink.WithAlpha(0.45f);
        }
        return label;
    }

    /// <summary>A round button with a white icon and, when given, a caption under it.</summary>
    internal static UIButton RoundButton(Transform parent, string name, string colour, string icon, string? caption, Vector2 at, float size, int depth, Action onClick)
    {
        var button = UIBuilder.Button(parent, name, "img_btn_round_" + colour, at, new Vector2(size, size), depth);
        button.onClick = onClick;
        UIBuilder.Sprite(button.Transform, "icon", "img_icon_" + icon, new Vector2(0f, 2f), new Vector2(size * 0.55f, size * 0.55f), depth + 1);
        if (caption is not null)
            Label(parent, name + "_caption", caption, at - new Vector2(0f, (size / 2f) + 18f), 20f, depth: depth);
        return button;
    }
}
