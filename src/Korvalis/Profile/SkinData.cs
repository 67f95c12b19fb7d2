namespace Korvalis.Profile;

/// <summary>A skin of the catalogue: a ball (type 1) or a bar (type 2), paid by video (1), Gems (2) or gold (3).</summary>
public sealed class SkinData(int id, int price_type, int price, int type, string icon)
{
    public const int TypeBall = 1;
    public const int TypeBar = 2;
    public const int PriceVideo = 1;
    public const int PriceCash = 2;
    public const int PriceGold = 3;

    public int id = id;

    public string icon = icon;

    public int type = type;

    public int price_type = price_type;

    public int price = price;
}
