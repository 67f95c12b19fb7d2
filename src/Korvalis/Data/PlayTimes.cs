namespace Korvalis.Data;

/// <summary>
/// One player's plays of one level, summed up as the levels benchmark measures them and
/// levels/measured.txt keeps them: plays, clears within the play limit, and the fastest, median,
/// slow and slowest play time to a clear in seconds. A play that did not clear counts as slower
/// than every clear, so the median and the slow time are known only while enough plays cleared
/// (null otherwise), and the slowest only when every play did.
/// </summary>
/// <param name="Slow">The play time that nine plays in ten do not exceed: with nine plays the eighth fastest.</param>
public sealed record PlayTimes(int Plays, int Clears, float? Fastest, float? Median, float? Slow, float? Slowest)
{
    /// <summary>The summary of plays given by their clear times, null for a play that did not clear.</summary>
    public static PlayTimes Of(IEnumerable<float?> plays)
    {
        ArgumentNullException.ThrowIfNull(plays);
        var sorted = plays.Select(p => p ?? float.PositiveInfinity).Order().ToList();
        int n = sorted.Count;
        int clears = sorted.Count(float.IsFinite);
        if (n == 0)
            return new PlayTimes(0, 0, null, null, null, null);
        float median = n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2f;
        float slow = sorted[(int)(0.9f * (n - 1))];
        return new PlayTimes(n, clears, clears > 0 ? sorted[0] : null, Known(median), Known(slow), Known(sorted[^1]));
    }

    private static float? Known(float value) => float.IsFinite(value) ? value : null;
}
