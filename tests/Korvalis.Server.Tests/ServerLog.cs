using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Korvalis.Server.Tests;

/// <summary>What a server in a test logged at warning and above: each entry's text with its exception's, as a console would print it.</summary>
public sealed class ServerLog : ILoggerProvider
{
    private readonly ConcurrentQueue<string> m_Lines = new();

    public IReadOnlyList<string> Lines => [.. m_Lines];

    public ILogger CreateLogger(string categoryName) => new Logger(m_Lines);

    public void Dispose()
    {
    }

    private sealed class Logger(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
                lines.Enqueue(formatter(state, exception) + (exception is null ? "" : Environment.NewLine + exception));
        }
    }
}
