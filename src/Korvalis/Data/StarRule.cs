namespace Korvalis.Data;

/// <summary>
/// How a level's star times follow from people's measured clear times (levels/measured.txt, the
/// levels benchmark's plays by the planning bot and the person-like profiles):
/// <list type="bullet">
/// <item><c>Star3</c> is the skilled profile's median clear time, raised to the bot's slow time
/// when the bot is slower than that, rounded up to 5 s and 10 s at the least: a skilled player
/// earns three stars in about half of their plays, the bot nearly always.</item>
/// <item><c>Star3</c> + <c>Star2</c> is the casual profile's median clear time rounded up to 5 s,
/// with <c>Star2</c> 5 s at the least: an everyday player earns two stars or more in about half of
/// their plays (more where the casual profile is as quick as the skilled one).</item>
/// <item><c>Star1</c> = <c>Star3</c> + 2 × <c>Star2</c>, where the gauge runs out.</item>
/// </list>
/// </summary>
public static class StarRule
{
    /// <summary>The planning bot's name among the measured players.</summary>
    public const string Bot = "bot";

    /// <summary>The profile whose median sets the three-star time.</summary>
    public const string ThreeStarPlayer = "skilled";

    /// <summary>The profile whose median sets the two-star time.</summary>
    public const string TwoStarPlayer = "casual";

    public const int LeastStar3 = 10;
    public const int LeastStar2 = 5;

    /// <summary>
    /// The star times from the three players' plays of a level, or null with <paramref name="why"/>
    /// when they were not measured well enough: the bot must clear every play, the skilled and
    /// casual profiles more than half of theirs.
    /// </summary>
    public static (int Star3, int Star2)? From(PlayTimes? bot, PlayTimes? skilled, PlayTimes? casual, out string? why)
    {
        why = bot is null ? "the bot's plays are missing"
            : skilled is null ? "the " + ThreeStarPlayer + " profile's plays are missing"
            : casual is null ? "the " + TwoStarPlayer + " profile's plays are missing"
            : bot.Clears < bot.Plays || bot.Slow is null ? "the bot cleared " + bot.Clears + " of " + bot.Plays + " plays"
            : skilled.Median is null ? "the " + ThreeStarPlayer + " profile cleared only " + skilled.Clears + " of " + skilled.Plays + " plays"
            : casual.Median is null ? "the " + TwoStarPlayer + " profile cleared only " + casual.Clears + " of " + casual.Plays + " plays"
            : null;
        if (why is not null)
            return null;
        return FromTimes(bot!.Slow!.Value, skilled!.Median!.Value, casual!.Median!.Value);
    }

    /// <summary>The star times for the bot's slow time and the skilled and casual medians, in seconds.</summary>
    public static (int Star3, int Star2) FromTimes(float botSlow, float skilledMedian, float casualMedian)
    {
        int star3 = Math.Max(LeastStar3, UpTo5(Math.Max(skilledMedian, botSlow)));
        int star2 = Math.Max(LeastStar2, UpTo5(casualMedian) - star3);
        return (star3, star2);
    }

    /// <summary>The stars the game gives a clear after <paramref name="playTime"/> seconds: the gauge falls below a half at Star3, below a quarter at Star3 + Star2.</summary>
    public static int Stars(float playTime, int star3, int star2) =>
        playTime <= star3 ? 3 : playTime <= star3 + star2 ? 2 : 1;

    private static int UpTo5(float seconds) => 5 * (int)MathF.Ceiling(seconds / 5f);
}
