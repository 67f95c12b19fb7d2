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

    /// <summary>For v seconds the bar holds every ball that comes down onto it until the player launches again.</summary>
    Catch = 11,

    /// <summary>For v seconds the bar fires a pair of shots up twice a second; a shot hits the first brick above it.</summary>
    Laser = 12,

    /// <summary>For 10 s every ball flies at v percent of the level's speed.</summary>
    SlowBall = 13,

    /// <summary>For v seconds balls burn through breakable bricks, breaking each outright, and bounce only off steel.</summary>
    FireBall = 14,

    /// <summary>A wall under the bar that sends v balls back up, then goes.</summary>
    SafetyWall = 15,

    /// <summary>A penalty: for v seconds the bar moves the other way from the finger and the keys.</summary>
    ReverseBar = 16,
}
