using Korvalis.Engine;

namespace Korvalis.Platform.Ads;

/// <summary>
/// Where the game finds its two ad networks. Each is made on first use from its settings and
/// runs as a system of the current runtime and goes with it, so the next runtime starts with
/// fresh networks.
/// </summary>
public static class AdNetworks
{
    private static Networks S => Runtime.Current.State<Networks>();

    /// <summary>The main network; it shares the full-screen place with the video network, one show at a time.</summary>
    public static HouseMainNetwork Main => S.Main ??= Attach(new HouseMainNetwork(S.MainSettings, S.Screen));

    public static HouseVideoNetwork Video => S.Video ??= Attach(new HouseVideoNetwork(S.VideoSettings, S.Screen));

    /// <summary>Whether <see cref="Configure"/> has chosen the settings.</summary>
    public static bool IsConfigured => S.IsConfigured;

    /// <summary>The screens of both networks; null runs every show unseen.</summary>
    public static IAdPresenter? Presenter
    {
        get => S.Presenter;
        set
        {
            var networks = S;
            networks.Presenter = value;
            if (networks.Main is not null)
                networks.Main.Presenter = value;
            if (networks.Video is not null)
                networks.Video.Presenter = value;
        }
    }

    /// <summary>Chooses the settings of both networks; call it before either is first used.</summary>
    public static void Configure(HouseAdSettings main, HouseAdSettings video)
    {
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(video);
        var networks = S;
        if (networks.Main is not null || networks.Video is not null)
            throw new InvalidOperationException("The ad networks are already running.");
        main.Validate();
        video.Validate();
        networks.MainSettings = main;
        networks.VideoSettings = video;
        networks.IsConfigured = true;
    }

    private static T Attach<T>(T network) where T : HouseNetwork
    {
        network.Presenter = S.Presenter;
        Runtime.Current.AddSystem(network);
        return network;
    }

    /// <summary>One runtime's networks and their settings.</summary>
    private sealed class Networks
    {
        public HouseMainNetwork? Main;
        public HouseVideoNetwork? Video;
        public IAdPresenter? Presenter;
        public readonly FullScreenSlot Screen = new();
        public HouseAdSettings MainSettings = new();
        public HouseAdSettings VideoSettings = new();
        public bool IsConfigured;
    }
}
