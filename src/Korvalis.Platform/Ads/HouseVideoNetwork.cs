/*
 * Serves video placements by cycling each through load, content, show and reload, all on the
 * timers of the base network. Initialize starts a load for every known placement; LoadPlacement
 * repeats itself until an advertisement is found, and showing one removes it and leads to a new
 * load. Listeners hear results only through Notify, which posts to the main-thread queue, so the
 * network's state has already changed when they are called.
 */
namespace Korvalis.Platform.Ads;

/// <summary>
/// The video house network. After it is initialised each placement loads for
/// <see cref="HouseAdSettings.LoadSeconds"/> and becomes ready: with an advertisement as often
/// as the fill says, otherwise with content that is not one, refreshed after another load.
/// A show breaks as often as the failure rate says; closed before its end it counts as skipped.
/// </summary>
public sealed class HouseVideoNetwork(HouseAdSettings settings, FullScreenSlot? screen = null) : HouseNetwork(settings, screen), IVideoAdNetwork
{
    public const string InvalidGameIdMessage = "Invalid game id.";
    public const string NotReadyMessage = "Placement is not ready.";
    public const string PlaybackErrorMessage = "The video could not be played.";

    private readonly List<IVideoAdsListener> m_Listeners = [];
    /// <summary>
    /// Content by placement. No entry means not ready, a plain PlacementContent means a load found
    /// no advertisement, and a ShowAdPlacementContent can be shown.
    /// </summary>
    private readonly Dictionary<string, PlacementContent> m_Content = [];
    private HouseVideoBanner? m_Banner;
    private bool m_TestMode;

    public bool IsInitialized { get; private set; }

    /// <summary>The game the network was initialised for.</summary>
    public string? GameId { get; private set; }

    public IVideoBanner Banner => m_Banner ??= new HouseVideoBanner(this);

    internal bool TestMode => m_TestMode;

    public void AddListener(IVideoAdsListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // A listener added twice would hear each event twice.
        if (!m_Listeners.Contains(listener))
            m_Listeners.Add(listener);
    }

    public void RemoveListener(IVideoAdsListener listener) => m_Listeners.Remove(listener);

    public void Initialize(string gameId, bool testMode)
    {
        // The first valid call wins. A rejected game id leaves IsInitialized false, so Initialize
        // can be called again with another.
        if (IsInitialized)
            return;
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Notify(l => l.OnVideoAdsDidError(InvalidGameIdMessage));
            return;
        }
        IsInitialized = true;
        GameId = gameId;
        m_TestMode = testMode;
        foreach (string placement in VideoPlacements.All)
            LoadPlacement(placement);
    }

    public bool IsReady(string placementId) => m_Content.ContainsKey(placementId);

    public PlacementContent? GetPlacementContent(string placementId) => m_Content.GetValueOrDefault(placementId);

    public void Show(string placementId)
    {
        // Only the two video placements have a full-screen format; any other id, the banner's
        // included, gives null and fails below as not ready.
        var format = placementId switch
        {
            VideoPlacements.Video => AdFormat.Interstitial,
            VideoPlacements.RewardedVideo => AdFormat.RewardedVideo,
            _ => (AdFormat?)null,
        };
        // Checking the screen here, before content is removed, keeps the advertisement for a later
        // try and means StartShow below finds the screen free.
        if (format is null || m_Content.GetValueOrDefault(placementId) is not ShowAdPlacementContent || IsScreenTaken)
        {
            Fail(placementId, NotReadyMessage);
            return;
        }
        // Content is used up even if playback then fails, so both paths below must lead to
        // LoadPlacement or the placement would stay empty.
        m_Content.Remove(placementId);
        // Test mode skips the draw, so its shows never break.
        if (!m_TestMode && Chance(Settings.FailureRate))
        {
            LoadPlacement(placementId);
            Fail(placementId, PlaybackErrorMessage);
            return;
        }
        float duration = format == AdFormat.Interstitial ? Settings.InterstitialSeconds : Settings.VideoSeconds;
        var handlers = new AdShowHandlers(Closed: show =>
        {
            // Reloading starts when the show closes, not when it starts, so the placement is not
            // ready for the length of the show plus at least one load.
            LoadPlacement(placementId);
            var result = show.Completed ? ShowResult.Finished : ShowResult.Skipped;
            Notify(l => l.OnVideoAdsDidFinish(placementId, result));
        });
        StartShow(format.Value, placementId, duration, closableEarly: true, handlers);
        Notify(l => l.OnVideoAdsDidStart(placementId));
    }

    internal void Show(ShowAdPlacementContent content)
    {
        // Compares references: content kept from before an earlier show is no longer the stored
        // object and fails, even if the placement has since loaded a new advertisement.
        if (m_Content.GetValueOrDefault(content.PlacementId) == content)
            Show(content.PlacementId);
        else
            Fail(content.PlacementId, NotReadyMessage);
    }

    /// <summary>
    /// In test mode the chance is not consulted and every load fills, for placements and the banner
    /// alike.
    /// </summary>
    internal bool DrawFill() => m_TestMode || Chance(Settings.Fill);

    internal int After(float delay, Action action) => Schedule(delay, action);

    internal BannerStrip MakeStrip(string placementId) => new(placementId, PickCreative(), AdSize.Banner, AdPosition.Bottom, static () => { });

    /// <summary>
    /// Loads until filled. With LoadSeconds at 2 and draws of no, no, yes, plain content appears
    /// after about 2 seconds, stays through the second miss at 4, and gives way to an advertisement
    /// at 6, when OnVideoAdsReady is sent for the first time.
    /// </summary>
    private void LoadPlacement(string placementId)
    {
        Schedule(Settings.LoadSeconds, () =>
        {
            if (DrawFill())
            {
                m_Content[placementId] = new ShowAdPlacementContent(this, placementId);
                Notify(l => l.OnVideoAdsReady(placementId));
                return;
            }
            // Keeps the existing object on repeated misses, so callers holding it still hold the
            // current content.
            if (!m_Content.ContainsKey(placementId))
                m_Content[placementId] = new PlacementContent(placementId);
            LoadPlacement(placementId);
        });
    }

    private void Fail(string placementId, string message)
    {
        // One call covers both events, so each listener gets the error and then the failed finish
        // before the next listener is called.
        Notify(l =>
        {
            l.OnVideoAdsDidError(message);
            l.OnVideoAdsDidFinish(placementId, ShowResult.Failed);
        });
    }

    private void Notify(Action<IVideoAdsListener> call)
    {
        Raise(() =>
        {
            // The copy lets a listener add or remove listeners while being called. It is taken
            // when the posted action runs, so one removed before then does not hear the event.
            foreach (var listener in m_Listeners.ToArray())
                call(listener);
        });
    }
}
