namespace Korvalis.Data;

/// <summary>How a brick plays, beyond its hit points: the <c>Kind</c> column of the brick table.</summary>
public enum BrickKind
{
    /// <summary>Takes its hits and breaks.</summary>
    Plain = 0,

    /// <summary>When it breaks, every breakable brick around it (the eight cells next to it) breaks too; explosive ones explode in turn.</summary>
    Explosive = 1,

    /// <summary>Comes back with all its hit points <c>KindValue</c> seconds (default 8) after it broke, unless no breakable brick is left in its row by then.</summary>
    Regrowing = 2,

    /// <summary>Cannot be seen until a first hit shows it; that hit costs no hit point.</summary>
    Hidden = 3,

    /// <summary>Slides along its row at <c>KindValue</c> hundredths of a unit a second (default 100), turning at other bricks and at the walls.</summary>
    Moving = 4,

    /// <summary>Is solid and passable in turn, each for <c>KindValue</c> tenths of a second (default 20); a passable brick lets balls through.</summary>
    Phasing = 5,
}

/// <summary>The defaults and limits of <see cref="BrickKind"/> values.</summary>
public static class BrickKinds
{
    public const int Count = 6;

    public const float DefaultRegrowSeconds = 8f;
    public const float DefaultMoveSpeed = 1f;
    public const float DefaultPhaseSeconds = 2f;

    public static bool IsKind(int kind) => kind >= 0 && kind < Count;

    /// <summary>Seconds until a regrowing brick of this row comes back.</summary>
    public static float RegrowSeconds(KVBrick brick) => brick.KindValue > 0 ? brick.KindValue : DefaultRegrowSeconds;

    /// <summary>World units a second a moving brick of this row slides.</summary>
    public static float MoveSpeed(KVBrick brick) => brick.KindValue > 0 ? brick.KindValue / 100f : DefaultMoveSpeed;

    /// <summary>Seconds each phase of a phasing brick of this row lasts.</summary>
    public static float PhaseSeconds(KVBrick brick) => brick.KindValue > 0 ? brick.KindValue / 10f : DefaultPhaseSeconds;

    /// <summary>The word the editor and the level sources use for a kind.</summary>
    public static string Name(BrickKind kind) => kind switch
    {
        BrickKind.Explosive => "explosive",
        BrickKind.Regrowing => "regrowing",
        BrickKind.Hidden => "hidden",
        BrickKind.Moving => "moving",
        BrickKind.Phasing => "phasing",
        _ => "plain",
    };
}
