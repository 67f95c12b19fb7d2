namespace Korvalis.Game;

/// <summary>
/// Turns the play time into the HUD's star gauge: from 1 at the start down to 0.5 at the
/// level's three-star time, to 0.25 a two-star time later, and on towards 0 and below.
/// </summary>
/// <remarks>Star times of 0 are not guarded: the value is then not a finite number.</remarks>
public static class StarGauge
{
    /// <summary>The gauge after <paramref name="t"/> seconds of play, for star times S3 and S2.</summary>
    public static float Value(float t, float star3, float star2)
    {
        if (t <= star3)
            return 0.5f + (0.5f * (star3 - t) / star3);
        if (t <= star3 + star2)
            return 0.25f + (0.25f * (star3 + star2 - t) / star2);
        return 0.25f * (star3 + (2f * star2) - t) / star2;
    }
}
