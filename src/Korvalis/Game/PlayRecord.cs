using Korvalis.Engine;

namespace Korvalis.Game;

/// <summary>
/// What happened in the Game scene during this run, for the run report: levels played and
/// cleared, the stars of each clear, paid retries and balls lost.
/// </summary>
public static class PlayRecord
{
    public static int LevelsPlayed
    {
        get => S.LevelsPlayed;
        private set => S.LevelsPlayed = value;
    }

    public static int LevelsCleared => S.Clears.Count;

    /// <summary>Each clear in order: the level and the stars it earned.</summary>
    public static IReadOnlyList<(int Level, int Stars)> Clears => S.Clears;

    /// <summary>The play time of each clear, in the order of <see cref="Clears"/>.</summary>
    public static IReadOnlyList<float> ClearSeconds => S.ClearSeconds;

    public static int Retries
    {
        get => S.Retries;
        private set => S.Retries = value;
    }

    public static int BallsLost
    {
        get => S.BallsLost;
        private set => S.BallsLost = value;
    }

    internal static void LevelStarted()
    {
        LevelsPlayed++;
    }

    internal static void LevelCleared(int level, int stars, float seconds)
    {
        S.Clears.Add((level, stars));
        S.ClearSeconds.Add(seconds);
    }

    internal static void Retried()
    {
        Retries++;
    }

    internal static void BallLost()
    {
        BallsLost++;
    }

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of PlayRecord.</summary>
    private sealed class State
    {
        public readonly List<(int Level, int Stars)> Clears = [];
        public readonly List<float> ClearSeconds = [];
        public int LevelsPlayed;
        public int Retries;
        public int BallsLost;
    }
}
