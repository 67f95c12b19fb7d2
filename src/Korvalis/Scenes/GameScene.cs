using System.Numerics;
using Korvalis.Core;
using Korvalis.Engine.Content;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Scenes;
using Korvalis.Game;
using Korvalis.Game.Feel;
using Korvalis.Services;
using Korvalis.Templates;

namespace Korvalis.Scenes;

/// <summary>
/// Builds the Game scene: the camera rig, the background, three walls framing the 6.4 ×
/// 11.36 field, the bar, the anchors and parents the session uses, the HUD, and the
/// <see cref="GameManager"/> wired to all of them.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>Thickness of the walls in world units.</summary>
    public const float WallThickness = 0.16f;

    /// <summary>Inner face of the side walls (|x|) and of the top wall (y).</summary>
    public const float SideFace = 3.04f;
    public const float TopFace = 4.56f;

    public const float FieldHalfHeight = 5.68f;
    public const float BarY = -4.4f;
    public const float BrickTopY = 4.3f;

    /// <summary>The box brick centres must fall in: between the side walls, from y = −1.6 up to the top wall.</summary>
    public static Bounds GameArea => new(new Vector3(0f, (TopFace - 1.6f) / 2f, 0f), new Vector3(2f * SideFace, TopFace + 1.6f, 0f));

    /// <summary>Registers the scene and the templates of play.</summary>
    public static void Register()
    {
        PlayTemplates.Register();
        SceneManager.RegisterScene(Name, () => Build());
    }

    /// <summary>Creates the scene's objects; the session starts with the first frame.</summary>
    public static GameManager Build()
    {
        PlayLayers.Configure();
        BuildCamera();
        AddSprite("background", "img_bg_game", Vector3.Zero, Vector3.One, 0);

        var walls = BuildWalls();

        var player = BuildPlayer();
        var hide = new GameObject("hide_position");
        hide.Transform.Position = new Vector3(0f, 30f, 0f);
        var brickTop = new GameObject("brick_top");
        brickTop.Transform.Position = new Vector3(0f, BrickTopY, 0f);

        var managerObject = new GameObject("game_manager");
        // Enabling the vibration component takes the device's vibrator for the failure pulse.
        managerObject.AddComponent<Vibration>();
        var manager = managerObject.AddComponent<GameManager>();
        manager.hidePosition = hide.Transform;
        manager.brickTop = brickTop.Transform;
        manager.timeScale = 1f;
        manager.levelType = LevelType.Normal;
        manager.runStage = 1;
        manager.gameArea = GameArea;
        manager.m_Player = player;
        manager.m_Walls = walls;
        manager.m_Balls = new GameObject("balls");
        manager.m_Bricks = new GameObject("bricks");
        manager.m_FxBricks = new GameObject("fx_bricks");
        manager.m_Items = new GameObject("items");
        manager.m_UI = GameHud.Build();
        manager.m_Feel = managerObject.AddComponent<GameFeel>();
        manager.m_Feel.hud = manager.m_UI.Transform;
        return manager;
    }

    /// <summary>The top, left and right walls framing the field.</summary>
    internal static GameObject[] BuildWalls() =>
    [
        BuildWall("wall_top", Wall.Type.Top, "img_wall_top",
            new Vector3(0f, TopFace + (WallThickness / 2f), 0f), new Vector2(2f * (SideFace + WallThickness), WallThickness)),
        BuildWall("wall_left", Wall.Type.Left, "img_wall_side",
            new Vector3(-SideFace - (WallThickness / 2f), (TopFace - FieldHalfHeight) / 2f, 0f), new Vector2(WallThickness, TopFace + FieldHalfHeight)),
        BuildWall("wall_right", Wall.Type.Right, "img_wall_side",
            new Vector3(SideFace + (WallThickness / 2f), (TopFace - FieldHalfHeight) / 2f, 0f), new Vector2(WallThickness, TopFace + FieldHalfHeight)),
    ];

    internal static void BuildCamera()
    {
        var rig = new GameObject("camera_rig");
        var cameraObject = new GameObject("camera");
        cameraObject.Transform.SetParent(rig.Transform, worldPositionStays: false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5.68f;
        camera.BackgroundColor = Color.FromHex("#1b1533");
        rig.AddComponent<CameraResolution>();
        rig.AddComponent<CameraExtension>();
    }

    private static GameObject BuildWall(string name, Wall.Type type, string sprite, Vector3 at, Vector2 size)
    {
        var wall = AddSprite(name, sprite, at, Vector3.One, PlayTemplates.BarOrder - 1);
        var renderer = wall.GetComponent<SpriteRenderer>()!;
        if (renderer.Sprite is { } s)
            wall.Transform.LocalScale = new Vector3(size.X / s.WorldSize.X, size.Y / s.WorldSize.Y, 1f);
        wall.AddComponent<Wall>().type = type;
        return wall;
    }

    private static Player BuildPlayer()
    {
        var bar = new GameObject("player");
        bar.Transform.Position = new Vector3(0f, BarY, 0f);
        var sprite = new GameObject("sprite");
        sprite.Transform.SetParent(bar.Transform, worldPositionStays: false);
        var renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.Sprite = ResourceHelper.LoadSprite("Sprites/img_icon_ingame_bar");
        renderer.SortingOrder = PlayTemplates.BarOrder;
        return bar.AddComponent<Player>();
    }

    internal static GameObject AddSprite(string name, string sprite, Vector3 at, Vector3 scale, int order)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = at;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = ResourceHelper.LoadSprite("Sprites/" + sprite);
        renderer.SortingOrder = order;
        return obj;
    }
}
