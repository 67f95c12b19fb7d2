using System.Numerics;
using System.Text.Json;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.UI;
using Korvalis.Platform.Ads;
using Korvalis.Platform.Cloud;
using Korvalis.Profile;
using Korvalis.Scenes;
using Korvalis.Services;
using Korvalis.Templates;
using Korvalis.Tests.Game;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Tests.UI.Menu;

/// <summary>
/// The Game scene's test world with the "Menu" scene registered too: a profile that has
/// cleared some levels, stage tables with a one-brick layout per level, and ads from house
/// networks that close themselves. <see cref="Open"/> loads the menu and waits for its mask.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public MenuWorld(int stages = 20, int openLevel = 120, int gold = 0, int cash = 0, bool noAds = false, int[]? stars = null)
    {
        World = new GameWorld().Economy(gold: gold, openLevel: openLevel, noAds: noAds).Brick(1, 1);
        for (int id = 1; id <= stages; id++)
            World.Stage(id, ["1"]);
        var app = AppManager.Instance!;
        app.userData!.cash = cash;
        app.userData.clearLevels = [.. stars ?? []];
        app.CurrentLevel = app.userData.clearLevels.Count + 1;
        app.GetGameSetting().adsRewardCash = RewardCash;
        ShopTemplates.Register();
        CreditsTemplates.Register();
        SocialTemplates.Register();
        DailyTemplates.Register();
        MenuSceneBuilder.Register();
    }

    public const int RewardCash = 10;

    public GameWorld World { get; }

    public Engine.Hosting.HeadlessHost Host => World.Host;

    public List<AdShow> Shows => World.Shows;

    public AppManager App => AppManager.Instance!;

    public MenuScene Menu { get; private set; } = null!;

    /// <summary>Loads the menu and runs until its mask has opened and the ads have loaded.</summary>
    public MenuScene Open()
    {
        Host.LoadScene(MenuSceneBuilder.Name);
        Menu = Find<MenuScene>();
        Assert.True(Host.RunUntil(() => Menu.sceneMask.mask!.Transform.LocalScale.X >= SceneMask.OpenScale
            && AdsManager.Instance!.IsInterstitialLoaded && AdsManager.Instance.IsVideoLoaded, 600));
        return Menu;
    }

    /// <summary>Taps the options button and runs until the panel has slid in.</summary>
    public void OpenOptions()
    {
        Tap("main_menu/options");
        Host.RunSeconds(MenuScene.OptionsSlideTime);
    }

    /// <summary>Taps the centre of the widget at a path under the menu's UI root.</summary>
    public void Tap(string path)
    {
        var widget = Menu.Transform.Find(path)?.GameObject.GetComponent<UIWidget>();
        Assert.True(widget is not null, "No widget at " + path);
        Host.TapDesign(widget.WorldRect.Center);
    }

    /// <summary>Runs until the Game scene has loaded; false when it does not within the time.</summary>
    public bool RunUntilGame(float seconds = 10f) =>
        Host.RunUntil(() => SceneManager.ActiveSceneName == GameScene.Name, (int)(seconds * 60f));

    /// <summary>The analytics events logged so far, in order.</summary>
    public List<string> Events()
    {
        string file = ((JsonLinesAnalytics)CloudApp.DefaultInstance.Analytics).File;
        return File.Exists(file)
            ? [.. File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!)]
            : [];
    }

    public int InterstitialCount => Shows.Count(s => s.Format == AdFormat.Interstitial);

    public static T Find<T>() where T : Component =>
        GameObject.FindObjectsOfType<T>().Single();

    public static void AssertNotice(string title, string text)
    {
        var popup = UIPopupBase.CurrentPopup();
        Assert.NotNull(popup);
        Assert.Equal(title, popup.PopupTitle);
        Assert.Equal(text, popup.PopupText);
    }

    /// <summary>Lets the top popup finish opening, presses its OK and lets it close.</summary>
    public void PressOk()
    {
        Host.RunSeconds(0.3f);
        UIPopupBase.CurrentPopup()!.OnPopupOk();
        Host.RunSeconds(0.3f);
    }

    public static Vector2 Center(GameObject obj) => obj.GetComponent<UIWidget>()!.WorldRect.Center;

    public void Dispose() => World.Dispose();
}
