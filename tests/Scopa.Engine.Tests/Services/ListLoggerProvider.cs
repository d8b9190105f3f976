/*
 * Keeps each log call as one string in memory so that a test can inspect what was logged. Loggers
 * made by CreateLogger share their provider's list, and the lock on that list guards both adding
 * and reading.
 */
using Microsoft.Extensions.Logging;

namespace Scopa.Engine.Tests.Services;

/// <summary>Collects formatted log lines (with exception text) in memory.</summary>
public sealed class ListLoggerProvider : ILoggerProvider
{
    private readonly List<string> _lines = [];

    /// <summary>
    /// The copy is made under the lock, so a caller can enumerate it while other threads still log.
    /// </summary>
    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public ILogger CreateLogger(string categoryName) => new ListLogger(this, categoryName);

    public void Dispose() { }

    private sealed class ListLogger(ListLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            string line = $"{logLevel} {category}: {formatter(state, exception)}" + (exception is null ? "" : " " + exception);
            lock (owner._lines) owner._lines.Add(line);
        }
    }
}

