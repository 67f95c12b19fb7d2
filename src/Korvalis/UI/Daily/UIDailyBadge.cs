using Korvalis.Engine.Objects;
using Korvalis.Profile;

namespace Korvalis.UI.Daily;

/// <summary>
/// The badge on the menu's DAILY button: shown while today's reward waits to be taken (today
/// is a day of the cycle with a reward and it has not been taken), checked every frame, so it
/// goes the moment the reward is taken.
/// </summary>
public sealed class UIDailyBadge : Behaviour
{
    public GameObject? badge;

    /// <summary>Whether a reward of the daily bonus waits today.</summary>
    public static bool RewardWaiting(AppManager app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.DailyCount > 0 && !app.AlreadyGetDailyBonus && app.GetDailyBonus(app.DailyCount) is not null;
    }

    protected override void Update()
    {
        if (badge is null || AppManager.Instance is not { } app)
            return;
        bool waiting = RewardWaiting(app);
        if (badge.ActiveSelf != waiting)
            badge.SetActive(waiting);
    }
}
