namespace Korvalis.Engine.Hosting;

/// <summary>Settings of a headless host.</summary>
public sealed class HeadlessOptions
{
    /// <summary>The data folder; a fresh temporary folder, deleted on dispose, when null.</summary>
    public string? DataDir { get; init; }

    public string? ContentRoot { get; init; }

    public bool LogToFile { get; init; }

    public bool LogToConsole { get; init; }

    public bool ThrowOnException { get; init; } = true;

    public int ScreenWidth { get; init; } = 640;

    public int ScreenHeight { get; init; } = 1136;

    /// <summary>Whether frames are drawn (into the kept frame; see <see cref="RuntimeOptions.Draws"/>).</summary>
    public bool Draws { get; init; } = true;

    /// <summary>A runtime beside the main one, for a job of its own (<see cref="RuntimeOptions.Isolated"/>); it leaves the process's log settings alone.</summary>
    public bool Isolated { get; init; }

    /// <summary>Physics steps one frame may run at most; 0 for no bound (see <see cref="RuntimeOptions.MaxStepsPerFrame"/>).</summary>
    public int MaxStepsPerFrame { get; init; }
}
