namespace Korvalis.Core;

/// <summary>Which kind of level the Game scene plays.</summary>
public enum LevelType
{
    None = 0,
    Normal = 1,
    Event = 2,
}
