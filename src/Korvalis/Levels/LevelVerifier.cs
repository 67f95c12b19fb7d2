using Korvalis.Engine;

namespace Korvalis.Levels;

/// <summary>
/// The verifier the editor asks: none until a host installs one (the desktop program
/// installs one that runs itself headless). Forgotten with the engine's static state.
/// </summary>
public static class LevelVerifier
{
    private static ILevelVerifier? s_Current;
    private static bool s_ResetRegistered;

    /// <summary>Seconds of the game's clock the bot gets to clear a level.</summary>
    public const int PlaySeconds = 600;

    public static ILevelVerifier? Current
    {
        get => s_Current;
        set
        {
            if (!s_ResetRegistered)
            {
                s_ResetRegistered = true;
                StaticState.Register(static () =>
                {
                    s_Current = null;
                    s_ResetRegistered = false;
                });
            }
            s_Current = value;
        }
    }
}
