namespace Korvalis.Engine.Logging;

/// <summary>The three kinds of log line the engine knows.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}
