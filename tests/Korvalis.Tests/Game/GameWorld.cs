using System.Numerics;
using System.Reflection;
using Korvalis.Data;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Game;
using Korvalis.Platform.Ads;
using Korvalis.Profile;
using Korvalis.Scenes;
using Korvalis.Services;
using Korvalis.Templates;
using Korvalis.UI;

namespace Korvalis.Tests.Game;

/// <summary>
/// A headless host with the Game scene registered and stage tables made by the test: brick
/// types by palette slot, layouts drawn as text rows, drop items by ID.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    private readonly KVDataContainer m_Tables = new(static _ => null);

    public GameWorld()
    {
        Host = new HeadlessHost();
        DataManager.Instance!.Serve(m_Tables);
        SoundManager.Instance!.IsOnSound = true;
        PopupTemplates.Register();
        GameScene.Register();
    }

    public HeadlessHost Host { get; }

    /// <summary>Advertisements put on screen, in order.</summary>
    public List<AdShow> Shows { get; } = [];

    public GameManager Game => GameManager.Instance!;

    /// <summary>A loaded profile and the economy settings; ads come from house networks that close themselves.</summary>
    /// <param name="mainAds">The main network's behaviour in place of quick shows that close themselves.</param>
    /// <param name="videoAds">The same for the video network.</param>
    public GameWorld Economy(int gold = 0, int clearGold = 20, int openLevel = 120, int[]? retryGold = null, bool noAds = false, int cleared = 0, HouseAdSettings? mainAds = null, HouseAdSettings? videoAds = null)
    {
        var app = AppManager.Instance!;
        app.userData = new UserData { gold = gold, noAds = noAds, clearLevels = [.. Enumerable.Repeat(3, cleared)] };
        app.CurrentLevel = cleared + 1;
        var settings = app.GetGameSetting();
        settings.levelClearGold = clearGold;
        settings.openLevel = openLevel;
        settings.playGoldStep = retryGold ?? [10, 20, 40, 80];
        var quick = new HouseAdSettings { LoadSeconds = 0.1f, InterstitialSeconds = 1f, VideoSeconds = 1f, AutoClose = true };
        AdNetworks.Configure(mainAds ?? quick, videoAds ?? quick);
        AdNetworks.Presenter = new Screen(Shows);
        return this;
    }

    /// <summary>A brick type; layouts name it by its ID (1 to 10, the palette slot of the same number).</summary>
    public GameWorld Brick(int id, int hp, bool breakable = true, int item = 0, BrickKind kind = BrickKind.Plain, int kindValue = 0)
    {
        m_Tables.Brick.Add(new KVBrick { ID = id, Hp = hp, Breakable = breakable, Item = item, Kind = (int)kind, KindValue = kindValue });
        return this;
    }

    public GameWorld Drop(int id, ItemType type, int value)
    {
        m_Tables.DropItem.Add(new KVDropItem { ID = id, Type = (int)type, Value = value });
        return this;
    }

    /// <summary>A level whose rows are text: '.' for no brick, a digit for the brick type of that ID.</summary>
    public GameWorld Stage(int id, string[] rows, int speed = 6, int star3 = 30, int star2 = 30, int scale = 100, int gap = 2, bool isEvent = false)
    {
        int first = (id * 100) + (isEvent ? 50 : 0);
        KVStageInfo info = isEvent ? new KVEventLevel() : new KVStageInfo();
        info.ID = id;
        info.StageData = first;
        info.BallSpeed = speed;
        info.BrickGap = gap;
        info.Star1 = 0;
        info.Star2 = star2;
        info.Star3 = star3;
        info.SizeX = rows[0].Length;
        info.SizeY = rows.Length;
        info.BrickScale = scale;
        for (int slot = 1; slot <= 9; slot++)
            typeof(KVStageInfo).GetField("Brick" + slot)!.SetValue(info, slot);
        if (info is KVEventLevel e)
            m_Tables.EventLevel.Add(e);
        else
            m_Tables.StageInfo.Add(info);
        for (int r = 0; r < rows.Length; r++)
        {
            var row = new KVStageData { ID = first + r, Group = first };
            for (int c = 0; c < rows[r].Length; c++)
            {
                int slot = rows[r][c] == '.' ? 0 : rows[r][c] - '0';
                typeof(KVStageData).GetField("Col" + (c + 1), BindingFlags.Public | BindingFlags.Instance)!.SetValue(row, slot);
            }
            m_Tables.StageData.Add(row);
        }
        return this;
    }

    /// <summary>Loads the Game scene on a level and runs until play has begun and the scene mask has
    /// opened (while it covers part of the view it takes the taps meant for the HUD's buttons).</summary>
    public GameManager Start(int level)
    {
        AppManager.Instance!.SelectLevel(level);
        Host.LoadScene(GameScene.Name);
        Assert.True(Host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GamePlayState, 10));
        Assert.True(Host.RunUntil(() => GameObject.FindObjectsOfType<SceneMaskCover>().TrueForAll(c => c.IsFullyOpen && !c.RaycastTarget), 120));
        return Game;
    }

    /// <summary>The screen point of a world point through the main camera.</summary>
    public static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses and releases the pointer on the bar: the first release launches the ball.</summary>
    public void Launch()
    {
        Host.Tap(ScreenOf(Game.Player.Transform.Position));
    }

    /// <summary>Drags the pointer from one world x to another at the bar's height, one frame per step, then lets go
    /// (the first release of a level launches).</summary>
    public void Drag(float fromX, float toX, int steps, bool release = true)
    {
        float y = Game.Player.Transform.Position.Y;
        Host.PointerDown(ScreenOf(new Vector3(fromX, y, 0f)));
        Host.RunFrame();
        for (int i = 1; i <= steps; i++)
        {
            Host.PointerMove(ScreenOf(new Vector3(fromX + ((toX - fromX) * i / steps), y, 0f)));
            Host.RunFrame();
        }
        if (!release)
            return;
        Host.PointerUp();
        Host.RunFrame();
    }

    /// <summary>Launches and then stops every ball where it is, so a test can play the rules by hand without a ball in the way.</summary>
    public void LaunchAndHold()
    {
        Launch();
        Host.RunFrame();
        foreach (var ball in Game.BallList)
        {
            ball.StopMoving();
            ball.Transform.Position = new Vector3(-2.9f, -5.5f, 0f);
        }
    }

    /// <summary>Breaks every breakable brick and runs until the result screen shows.</summary>
    public void ClearLevel()
    {
        foreach (var brick in Game.BrickList.Where(b => b.breakable).ToList())
        {
            while (brick.GetHp() > 0)
                brick.Hit();
        }
        Assert.True(Host.RunUntil(() => Game.UI.resultUI.ActiveSelf, 120));
    }

    public void Dispose() => Host.Dispose();

    private sealed class Screen(List<AdShow> shows) : IAdPresenter
    {
        public void Present(AdShow show) => shows.Add(show);

        public void Dismiss(AdShow show)
        {
        }

        public void ShowBanner(BannerStrip banner)
        {
        }

        public void HideBanner(BannerStrip banner)
        {
        }
    }
}
