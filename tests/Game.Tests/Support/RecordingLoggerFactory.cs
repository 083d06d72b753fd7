/*
 * Captures log output so that tests can assert on it. Loggers made by one factory share its single
 * list, so lines from different categories sit together in call order and the category name is
 * lost.
 */
using Microsoft.Extensions.Logging;

namespace TapRally.Game.Tests.Support;

/// <summary>A logger factory whose loggers keep every line they are given, with its level.</summary>
public sealed class RecordingLoggerFactory : ILoggerFactory
{
    private readonly List<(LogLevel Level, string Message)> _entries = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => _entries;

    public ILogger CreateLogger(string categoryName) => new Logger(_entries);

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public void Dispose()
    {
    }

    private sealed class Logger(List<(LogLevel Level, string Message)> entries) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// True for any level, so code that checks before logging still reaches Log.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The text is rendered during the call. The event id is dropped, and an exception survives
        /// only as far as the formatter writes it into the message.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            entries.Add((logLevel, formatter(state, exception)));
    }
}
