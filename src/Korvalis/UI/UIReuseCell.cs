using Korvalis.Engine.Objects;

namespace Korvalis.UI;

/// <summary>Marks a cell of a recycling grid with the data row it shows.</summary>
public sealed class UIReuseCell : Behaviour
{
    public int index;

    public int Index
    {
        get => index;
        set => index = value;
    }
}
