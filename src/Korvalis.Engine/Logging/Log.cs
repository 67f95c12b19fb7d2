using Korvalis.Engine.Storage;

namespace Korvalis.Engine.Logging;

/// <summary>
/// The engine's log: plain lines to the console, to a file in the data folder once one is
/// opened, and to every capture a test has attached. Thread-safe, since cloud completions
/// log from a worker thread.
/// </summary>
/// <remarks>
/// Logging never throws: a log file that cannot be opened (the path is a folder) or written
/// (the disk is full) is given up, said once on the console, and the lines go on to the console
/// and the captures; a console that cannot be written is skipped.
/// A line longer than <see cref="MaxLineLength"/> is cut in its middle, so a huge value named in
/// it (a remote setting, a file's content) never floods the log; the file is rolled over to
/// "NAME.1" (one older file kept) when it reaches <see cref="MaxFileBytes"/>, at opening and while written.
/// </remarks>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogEntry>> Listeners = [];
    private static StreamWriter? s_File;
    private static string? s_FilePath;
    private static long s_FileBytes;

    /// <summary>The most characters of a line: longer ones keep their start and their end.</summary>
    public const int MaxLineLength = 4000;

    /// <summary>The size at which the log file is rolled over.</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    /// <summary>How many characters of a value <see cref="Shorten"/> keeps.</summary>
    public const int MaxValueLength = 200;

    /// <summary>Whether lines also go to the console (off in tests unless asked for).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>The least level that reaches the console; lines below it go to the file and the captures only.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Number of error lines written since the last reset.</summary>
    public static int ErrorCount { get; private set; }

    /// <summary>Number of warning lines written since the last reset.</summary>
    public static int WarningCount { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes one line of the given level.</summary>
    public static void Write(LogLevel level, string message)
    {
        message = Cut(message ?? "");
        var runtime = Runtime.Find();
        var entry = new LogEntry(level, message, runtime?.Clock.FrameCount ?? 0);
        // A runtime beside the main one (a replay check) says what it has to say through its
        // caller; its lines reach the captures alone, not the console or the game's log file.
        bool aside = Runtime.InIsolated;
        lock (Gate)
        {
            if (level == LogLevel.Error)
                ErrorCount++;
            else if (level == LogLevel.Warning)
                WarningCount++;
            string line = level switch
            {
                LogLevel.Warning => "[warning] " + message,
                LogLevel.Error => "[error] " + message,
                _ => message,
            };
            if (!aside)
            {
                if (ToConsole && level >= ConsoleLevel)
                    WriteConsole(level == LogLevel.Error, line);
                WriteFile(line);
            }
            foreach (var listener in Listeners)
                listener(entry);
        }
    }

    /// <summary>
    /// Starts writing to a log file (appending), closing any file opened before. A file that
    /// cannot be opened is said on the console and the log goes on without a file.
    /// </summary>
    /// <returns>Whether the file is open.</returns>
    public static bool OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // A named pipe would hold the opening until something reads it, which may be never.
                if (FileKinds.Of(path) is FileKind.NamedPipe)
                    throw new NotAFileException(path, FileKind.NamedPipe);
                if (IsRegularFile(path) && new FileInfo(path).Length >= MaxFileBytes)
                    TryRollOver(path);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                s_FileBytes = stream.CanSeek ? stream.Length : 0;
                s_File = new StreamWriter(stream) { AutoFlush = true };
                s_FilePath = path;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                WriteConsole(error: true, "[error] The log file " + path + " cannot be opened (" + e.Message + "); the log goes to the console only.");
                return false;
            }
        }
    }

    private static void WriteFile(string line)
    {
        if (s_File is null)
            return;
        try
        {
            string stamped = DateTime.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " " + line;
            s_File.WriteLine(stamped);
            s_FileBytes += System.Text.Encoding.UTF8.GetByteCount(stamped) + Environment.NewLine.Length;
            if (s_FileBytes >= MaxFileBytes && s_FilePath is { } path && IsRegularFile(path))
            {
                CloseFile();
                RollOver(path);
                s_File = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                s_FilePath = path;
                s_FileBytes = 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            CloseFile();
            WriteConsole(error: true, "[error] The log file cannot be written (" + e.Message + "); the log goes to the console only.");
        }
    }

    /// <summary>Moves a full log file to "NAME.1", over the older one kept there.</summary>
    private static void RollOver(string path) => File.Move(path, path + ".1", overwrite: true);

    /// <summary>Rolls a full log file over at opening; one that cannot be moved is appended to, and said on the console.</summary>
    private static void TryRollOver(string path)
    {
        try
        {
            RollOver(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteConsole(error: true, "[error] The full log file " + path + " cannot be rolled over (" + e.Message + "); it grows on.");
        }
    }

    /// <summary>Whether a plain file (not a link, a device or a folder) is at the path, the only kind that is rolled over.</summary>
    private static bool IsRegularFile(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.LinkTarget is null && (info.Attributes & (FileAttributes.Device | FileAttributes.ReparsePoint)) == 0;
    }

    /// <summary>A value to name in a line, cut to <see cref="MaxValueLength"/> characters with the count of those left out.</summary>
    public static string Shorten(string? value)
    {
        if (value is null || value.Length <= MaxValueLength)
            return value ?? "";
        return value[..MaxValueLength] + "… (" + (value.Length - MaxValueLength).ToString(System.Globalization.CultureInfo.InvariantCulture) + " more characters)";
    }

    private static string Cut(string message)
    {
        if (message.Length <= MaxLineLength)
            return message;
        const int Tail = 500;
        int head = MaxLineLength - Tail;
        return message[..head] + " … (" + (message.Length - head - Tail).ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters left out) … " + message[^Tail..];
    }

    private static void CloseFile()
    {
        var file = s_File;
        s_File = null;
        s_FilePath = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Closing flushes what was left; on a full disk that fails as well, and it was said already.
        }
    }

    private static void WriteConsole(bool error, string line)
    {
        try
        {
            if (error)
                Console.Error.WriteLine(line);
            else
                Console.WriteLine(line);
        }
        catch (IOException)
        {
            // A console on a full disk or a closed pipe: the file and the captures still get the line.
        }
    }

    /// <summary>Collects every line from now on into a list, until the returned capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate)
            Listeners.Add(capture.Add);
        return capture;
    }

    internal static void Detach(Action<LogEntry> listener)
    {
        lock (Gate)
            Listeners.Remove(listener);
    }

    /// <summary>Closes the file, drops every capture and zeroes the counters.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            CloseFile();
            Listeners.Clear();
            ErrorCount = 0;
            WarningCount = 0;
        }
    }
}
