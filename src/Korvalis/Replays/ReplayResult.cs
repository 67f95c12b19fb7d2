namespace Korvalis.Replays;

/// <summary>How a run ended: cleared (or, on the event level, simply over), the play time to the bit, and the stars.</summary>
public readonly record struct ReplayResult(bool Cleared, float PlayTime, int Stars)
{
    /// <summary>The play time in whole milliseconds, as the leaderboard counts it.</summary>
    public long PlayTimeMs => (long)(PlayTime * 1000f);

    public override string ToString() =>
        (Cleared ? "cleared" : "failed") + " in " + PlayTimeMs.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms with " + Stars.ToString(System.Globalization.CultureInfo.InvariantCulture) + " stars";
}
