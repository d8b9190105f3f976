using Microsoft.Extensions.Logging;
using Scopa.Engine.Storage;

namespace Scopa.Engine.Logging;

/// <summary>
/// Builds the app's logger factory: the debug log file in the data folder (<see cref="LogFileName"/>) and, when
/// asked, the console. Every message, exception text included, passes through a <see cref="SecretRedactor"/> first,
/// so no registered secret reaches either.
/// </summary>
public static class EngineLogging
{
    /// <summary>The debug log's name inside the data folder.</summary>
    public const string LogFileName = "debug.log";

    /// <summary>
    /// A factory logging to <c>data/debug.log</c> (and the console when <paramref name="console"/>) at
    /// <paramref name="minimum"/> and above, redacting the secrets known to <paramref name="redactor"/>.
    /// </summary>
    public static ILoggerFactory Create(AppFolders folders, SecretRedactor redactor, LogLevel minimum = LogLevel.Debug,
        bool console = true)
    {
        ArgumentNullException.ThrowIfNull(folders);
        ArgumentNullException.ThrowIfNull(redactor);
        var inner = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(minimum);
            builder.AddProvider(new FileLoggerProvider(Path.Combine(folders.DataDir, LogFileName)));
            if (console) builder.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        });
        return new RedactingLoggerFactory(inner, redactor);
    }

    /// <summary>Wraps any factory so that its messages are redacted first.</summary>
    public static ILoggerFactory Redacting(ILoggerFactory inner, SecretRedactor redactor) => new RedactingLoggerFactory(inner, redactor);
}

/// <summary>A logger factory whose loggers hand their inner loggers only redacted, pre-formatted text.</summary>
internal sealed class RedactingLoggerFactory(ILoggerFactory inner, SecretRedactor redactor) : ILoggerFactory
{
    public ILogger CreateLogger(string categoryName) => new RedactingLogger(inner.CreateLogger(categoryName), redactor);

    public void AddProvider(ILoggerProvider provider) => inner.AddProvider(provider);

    public void Dispose() => inner.Dispose();

    private sealed class RedactingLogger(ILogger inner, SecretRedactor redactor) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => inner.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => inner.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!inner.IsEnabled(logLevel)) return;
            // The structured state and the exception object are dropped on purpose: a formatter that printed their
            // values would bypass the redaction.
            string text = formatter(state, exception);
            if (exception is not null) text += Environment.NewLine + exception;
            inner.Log(logLevel, eventId, redactor.Redact(text), null, static (s, _) => s);
        }
    }
}
