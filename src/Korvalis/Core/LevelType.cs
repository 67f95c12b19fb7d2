namespace Korvalis.Core;

/// <summary>Which kind of level the Game scene plays.</summary>
public enum LevelType
{
    None = 0,
    Normal = 1,
    Event = 2,

    /// <summary>A level of the player's own (Korvalis.Levels.CustomPlay): played like a normal level, paying nothing.</summary>
    Custom = 3,
}
