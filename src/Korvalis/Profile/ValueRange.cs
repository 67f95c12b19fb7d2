/*
 * Pairs two inclusive bounds, testing values as long so one beyond int is refused rather than
 * wrapped.
 */
using System.Globalization;

namespace Korvalis.Profile;

/// <summary>An inclusive range of integers.</summary>
public sealed record ValueRange(int Min, int Max)
{
    public bool Contains(long value) => value >= Min && value <= Max;

    public override string ToString() =>
        Min.ToString(CultureInfo.InvariantCulture) + " to " + Max.ToString(CultureInfo.InvariantCulture);
}
