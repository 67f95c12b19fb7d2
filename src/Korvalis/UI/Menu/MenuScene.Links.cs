using Korvalis.Core;
using Korvalis.Engine;
using Korvalis.Platform.OS;
using Korvalis.Services;

namespace Korvalis.UI.Menu;

/// <summary>The options panel's ways out of the game: the invitation, the store page and the privacy policy.</summary>
public sealed partial class MenuScene
{
    /// <summary>The store's address of an app's page, before its package identifier.</summary>
    public const string StorePagePrefix = "market://details?id=";

    /// <summary>The build setting that holds the privacy-policy page's address.</summary>
    public const string PrivacyPolicySetting = "PrivacyPolicyUrl";

    /// <summary>Offers the invitation to share.</summary>
    public void OnClickInvite()
    {
        SoundManager.Instance?.PlayBtnPositive();
        NativeManager.Instance!.Invites(null);
    }

    /// <summary>Opens the game's page in the store.</summary>
    public void OnClickAsk()
    {
        SoundManager.Instance?.PlayBtnPositive();
        OsBridge.Current.OpenUrl(StorePagePrefix + Application.Identifier);
    }

    /// <summary>Opens the privacy-policy page.</summary>
    public void OnClickTerms()
    {
        SoundManager.Instance?.PlayBtnPositive();
        OsBridge.Current.OpenUrl(BuildSettings.Get(PrivacyPolicySetting));
    }
}
