namespace Korvalis.Boot;

/// <summary>How the command line asked the game to start.</summary>
public sealed class GameLaunch
{
    /// <summary>Start straight in the Game scene on this normal level.</summary>
    public int? Level { get; init; }

    /// <summary>Start straight in the Game scene on the event level (<see cref="Level"/> names it when set).</summary>
    public bool Event { get; init; }

    /// <summary>Start straight in the Game scene on the level of this share code.</summary>
    public string? PlayCode { get; init; }

    /// <summary>Let a bot play: it moves the bar and presses through the result screens.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: a person-like profile plays in place of the planning bot.</summary>
    public PlayerProfile? Player { get; init; }

    /// <summary>The seed of the profile's random draws: the same seed from the same start repeats a play.</summary>
    public int PlayerSeed { get; init; } = 1;

    /// <summary>A replay to play back instead of playing; its level is <see cref="Level"/> (and <see cref="Event"/>).</summary>
    public Replays.RunReplay? Replay { get; init; }

    /// <summary>A folder every run is also written to as a replay, or null.</summary>
    public string? RecordFolder { get; init; }

    /// <summary>A file to write a hash of the bar, balls and bricks to at every physics step of play, or null (a check for developers, not shown in the usage).</summary>
    public string? StepHashFile { get; init; }

    /// <summary>The launch that plays <paramref name="replay"/> back, hashing its steps to <paramref name="stepHashFile"/> when given.</summary>
    public static GameLaunch PlayBack(Replays.RunReplay replay, string? stepHashFile = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        return new GameLaunch { Level = replay.Level, Event = replay.LevelType == Core.LevelType.Event, Replay = replay, StepHashFile = stepHashFile };
    }

    /// <summary>Whether the run goes straight to the Game scene.</summary>
    public bool StartsInGame => Level is not null || Event || PlayCode is not null;
}
