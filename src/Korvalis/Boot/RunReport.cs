using Korvalis.Engine.Logging;
using Newtonsoft.Json;

namespace Korvalis.Boot;

/// <summary>
/// The summary of one run that <c>--report FILE</c> asks for: frames run and the errors
/// logged. It listens to the log from the moment it is made until it is disposed.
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

    /// <summary>Takes the figures of the run that is ending; call before the runtime is torn down.</summary>
    public void Finish(int frames)
    {
        Frames = frames;
        ErrorTexts.Clear();
        foreach (var entry in m_Capture.Entries)
        {
            if (entry.Level == LogLevel.Error)
                ErrorTexts.Add(entry.Message);
        }
    }

    /// <summary>Writes the report as indented JSON, creating the file's folder.</summary>
    public void Write(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, JsonConvert.SerializeObject(this, Formatting.Indented) + "\n");
    }

    public void Dispose() => m_Capture.Dispose();
}
