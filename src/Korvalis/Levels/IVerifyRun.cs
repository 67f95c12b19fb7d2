namespace Korvalis.Levels;

/// <summary>One verification run: poll <see cref="Done"/> once per frame; disposing it ends the run.</summary>
public interface IVerifyRun : IDisposable
{
    bool Done { get; }

    /// <summary>The play time of the bot's clear; null when it did not clear the level (or the run failed).</summary>
    float? ClearSeconds { get; }

    /// <summary>Why the run itself failed, for the log and the player; null when it ran.</summary>
    string? Error { get; }
}
