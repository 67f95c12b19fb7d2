namespace Korvalis.Profile;

/// <summary>One day of the daily-bonus calendar: paid in Gems (type 1) or gold (type 2).</summary>
public sealed class DailyBonusData(int type, int value)
{
    public const int TypeCash = 1;
    public const int TypeGold = 2;

    public int type = type;

    public int value = value;
}
