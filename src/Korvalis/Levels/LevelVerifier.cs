using Korvalis.Engine;

namespace Korvalis.Levels;

/// <summary>
/// The verifier the editor asks: none until a host installs one (the desktop program
/// installs one that runs itself headless). It belongs to the current runtime.
/// </summary>
public static class LevelVerifier
{
    /// <summary>Seconds of the game's clock the bot gets to clear a level.</summary>
    public const int PlaySeconds = 600;

    public static ILevelVerifier? Current
    {
        get => S.Current;
        set => S.Current = value;
    }

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of LevelVerifier.</summary>
    private sealed class State
    {
        public ILevelVerifier? Current;
    }
}
