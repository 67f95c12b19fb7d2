using Korvalis.Engine;

namespace Korvalis.Platform.Ads;

/// <summary>
/// Where the game finds its two ad networks. Each is made on first use from its settings and
/// runs as a system of the current runtime; tearing the runtime down forgets both, so the next
/// one starts with fresh networks.
/// </summary>
public static class AdNetworks
{
    private static HouseMainNetwork? s_Main;
    private static HouseVideoNetwork? s_Video;
    private static IAdPresenter? s_Presenter;
    private static FullScreenSlot s_Screen = new();
    private static HouseAdSettings s_MainSettings = new();
    private static HouseAdSettings s_VideoSettings = new();
    private static bool s_ResetRegistered;

    /// <summary>The main network; it shares the full-screen place with the video network, one show at a time.</summary>
    public static HouseMainNetwork Main => s_Main ??= Attach(new HouseMainNetwork(s_MainSettings, s_Screen));

    public static HouseVideoNetwork Video => s_Video ??= Attach(new HouseVideoNetwork(s_VideoSettings, s_Screen));

    /// <summary>Whether <see cref="Configure"/> has chosen the settings.</summary>
    public static bool IsConfigured { get; private set; }

    /// <summary>The screens of both networks; null runs every show unseen.</summary>
    public static IAdPresenter? Presenter
    {
        get => s_Presenter;
        set
        {
            s_Presenter = value;
            RegisterReset();
            if (s_Main is not null)
                s_Main.Presenter = value;
            if (s_Video is not null)
                s_Video.Presenter = value;
        }
    }

    /// <summary>Chooses the settings of both networks; call it before either is first used.</summary>
    public static void Configure(HouseAdSettings main, HouseAdSettings video)
    {
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(video);
        if (s_Main is not null || s_Video is not null)
            throw new InvalidOperationException("The ad networks are already running.");
        main.Validate();
        video.Validate();
        RegisterReset();
        s_MainSettings = main;
        s_VideoSettings = video;
        IsConfigured = true;
    }

    private static T Attach<T>(T network) where T : HouseNetwork
    {
        RegisterReset();
        network.Presenter = s_Presenter;
        Runtime.Current.AddSystem(network);
        return network;
    }

    private static void RegisterReset()
    {
        if (s_ResetRegistered)
            return;
        s_ResetRegistered = true;
        StaticState.Register(static () =>
        {
            s_Main = null;
            s_Video = null;
            s_Presenter = null;
            s_Screen = new FullScreenSlot();
            s_MainSettings = new HouseAdSettings();
            s_VideoSettings = new HouseAdSettings();
            IsConfigured = false;
            s_ResetRegistered = false;
        });
    }
}
