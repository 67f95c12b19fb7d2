using Korvalis.Core;
using Korvalis.Engine;
using Korvalis.Platform.OS;
using Korvalis.Services;

namespace Korvalis.UI.Menu;

/// <summary>The options panel's ways out of the game: the invitation, the store page and the privacy policy.</summary>
public sealed partial class MenuScene
{
    /// <summary>The store's address of an app's page, before its package identifier.</summary>
    public const string StorePagePrefix = AddressPolicy.StorePagePrefix;

    /// <summary>The build setting that holds the privacy-policy page's address.</summary>
    public const string PrivacyPolicySetting = "PrivacyPolicyUrl";

    /// <summary>The build setting that holds the game's store page on the web, opened where the system has no store app.</summary>
    public const string StorePageSetting = "StorePageUrl";

    /// <summary>Shown when an address was refused or the system said it could not open it.</summary>
    public const string PageNotOpened = "The page could not be opened.";

    /// <summary>Offers the invitation to share.</summary>
    public void OnClickInvite()
    {
        SoundManager.Instance?.PlayBtnPositive();
        NativeManager.Instance!.Invites(null);
    }

    /// <summary>Opens the game's page in the store app, or on a desktop its store page on the web.</summary>
    public void OnClickAsk()
    {
        SoundManager.Instance?.PlayBtnPositive();
        OpenPage(OsBridge.Current.OpensStorePages ? StorePagePrefix + Application.Identifier : BuildSettings.Get(StorePageSetting));
    }

    /// <summary>Opens the privacy-policy page.</summary>
    public void OnClickTerms()
    {
        SoundManager.Instance?.PlayBtnPositive();
        OpenPage(BuildSettings.Get(PrivacyPolicySetting));
    }

    /// <summary>Opens an address; the player hears of a refusal or a failure, the log says which (an outcome the system cannot know is only logged).</summary>
    private static void OpenPage(string address)
    {
        if (OsBridge.Open(address) is OpenResult.Refused or OpenResult.Failed)
            UIPopupBase.SimpleNotice(PageNotOpened, "NOTICE");
    }
}
