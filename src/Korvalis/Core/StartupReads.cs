using System.Collections;
using Korvalis.Profile;

namespace Korvalis.Core;

/// <summary>
/// The four reads every start makes, in their fixed order: the remote settings, the
/// daily-bonus calendar, the shop and the profile. Each read starts only when the one before
/// has raised its completion flag; a flag is checked at once and then once per frame, so a
/// read that completes at once costs no frame. Remote tables the app was served are not read.
/// </summary>
public static class StartupReads
{
    /// <summary>A routine body that makes the reads; step it from the caller's own routine.</summary>
    public static IEnumerator Run(AppManager app)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (!app.RemoteServed)
        {
            app.ReadGameSettingData();
            while (!app.LoadSettingComplete)
                yield return BackendWait.Frame(() => app.LoadSettingComplete);
            app.ReadDailyBonusData();
            while (!app.LoadDailyBonusComplete)
                yield return BackendWait.Frame(() => app.LoadDailyBonusComplete);
            app.ReadShopData();
            while (!app.LoadShopComplete)
                yield return BackendWait.Frame(() => app.LoadShopComplete);
        }
        app.ReadUserData();
        while (!app.LoadDBComplete)
            yield return BackendWait.Frame(() => app.LoadDBComplete);
    }
}
