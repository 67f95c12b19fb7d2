/*
 * Registers the level editor's scene and assembles it from code when the scene is asked for. Build
 * puts the world objects in place first, then creates the UI root and the LevelEditor on it, and
 * passes that one editor to the methods that make the top strip and the bottom panel. Those
 * methods store on the editor the labels, buttons and transforms it needs later and bind its
 * handlers to the buttons, so the editor has to exist before either runs. Nothing is kept here
 * between builds.
 */
using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.UI;
using Korvalis.UI;
using Korvalis.UI.Editor;

namespace Korvalis.Scenes;

/// <summary>
/// Builds the "Editor" scene: the Game scene's camera, background and walls around the
/// field where the level's bricks are laid out; over it, in the 640 × 1136 design space, the
/// top strip (back, the name, undo and redo), and under the brick area the status line, the
/// four settings, the palette and the row of actions. The <see cref="LevelEditor"/> is wired
/// to all of them and fills the palette from the brick table when it starts.
/// </summary>
public static class EditorSceneBuilder
{
    /// <summary>
    /// Taken from the editor's own constant, so the name registered here and the one the editor
    /// holds cannot drift apart.
    /// </summary>
    public const string Name = LevelEditor.SceneName;

    /// <summary>
    /// Heights are measured from the centre of the screen, up being positive: with a design height
    /// of 1136, Top is 568 and the strip's centre lies at 512.
    /// </summary>
    internal const float Top = UIRoot.DesignHeight / 2f;
    internal const float StripY = Top - 56f;
    internal const float StatusY = -182f;
    internal const float SettingsY = -228f;
    internal const float PaletteTop = -270f;
    internal const float ActionsY = -516f;

    /// <summary>
    /// Hands over a lambda only, so no object is made until the scene manager calls it.
    /// </summary>
    public static void Register() => SceneManager.RegisterScene(Name, () => Build());

    public static LevelEditor Build()
    {
        GameScene.BuildCamera();
        GameScene.AddSprite("background", "img_bg_game", Vector3.Zero, Vector3.One, 0);
        GameScene.BuildWalls();
        var field = new GameObject("field");

        var root = UIRoot.Create("ui_root");
        var editor = root.GameObject.AddComponent<LevelEditor>();
        editor.field = field.Transform;
        // The overlay is assigned before the cursor is made because the cursor is created as its
        // child.
        editor.overlay = UIBuilder.Panel(root.Transform, "overlay", 1).Transform;
        editor.cursor = UIBuilder.Sprite(editor.overlay, "cursor", "img_white", Vector2.Zero, new Vector2(64f, 32f), 5, new Color(1f, 1f, 1f, 0.35f));

        BuildStrip(editor, root.Transform);
        BuildBottom(editor, root.Transform);

        editor.touchBlock = MenuSceneBuilder.TouchBlock(root.Transform);
        editor.sceneMask = SceneMask.Create();
        return editor;
    }

    private static void BuildStrip(LevelEditor editor, Transform root)
    {
        var strip = UIBuilder.Panel(root, "strip", 3);
        var back = UIBuilder.Sprite(strip.Transform, "bg", "img_hud_strip", new Vector2(0f, StripY), new Vector2(UIRoot.DesignWidth, 112f));
        // Makes the background itself a raycast target, so a touch between the buttons lands on
        // the strip.
        back.RaycastTarget = true;
        MenuSceneBuilder.RoundButton(strip.Transform, "back", "grey", "back", null, new Vector2(-270f, StripY), 68f, 2, editor.OnClickBack);
        var name = UIBuilder.Button(strip.Transform, "name", "img_card_dark", new Vector2(-30f, StripY), new Vector2(340f, 64f), 2);
        name.onClick = editor.OnClickName;
        editor.nameLabel = MenuSceneBuilder.Label(name.Transform, "text", "", Vector2.Zero, 28f, depth: 3);
        // Undo and redo borrow the back and next icons; unlike the back button, both are kept on
        // the editor.
        editor.undoButton = MenuSceneBuilder.RoundButton(strip.Transform, "undo", "blue", "back", null, new Vector2(190f, StripY), 64f, 2, editor.OnClickUndo);
        editor.redoButton = MenuSceneBuilder.RoundButton(strip.Transform, "redo", "blue", "next", null, new Vector2(266f, StripY), 64f, 2, editor.OnClickRedo);
    }

    private static void BuildBottom(LevelEditor editor, Transform root)
    {
        var panel = UIBuilder.Panel(root, "bottom", 3);
        var t = panel.Transform;
        // The panel runs from 160 below the centre to the bottom edge: 568 - 160 = 408 high,
        // centred at -364. Moving its top means changing -160 both here and in the sprite's
        // position.
        float height = (UIRoot.DesignHeight / 2f) - 160f;
        var back = UIBuilder.Sprite(t, "bg", "img_card_dark", new Vector2(0f, -160f - (height / 2f)), new Vector2(UIRoot.DesignWidth, height), 0);
        back.RaycastTarget = true;

        editor.statusLabel = UIBuilder.Label(t, "status", "", new Vector2(0f, StatusY), new Vector2(600f, 36f), 20f, 2);
        editor.statusLabel.Overflow = UILabelOverflow.ShrinkContent;

        // The four steppers stand 152 apart, and each reaches 70 to either side of its centre (52
        // plus half a 36-wide button), which leaves 12 between neighbours.
        editor.speedLabel = Stepper(t, "speed", "SPEED", -228f, () => editor.OnClickSpeed(-1), () => editor.OnClickSpeed(1));
        editor.scaleLabel = Stepper(t, "scale", "SCALE", -76f, () => editor.OnClickScale(-1), () => editor.OnClickScale(1));
        editor.gapLabel = Stepper(t, "gap", "GAP", 76f, () => editor.OnClickGap(-1), () => editor.OnClickGap(1));
        editor.columnsLabel = Stepper(t, "columns", "COLUMNS", 228f, () => editor.OnClickColumns(-1), () => editor.OnClickColumns(1));

        editor.palette = UIBuilder.Child(t, "palette", new Vector2(0f, PaletteTop)).Transform;
        // A child of the palette, so its position is relative to PaletteTop; the extra 8 lets it
        // show 4 beyond a tile on each side.
        editor.brushMark = UIBuilder.Sprite(editor.palette, "selected", "img_white", Vector2.Zero, new Vector2(LevelEditor.TileWidth + 8f, LevelEditor.TileHeight + 8f), 1, UIPalette.Sun);

        // The three arrays are matched by index, so an action added, removed or moved in one must
        // be changed alike in the others.
        Action[] actions = [editor.OnClickClear, editor.OnClickSave, editor.OnClickPlay, editor.OnClickVerify, editor.OnClickShare, editor.OnClickPublish];
        string[] names = ["clear", "save", "play", "verify", "share", "publish"];
        string[] colours = ["grey", "blue", "green", "purple", "orange", "orange"];
        for (int i = 0; i < names.Length; i++)
        {
            // Subtracting 2.5 centres six buttons: their centres run from -255 to 255, and with a
            // width of 98 the row ends at 304, inside the half width of 320.
            var button = UIBuilder.Button(t, names[i], "img_btn_small_" + colours[i], new Vector2((i - 2.5f) * 102f, ActionsY), new Vector2(98f, 66f), 2);
            button.onClick = actions[i];
            MenuSceneBuilder.Label(button.Transform, "text", names[i].ToUpperInvariant(), new Vector2(0f, 2f), 19f, depth: 3);
        }
    }

    /// <summary>A setting with a caption, its value, and a button on each side to lower or raise it; returns the value's label.</summary>
    private static UILabel Stepper(Transform parent, string name, string caption, float x, Action lower, Action raise)
    {
        var node = UIBuilder.Child(parent, name, new Vector2(x, SettingsY));
        MenuSceneBuilder.Label(node.Transform, "caption", caption, new Vector2(0f, 16f), 16f, depth: 2, bold: false);
        var value = MenuSceneBuilder.Label(node.Transform, "value", "0", new Vector2(0f, -8f), 24f, depth: 2);
        SmallButton(node.Transform, "lower", "-", new Vector2(-52f, 0f), lower);
        SmallButton(node.Transform, "raise", "+", new Vector2(52f, 0f), raise);
        return value;
    }

    private static void SmallButton(Transform parent, string name, string text, Vector2 at, Action onClick)
    {
        var button = UIBuilder.Button(parent, name, "img_btn_small_blue", at, new Vector2(36f, 36f), 2);
        button.onClick = onClick;
        MenuSceneBuilder.Label(button.Transform, "text", text, new Vector2(0f, 2f), 26f, depth: 3);
    }
}
