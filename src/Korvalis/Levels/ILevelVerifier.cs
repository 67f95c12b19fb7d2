namespace Korvalis.Levels;

/// <summary>Lets the bot play a level headless, apart from the running game, and tells how it went.</summary>
public interface ILevelVerifier
{
    /// <summary>Starts a bot's play of the level of a share code; the run is polled and disposed by the caller.</summary>
    IVerifyRun Start(string code);
}
