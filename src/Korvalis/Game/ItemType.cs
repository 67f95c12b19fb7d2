namespace Korvalis.Game;

/// <summary>The effect of a falling item when the bar catches it.</summary>
public enum ItemType
{
    AddBall = 1,
    Missile = 2,
    AddBar = 3,
    LongBar = 4,
    ShortBar = 5,
    BallSpeedUp = 6,
    BallSpeedDown = 7,
    SplitBall = 8,
    Cash = 10,
}
