namespace Korvalis.Boot;

/// <summary>How the command line asked the game to start.</summary>
public sealed class GameLaunch
{
    /// <summary>Start straight in the Game scene on this normal level.</summary>
    public int? Level { get; init; }

    /// <summary>Start straight in the Game scene on the event level.</summary>
    public bool Event { get; init; }

    /// <summary>Start straight in the Game scene on the level of this share code.</summary>
    public string? PlayCode { get; init; }

    /// <summary>Let a bot play: it moves the bar and presses through the result screens.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Whether the run goes straight to the Game scene.</summary>
    public bool StartsInGame => Level is not null || Event || PlayCode is not null;
}
