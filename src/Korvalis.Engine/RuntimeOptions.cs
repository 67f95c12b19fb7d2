using Korvalis.Engine.Audio;
using Korvalis.Engine.Rendering;

namespace Korvalis.Engine;

/// <summary>How a host sets up its runtime.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The data folder: profile, preferences, database, logs.</summary>
    public required string DataDir { get; init; }

    /// <summary>
    /// Whether the data folder outlives the runtime (the default). A runtime whose folder is
    /// thrown away with it (a headless host's own temporary folder) writes the files in it
    /// without waiting for them to reach the disk: no crash of the machine can need them.
    /// </summary>
    public bool KeepsData { get; init; } = true;

    /// <summary>The content folder; "Content" beside the program when null.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Whether log lines also go to "korvalis.log" in the data folder.</summary>
    public bool LogToFile { get; init; }

    public IRenderDevice? RenderDevice { get; init; }

    public IAudioDevice? AudioDevice { get; init; }

    /// <summary>Whether frames are drawn; a run that only needs the game's outcome (a replay check) leaves it off.</summary>
    public bool Draws { get; init; } = true;

    /// <summary>
    /// A runtime made beside the main one for a job of its own (a replay check): only the thread
    /// that made it, and the work that thread starts, reach it. A thread that runs for no runtime
    /// (a callback whose thread started with none) goes on reaching the main runtime meanwhile.
    /// </summary>
    public bool Isolated { get; init; }

    /// <summary>
    /// Physics steps one frame may run at most, 0 for no bound beyond the longest frame the
    /// clock accepts. Game time a slow frame holds beyond the bound is dropped, so play slows
    /// down for a moment instead of making the next frame slower still.
    /// </summary>
    public int MaxStepsPerFrame { get; init; }
}
