using Korvalis.Engine.Logging;

namespace Korvalis.Platform.Ads;

/// <summary>
/// The main house network. Loads take <see cref="HouseAdSettings.LoadSeconds"/> and then
/// break, find nothing, or find an advertisement, as the settings' chances say; interstitials
/// count down before they can be closed; rewarded videos pay at their end and can be closed early.
/// </summary>
public sealed class HouseMainNetwork(HouseAdSettings settings, FullScreenSlot? screen = null) : HouseNetwork(settings, screen), IMainAdNetwork
{
    public const string NotInitialisedMessage = "The ads network is not initialised.";
    public const string ErrorMessage = "Internal error.";
    public const string NoFillMessage = "No fill.";
    public const string ScreenTakenMessage = "An advertisement is already on screen.";
    public const string NotLoadedMessage = "No advertisement is loaded.";

    private HouseRewardedVideoAd? m_RewardedVideo;

    public bool IsInitialized { get; private set; }

    public IRewardedVideoAd RewardedVideo => m_RewardedVideo ??= new HouseRewardedVideoAd(this);

    public void Initialize(string applicationId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationId);
        IsInitialized = true;
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new HouseBannerView(this, adUnitId, size, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitialAd(this, adUnitId);

    /// <summary>Starts a load; <paramref name="done"/> gets null for an advertisement or the failure message.</summary>
    internal int StartLoad(Action<string?> done) => Schedule(Settings.LoadSeconds, () => done(DrawLoadOutcome()));

    internal void CancelLoad(int timerId) => Cancel(timerId);

    internal AdShow? Show(AdFormat format, string adUnitId, float duration, bool closableEarly, AdShowHandlers handlers)
    {
        var show = StartShow(format, adUnitId, duration, closableEarly, handlers);
        if (show is null)
            Log.Warning(ScreenTakenMessage);
        return show;
    }

    internal BannerStrip MakeStrip(string adUnitId, AdSize size, AdPosition position, Action onClick) => new(adUnitId, PickCreative(), size, position, onClick);

    internal static void Post(Action raise) => Raise(raise);

    private string? DrawLoadOutcome()
    {
        if (!IsInitialized)
            return NotInitialisedMessage;
        if (Chance(Settings.FailureRate))
            return ErrorMessage;
        return Chance(Settings.Fill) ? null : NoFillMessage;
    }
}
