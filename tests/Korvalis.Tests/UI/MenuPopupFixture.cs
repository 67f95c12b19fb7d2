using System.Numerics;
using System.Text.Json.Nodes;
using Korvalis.Data;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Platform.Ads;
using Korvalis.Profile;
using Korvalis.Scenes;
using Korvalis.Services;
using Korvalis.Templates;
using Korvalis.Tests.Profile;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Tests.UI;

/// <summary>
/// A booted profile with the shop and daily-bonus tables the test writes, house ad networks
/// whose videos the test closes (or that close by themselves), the menu's popup templates
/// registered, the menu scene on request, and taps on popup widgets.
/// </summary>
internal sealed class MenuPopupFixture : IDisposable
{
    public const string Catalogue = """
        {"store":{
           "1":{"type":2,"name":"Chest of gold","icon":"img_icon_gold_big","value":1000,"price":100},
           "2":{"type":3,"name":"Stars pay gold","icon":"img_icon_star","value":0,"price":25}},
         "skin":{
           "1":{"type":1,"price_type":3,"price":0,"icon":"img_ball_01"},
           "2":{"type":1,"price_type":1,"price":0,"icon":"img_ball_02"},
           "3":{"type":1,"price_type":3,"price":500,"icon":"img_ball_03"},
           "4":{"type":1,"price_type":2,"price":50,"icon":"img_ball_04"},
           "5":{"type":1,"price_type":9,"price":70,"icon":"img_ball_05"},
           "101":{"type":2,"price_type":3,"price":0,"icon":"img_bar_01"},
           "102":{"type":2,"price_type":2,"price":30,"icon":"img_bar_02"}}}
        """;

    public MenuPopupFixture(bool autoCloseVideos = true, DateTime? today = null, string? dailyBonus = null, string catalogue = Catalogue)
    {
        Profile = new ProfileHost(today: today);
        _ = Profile.App;
        Profile.Write("shop", JsonNode.Parse(catalogue));
        if (dailyBonus is not null)
            Profile.Write("daily_bonus", JsonNode.Parse(dailyBonus));
        Profile.Boot();
        var quick = new HouseAdSettings { LoadSeconds = 0.1f, VideoSeconds = 1f, InterstitialSeconds = 1f, AutoClose = autoCloseVideos };
        AdNetworks.Configure(quick, quick);
        AdNetworks.Presenter = new Screen(Shows);
        SoundManager.Instance!.IsOnSound = true;
        PopupTemplates.Register();
        ShopTemplates.Register();
        CreditsTemplates.Register();
        DailyTemplates.Register();
    }

    public ProfileHost Profile { get; }

    public HeadlessHost Host => Profile.Host;

    public AppManager App => Profile.App;

    public UserData Data => App.userData!;

    /// <summary>Advertisements put on screen, in order.</summary>
    public List<AdShow> Shows { get; } = [];

    /// <summary>Loads the "Menu" scene (with no levels) and runs until its mask has opened.</summary>
    public MenuScene OpenMenu()
    {
        DataManager.Instance!.Serve(new KVDataContainer(static _ => null));
        MenuSceneBuilder.Register();
        Host.LoadScene(MenuSceneBuilder.Name);
        Host.RunFrame();
        var menu = GameObject.FindObjectsOfType<MenuScene>().Single();
        Assert.True(Host.RunUntil(() => menu.sceneMask.mask!.Transform.LocalScale.X >= SceneMask.OpenScale, 600));
        return menu;
    }

    /// <summary>How often a sound clip was played.</summary>
    public int Played(string clip) => Host.Audio.Played.Count(p => p.Name == clip);

    /// <summary>Pushes a popup and lets it open.</summary>
    public T Open<T>(string name, Action<T>? beforeFirstFrame = null) where T : UIPopupBase
    {
        var popup = (T)UIPopupBase.Push(name)!;
        popup.onPopupMessage = UIPopupBase.Pop;
        beforeFirstFrame?.Invoke(popup);
        Host.RunSeconds(0.3f);
        return popup;
    }

    /// <summary>Taps the middle of an object's widget and lets what it opened settle for <paramref name="settle"/> seconds.</summary>
    public void Tap(Transform target, float settle = 0.3f)
    {
        var p = target.Position;
        Host.TapDesign(new Vector2(p.X, p.Y));
        Host.RunSeconds(settle);
    }

    public void Tap(Component target) => Tap(target.Transform);

    /// <summary>The notice on top, as (title, text); fails when there is none.</summary>
    public (string? Title, string? Text) Notice()
    {
        var top = UIPopupBase.CurrentPopup() ?? throw new InvalidOperationException("No popup is open.");
        return (top.PopupTitle, top.PopupText);
    }

    /// <summary>Taps OK on the notice on top.</summary>
    public void Ok() => Tap(UIPopupBase.CurrentPopup()!.okButton!.Transform);

    /// <summary>Closes the popup on top with the back key.</summary>
    public void Back()
    {
        Host.PressKey(KeyCode.Escape);
        Host.RunSeconds(0.3f);
    }

    /// <summary>Runs until the video on screen (the last shown) has reached its end.</summary>
    public AdShow WaitForVideo()
    {
        Assert.True(Host.RunUntil(() => Shows.Count > 0 && !Shows[^1].IsClosed, 600), "No video came on screen.");
        return Shows[^1];
    }

    public void Dispose() => Profile.Dispose();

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
