namespace Korvalis.Profile;

/// <summary>A row of the store; type 2 exchanges <see cref="price"/> Gems for <see cref="value"/> gold.</summary>
public sealed class StoreData(int type, string name, int value, string icon, int price)
{
    public const int TypeExchange = 2;
    public const int TypeInformation = 3;

    public int type = type;

    public string name = name;

    public int value = value;

    public string icon = icon;

    public int price = price;
}
