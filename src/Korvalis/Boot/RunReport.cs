using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;
using Korvalis.Game;
using Korvalis.Profile;
using Newtonsoft.Json;

namespace Korvalis.Boot;

/// <summary>
/// The summary of one run that <c>--report FILE</c> asks for: frames run, the errors
/// logged, the levels played and cleared with their stars, gold and gems at exit, retries
/// and balls lost. It listens to the log from the moment it is made until it is disposed.
/// </summary>
public sealed class RunReport : IDisposable
{
    private readonly LogCapture m_Capture = Log.Capture();

    [JsonProperty("frames")]
    public int Frames { get; private set; }

    [JsonProperty("errors")]
    public int Errors => ErrorTexts.Count;

    [JsonProperty("error_texts")]
    public List<string> ErrorTexts { get; } = [];

    [JsonProperty("levels_played")]
    public int LevelsPlayed { get; private set; }

    [JsonProperty("levels_cleared")]
    public int LevelsCleared { get; private set; }

    /// <summary>Each clear in order, with the stars it earned.</summary>
    [JsonProperty("stars_per_level")]
    public List<LevelStars> StarsPerLevel { get; } = [];

    /// <summary>The play time of each clear, in the order of <see cref="StarsPerLevel"/>.</summary>
    [JsonProperty("clear_seconds")]
    public List<float> ClearSeconds { get; } = [];

    [JsonProperty("gold")]
    public int Gold { get; private set; }

    [JsonProperty("gems")]
    public int Gems { get; private set; }

    [JsonProperty("retries")]
    public int Retries { get; private set; }

    [JsonProperty("balls_lost")]
    public int BallsLost { get; private set; }

    /// <summary>The replay this run played back, when it played one.</summary>
    [JsonProperty("replay", NullValueHandling = NullValueHandling.Ignore)]
    public ReplayReport? Replay { get; private set; }

    /// <summary>Takes the figures of the run that is ending; call before the runtime is torn down.</summary>
    public void Finish(int frames)
    {
        Frames = frames;
        LevelsPlayed = PlayRecord.LevelsPlayed;
        LevelsCleared = PlayRecord.LevelsCleared;
        StarsPerLevel.Clear();
        foreach (var (level, stars) in PlayRecord.Clears)
            StarsPerLevel.Add(new LevelStars(level, stars));
        ClearSeconds.Clear();
        ClearSeconds.AddRange(PlayRecord.ClearSeconds);
        Retries = PlayRecord.Retries;
        BallsLost = PlayRecord.BallsLost;
        Replay = ReplayReport.FromPlayback();
        // The profile service is looked up directly: after the quit notice it hands out no instance.
        var services = GameObject.FindObjectsOfType<AppManager>();
        var app = services.Count > 0 ? services[0] : null;
        Gold = app?.Gold ?? 0;
        Gems = app?.Cash ?? 0;
        ErrorTexts.Clear();
        foreach (var entry in m_Capture.Entries)
        {
            if (entry.Level == LogLevel.Error)
                ErrorTexts.Add(entry.Message);
        }
    }

    /// <summary>Writes the report as indented JSON, creating the file's folder; a reader never sees half a report.</summary>
    public void Write(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Engine.Storage.AtomicFile.WriteText(full, JsonConvert.SerializeObject(this, Formatting.Indented) + "\n");
    }

    public void Dispose() => m_Capture.Dispose();
}
