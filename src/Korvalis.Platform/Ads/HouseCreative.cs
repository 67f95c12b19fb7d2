namespace Korvalis.Platform.Ads;

/// <summary>The picture and words of one house advertisement.</summary>
public sealed record HouseCreative(string Title, string Line)
{
    /// <summary>The house advertisements the networks draw from.</summary>
    public static IReadOnlyList<HouseCreative> All { get; } =
    [
        new("EVENT LEVEL", "Beat the clock and climb the leaderboard."),
        new("NEW SKINS", "Fresh balls and bars are waiting in the shop."),
        new("DAILY BONUS", "Come back tomorrow for a bigger reward."),
        new("GEMS", "Trade gems for gold in the store."),
    ];
}
