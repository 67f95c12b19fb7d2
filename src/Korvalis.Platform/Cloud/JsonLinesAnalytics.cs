/*
 * Turns each analytics call into one line appended to a file, on the caller's thread. Both
 * LogEvent overloads end in Append, which builds the complete line in memory and takes the lock
 * just for the file work. A null or empty name throws, while an I/O or access failure is logged as
 * a warning and that event is lost.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Korvalis.Engine.Logging;

namespace Korvalis.Platform.Cloud;

/// <summary>
/// Analytics written as one JSON object per line to a file in the data folder:
/// {"time":"…","event":"click_play"} or with "params":{"level":3}. Safe from any thread.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly object m_Gate = new();

    public JsonLinesAnalytics(string file) => File = file;

    public string File { get; }

    public void LogEvent(string name) => Append(name, null, 0);

    public void LogEvent(string name, string parameterName, int parameterValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        Append(name, parameterName, parameterValue);
    }

    /// <summary>
    /// A null parameterName means an event without parameters: "params" is then left out and
    /// parameterValue is ignored.
    /// </summary>
    private void Append(string name, string? parameterName, int parameterValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            writer.WriteString("event", name);
            if (parameterName is not null)
            {
                writer.WriteStartObject("params");
                writer.WriteNumber(parameterName, parameterValue);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        // The buffer is read after the writer's block because disposing the writer flushes the
        // last JSON into it.
        string line = Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
        lock (m_Gate)
        {
            try
            {
                // GetFullPath gives even a bare file name a directory to create; an existing
                // directory is left as it is.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(File))!);
                System.IO.File.AppendAllText(File, line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("An analytics event could not be written: " + e.Message);
            }
        }
    }
}
