namespace Korvalis.Data;

/// <summary>
/// How a level's star times follow from the bot's measured clear times, as the levels benchmark
/// measures them and the level sources' README explains: three stars within 0.7 of the bot's
/// median, rounded to 5 s, which a player a third faster than the bot meets and the bot does not;
/// two stars up to 1.25 of the median, rounded up to 5 s, which the bot meets in most plays.
/// </summary>
public static class StarRule
{
    public const float ThreeStarShare = 0.7f;
    public const float TwoStarShare = 1.25f;

    /// <summary>A good player's time as a share of the bot's.</summary>
    public const float GoodPlayerShare = 0.65f;

    /// <summary>The star times for a level the bot clears in <paramref name="median"/> seconds of play (median over its plays).</summary>
    public static (int Star3, int Star2) FromMedian(float median)
    {
        int star3 = Math.Max(10, 5 * (int)MathF.Round(ThreeStarShare * median / 5f));
        int twoStarLimit = 5 * (int)MathF.Ceiling(TwoStarShare * median / 5f);
        return (star3, Math.Max(5, twoStarLimit - star3));
    }

    /// <summary>The stars the game gives a clear after <paramref name="playTime"/> seconds: the gauge falls below a half at Star3, below a quarter at Star3 + Star2.</summary>
    public static int Stars(float playTime, int star3, int star2) =>
        playTime <= star3 ? 3 : playTime <= star3 + star2 ? 2 : 1;
}
