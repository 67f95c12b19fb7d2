using System.Numerics;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.UI;
using Korvalis.Game;
using Korvalis.Levels;
using Korvalis.Platform.Ads;
using Korvalis.Profile;
using Korvalis.Scenes;
using Korvalis.Services;
using Korvalis.Templates;
using Korvalis.UI;
using Korvalis.UI.Editor;
using Korvalis.UI.Menu;

namespace Korvalis.Tests.Levels;

/// <summary>
/// A headless host on a data folder of its own, with the shipped stage tables, a loaded
/// profile, the Editor, Game and Menu scenes, and ads that close themselves.
/// </summary>
internal sealed class EditorWorld : IDisposable
{
    private readonly bool m_OwnsFolder;

    public EditorWorld(string? dataDir = null, int gold = 500)
    {
        m_OwnsFolder = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("korvalis-editor").FullName;
        Host = new HeadlessHost(new HeadlessOptions { DataDir = DataDir });
        Assert.Null(DataManager.Instance!.LoadError);
        var app = AppManager.Instance!;
        app.userData = new UserData { gold = gold, clearLevels = [3, 2] };
        app.CurrentLevel = 3;
        var quick = new HouseAdSettings { LoadSeconds = 0.1f, InterstitialSeconds = 0.5f, VideoSeconds = 0.5f, AutoClose = true };
        AdNetworks.Configure(quick, quick);
        SoundManager.Instance!.IsOnSound = false;
        PopupTemplates.Register();
        ShopTemplates.Register();
        CreditsTemplates.Register();
        SocialTemplates.Register();
        DailyTemplates.Register();
        GameScene.Register();
        MenuSceneBuilder.Register();
        EditorSceneBuilder.Register();
    }

    public string DataDir { get; }

    public HeadlessHost Host { get; }

    public LevelEditor Editor => GameObject.FindObjectsOfType<LevelEditor>().Single();

    /// <summary>Opens the editor on a session (a new level when none) and runs until it is up.</summary>
    public LevelEditor OpenEditor(EditorModel? model = null)
    {
        CustomPlay.Edit(model ?? new EditorModel(new CustomLevel()));
        Host.LoadScene(EditorSceneBuilder.Name);
        Assert.True(RunUntilScene(EditorSceneBuilder.Name));
        Host.RunSeconds(0.5f);
        return Editor;
    }

    public bool RunUntilScene(string name, float seconds = 10f) =>
        Host.RunUntil(() => SceneManager.ActiveSceneName == name && GameObject.FindObjectsOfType<SceneMaskCover>().TrueForAll(c => c.IsFullyOpen && !c.RaycastTarget) && !SceneMask.AnyCovering, (int)(seconds * 60f));

    /// <summary>The design point of a cell's centre on the field: the UI and the field share 100 design pixels per unit.</summary>
    public Vector2 CellPoint(int row, int column)
    {
        var level = Editor.Model.Level;
        return new Vector2(FieldGrid.CentreX(level.Columns, column, level.BrickScale, level.BrickGap), FieldGrid.CentreY(row, level.BrickScale, level.BrickGap)) * 100f;
    }

    public void TapCell(int row, int column) => Host.TapDesign(CellPoint(row, column));

    /// <summary>Presses on one cell, drags through to another a frame per step, and lets go.</summary>
    public void DragCells((int Row, int Column) from, (int Row, int Column) to, int steps = 12)
    {
        var a = CellPoint(from.Row, from.Column);
        var b = CellPoint(to.Row, to.Column);
        Host.PointerDownDesign(a);
        Host.RunFrame();
        for (int i = 1; i <= steps; i++)
        {
            Host.PointerMoveDesign(Vector2.Lerp(a, b, i / (float)steps));
            Host.RunFrame();
        }
        Host.PointerUp();
        Host.RunFrame();
    }

    /// <summary>Taps the widget at a path under a root object's transform.</summary>
    public void Tap(Component root, string path) => Tap(root.Transform, path);

    public void Tap(Engine.Objects.Transform root, string path)
    {
        var widget = root.Find(path)?.GameObject.GetComponent<UIWidget>();
        Assert.True(widget is not null, "No widget at " + path);
        Host.TapDesign(widget.WorldRect.Center);
    }

    public void TapEditor(string path) => Tap(Editor, path);

    /// <summary>Picks a brush by tapping its palette tile.</summary>
    public void Brush(int id) => Host.TapDesign(Editor.Tiles[id].GetComponent<UIWidget>()!.WorldRect.Center);

    /// <summary>The bricks the field holds now: row-major order of their positions, with hit points and breakability.</summary>
    public static List<(Vector3 At, int Hp, bool Breakable, int Item)> Layout(IEnumerable<Brick> bricks) =>
        [.. bricks.Select(b => (b.Transform.Position, b.GetHp(), b.breakable, b.Item)).OrderByDescending(b => MathF.Round(b.Position.Y, 3)).ThenBy(b => b.Position.X)];

    public List<(Vector3 At, int Hp, bool Breakable, int Item)> EditorLayout() =>
        Layout(Editor.Bricks.Select(o => o.GetComponent<Brick>()!));

    /// <summary>Lets the top popup open, presses its OK and lets it close.</summary>
    public void PressOk()
    {
        Host.RunSeconds(0.3f);
        UIPopupBase.CurrentPopup()!.OnPopupOk();
        Host.RunSeconds(0.3f);
    }

    public static (string? Title, string? Text) Notice() =>
        UIPopupBase.CurrentPopup() is { } popup ? (popup.PopupTitle, popup.PopupText) : (null, null);

    /// <summary>Starts the Game scene on a level of the player's and runs until play has begun.</summary>
    public GameManager Play(CustomLevel level, string? myLevelId = null)
    {
        CustomPlay.Choose(level, myLevelId, null);
        AppManager.Instance!.SelectLevelType = LevelType.Custom;
        Host.LoadScene(GameScene.Name);
        Assert.True(Host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GamePlayState, 30));
        Assert.True(RunUntilScene(GameScene.Name));
        return GameManager.Instance!;
    }

    public MenuScene Menu => GameObject.FindObjectsOfType<MenuScene>().Single();

    public UIMyLevels MyLevelsTab => GameObject.FindObjectsOfType<UIMyLevels>(includeInactive: true).Single();

    public void Dispose()
    {
        Host.Dispose();
        if (m_OwnsFolder)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder harms nothing.
            }
        }
    }
}
