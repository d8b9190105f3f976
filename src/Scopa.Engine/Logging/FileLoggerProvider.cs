/*
 * Each logger made here only formats its message and hands it to the provider's Write, which
 * stamps the line and appends it through the one shared writer. The writer and the byte count
 * change together under a single lock, so loggers on several threads can share the file. Open runs
 * from the constructor and again from Write at each rollover; a null writer marks the provider as
 * closed or unusable, and Write then drops the line.
 */
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Scopa.Engine.Logging;

/// <summary>
/// Writes log lines to one text file ("2026-12-23 13:46:05.123 [INF] Category: message"), flushed line by line so
/// a crash loses nothing already logged. A file that grows past <see cref="MaxBytes"/> (when opened, or while
/// written) is kept as "NAME.1", replacing the previous one, and a fresh file started. A file that cannot be opened
/// leaves the provider silent.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    /// <summary>Size at which the log is rolled over.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    private readonly long _maxBytes;
    /// <summary>
    /// Running size of the current file, so that Write need not ask the file system after each
    /// line.
    /// </summary>
    private long _bytes;

    private readonly object _lock = new();
    private readonly TimeProvider _time;
    private StreamWriter? _writer;

    /// <summary>The log file.</summary>
    public string FilePath { get; }

    public FileLoggerProvider(string filePath, TimeProvider? time = null) : this(filePath, MaxBytes, time) { }

    internal FileLoggerProvider(string filePath, long maxBytes, TimeProvider? time)
    {
        FilePath = Path.GetFullPath(filePath);
        _time = time ?? TimeProvider.System;
        _maxBytes = maxBytes;
        Open();
    }

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // A file of exactly the limit is still appended to; only a larger one is moved aside.
            if (File.Exists(FilePath) && new FileInfo(FilePath).Length > _maxBytes)
                File.Move(FilePath, FilePath + ".1", overwrite: true);
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            // Append mode keeps existing text, so counting starts from its length, not from zero.
            _bytes = stream.Length;
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writer = null;
        }
    }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    internal void Write(string category, LogLevel level, string message)
    {
        string stamp = _time.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        string line = $"{stamp} [{Abbreviation(level)}] {category}: {message}";
        lock (_lock)
        {
            if (_writer is null) return;
            try
            {
                _writer.WriteLine(line);
                // Counted in UTF-8 to match the writer, plus one or two bytes for the platform's
                // line ending. With a limit of 100 and 90 bytes written, a 20-byte line still goes
                // into the old file, and the rollover follows it.
                _bytes += Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
                if (_bytes > _maxBytes)
                {
                    // The old stream must be closed before Open renames the file and starts the
                    // next.
                    _writer.Dispose();
                    _writer = null;
                    Open();
                }
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
        }
    }

    private static string Abbreviation(LogLevel level) => level switch
    {
        LogLevel.Trace => "TRC",
        LogLevel.Debug => "DBG",
        LogLevel.Information => "INF",
        LogLevel.Warning => "WRN",
        LogLevel.Error => "ERR",
        LogLevel.Critical => "CRT",
        _ => "???",
    };

    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private sealed class FileLogger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Level filtering is left to the factory's minimum level; only None is refused here.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string message = formatter(state, exception);
            if (exception is not null) message += Environment.NewLine + exception;
            owner.Write(category, logLevel, message);
        }
    }
}
