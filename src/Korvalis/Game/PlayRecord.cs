using Korvalis.Engine;

namespace Korvalis.Game;

/// <summary>
/// What happened in the Game scene during this run, for the run report: levels played and
/// cleared, the stars of each clear, paid retries and balls lost.
/// </summary>
public static class PlayRecord
{
    private static readonly List<(int Level, int Stars)> s_Clears = [];
    private static readonly List<float> s_ClearSeconds = [];
    private static bool s_ResetRegistered;

    public static int LevelsPlayed { get; private set; }

    public static int LevelsCleared => s_Clears.Count;

    /// <summary>Each clear in order: the level and the stars it earned.</summary>
    public static IReadOnlyList<(int Level, int Stars)> Clears => s_Clears;

    /// <summary>The play time of each clear, in the order of <see cref="Clears"/>.</summary>
    public static IReadOnlyList<float> ClearSeconds => s_ClearSeconds;

    public static int Retries { get; private set; }

    public static int BallsLost { get; private set; }

    internal static void LevelStarted()
    {
        Register();
        LevelsPlayed++;
    }

    internal static void LevelCleared(int level, int stars, float seconds)
    {
        Register();
        s_Clears.Add((level, stars));
        s_ClearSeconds.Add(seconds);
    }

    internal static void Retried()
    {
        Register();
        Retries++;
    }

    internal static void BallLost()
    {
        Register();
        BallsLost++;
    }

    private static void Register()
    {
        if (s_ResetRegistered)
            return;
        s_ResetRegistered = true;
        StaticState.Register(static () =>
        {
            s_Clears.Clear();
            s_ClearSeconds.Clear();
            LevelsPlayed = 0;
            Retries = 0;
            BallsLost = 0;
            s_ResetRegistered = false;
        });
    }
}
