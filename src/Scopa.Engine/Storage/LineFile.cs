using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Scopa.Engine.Storage;

/// <summary>Reads one line of a <see cref="LineFile"/>; false when the line does not make an item.</summary>
public delegate bool LineParser<T>(string line, out T item);

/// <summary>What a read of a <see cref="LineFile"/> gave.</summary>
public sealed class LineFileRead<T>
{
    /// <summary>Every line that parsed, in file order.</summary>
    public List<T> Items { get; } = [];
    /// <summary>False when there was no file.</summary>
    public bool Exists { get; internal set; }
    /// <summary>Lines that did not parse (bad text, bad UTF-8, longer than the limit).</summary>
    public int BadLineCount { get; internal set; }
    /// <summary>The first few bad lines, shortened, for the log (a key can be told from them).</summary>
    public List<string> BadLines { get; } = [];
    /// <summary>The first line is not the file's header (another program's file, or damage at the start).</summary>
    public bool WrongHeader { get; internal set; }
    /// <summary>The file ends before its trailer, or the trailer counts other lines than there are.</summary>
    public bool CutOff { get; internal set; }
    /// <summary>The file could not be read at all, or not to its end (the disk, the permissions).</summary>
    public bool Unreadable { get; internal set; }
    /// <summary>A folder stands where the file should be (it is also <see cref="Unreadable"/>).</summary>
    public bool IsFolder { get; internal set; }
    /// <summary>Where the damaged file was copied to; null when it was whole or could not be copied.</summary>
    public string? SetAsidePath { get; internal set; }

    /// <summary>True when anything in the file was not as written.</summary>
    public bool Damaged => WrongHeader || CutOff || Unreadable || BadLineCount > 0;
}

/// <summary>
/// A data file of lines: a header line naming the format, one line per item, and a trailer "end", tab, the number
/// of item lines, so a file cut off anywhere never passes as whole. Fields inside a line are the caller's
/// (<see cref="LineText"/> escapes any text into a field).
/// <para>
/// Reading keeps every line that parses; a damaged file (a bad line, wrong header, cut off) is copied aside whole
/// before anything is written, and a file that could not be read is never written over. Writes are whole files by
/// write-then-rename; a failed write is reported once (log and <see cref="StorageNotices"/>) and the caller keeps its
/// values in memory. Each write keeps the file it replaces, when that one was good, as the last good copy (".bak"),
/// and that copy as the one before (".bak2"), so a bad write and a bad copy together still leave one generation
/// whole; <see cref="ReadBackups{T}"/> reads them, newest first, when the file is damaged.
/// </para>
/// </summary>
public sealed class LineFile
{
    /// <summary>The suffix of the last good copy.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>The suffix of the good copy before the last.</summary>
    public const string SecondBackupSuffix = ".bak2";

    private const string Trailer = "end";
    private const int MaxBadLinesKept = 10;
    private const int BadLineShown = 80;

    private readonly ILogger _log;

    /// <param name="path">The file.</param>
    /// <param name="header">The first line, naming the format and its version ("scopa-settings 1").</param>
    public LineFile(string path, string header, ILogger? logger = null, StorageNotices? notices = null, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(header);
        if (header.Contains('\n')) throw new ArgumentException("a header is one line", nameof(header));
        Header = header;
        _log = logger ?? NullLogger.Instance;
        Stored = new StoredFile(path, logger, notices, time);
        BackupPath = Path.ChangeExtension(Stored.FilePath, BackupSuffix);
        SecondBackupPath = Path.ChangeExtension(Stored.FilePath, SecondBackupSuffix);
    }

    // True while the file on disk is known whole: read clean, or written by this object. Only such a file becomes
    // the last good copy when a write replaces it.
    private volatile bool _fileGood;

    /// <summary>The file.</summary>
    public string FilePath => Stored.FilePath;

    /// <summary>The last good copy: the file's name with the extension ".bak" ("settings.bak").</summary>
    public string BackupPath { get; }

    /// <summary>The good copy before the last ("settings.bak2").</summary>
    public string SecondBackupPath { get; }

    /// <summary>The format's first line.</summary>
    public string Header { get; }

    /// <summary>A line longer than this many bytes is not an item (its bytes are skipped, never held).</summary>
    public int MaxLineBytes { get; init; } = 4 << 20;

    /// <summary>The writes, their failure reports and the damaged copies.</summary>
    public StoredFile Stored { get; }

    /// <summary>
    /// Reads the file: every line <paramref name="parse"/> accepts, in order. A damaged file is copied aside (see
    /// <see cref="LineFileRead{T}.SetAsidePath"/>); a file that could not be read blocks every write to it.
    /// </summary>
    public LineFileRead<T> Read<T>(LineParser<T> parse)
    {
        // A temporary file is what a crash before the rename leaves: the file itself still holds the last whole write.
        TryDelete(FilePath + AtomicFile.TempSuffix);
        var result = ReadFrom(FilePath, parse);
        if (result.Unreadable)
        {
            Stored.BlockWrites(result.IsFolder ? $"a folder named {Path.GetFileName(FilePath)} stands where the file should be"
                : $"{Path.GetFileName(FilePath)} could not be read");
        }
        else if (result.Damaged)
        {
            result.SetAsidePath = Stored.KeepAside(Describe(result));
        }
        _fileGood = result.Exists && !result.Damaged;
        return result;
    }

    /// <summary>True when a good copy of either generation is there.</summary>
    public bool HasBackup => File.Exists(BackupPath) || File.Exists(SecondBackupPath);

    /// <summary>Reads the good copies, the last one first (nothing is set aside or blocked by them).</summary>
    public IEnumerable<LineFileRead<T>> ReadBackups<T>(LineParser<T> parse)
    {
        yield return ReadFrom(BackupPath, parse);
        yield return ReadFrom(SecondBackupPath, parse);
    }

    /// <summary>Copies the file, just read whole, to <see cref="BackupPath"/>. False (logged) when that failed.</summary>
    public bool RefreshBackup()
    {
        try
        {
            if (!File.Exists(FilePath)) return false;
            AtomicFile.Write(BackupPath, File.ReadAllBytes(FilePath), beforeRename: null);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("Could not keep the last good copy of {File}: {Error}", Path.GetFileName(FilePath), ex.Message);
            return false;
        }
    }

    /// <summary>Writes the header, <paramref name="lines"/> (each without a line break) and the trailer.</summary>
    public bool Write(IReadOnlyCollection<string> lines)
    {
        var sb = new StringBuilder(Header.Length + 16 + lines.Count * 32);
        sb.Append(Header).Append('\n');
        foreach (var line in lines)
        {
            if (line.Contains('\n')) throw new ArgumentException("a line holds a line break", nameof(lines));
            sb.Append(line).Append('\n');
        }
        sb.Append(Trailer).Append('\t').Append(lines.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        bool written = Stored.TryWrite(new UTF8Encoding(false).GetBytes(sb.ToString()), _fileGood ? KeepGenerations : null);
        if (written) _fileGood = true;
        return written;
    }

    /// <summary>
    /// Moves the last good copy to the one before it and the file about to be replaced to the last good copy, by
    /// renames only; the new file is already on disk, so only the rename after this stands between them.
    /// </summary>
    private void KeepGenerations()
    {
        try
        {
            if (!File.Exists(FilePath)) return;
            if (File.Exists(BackupPath)) File.Move(BackupPath, SecondBackupPath, overwrite: true);
            File.Move(FilePath, BackupPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("Could not keep the last good copy of {File}: {Error}", Path.GetFileName(FilePath), ex.Message);
        }
    }

    /// <summary>A short account of the damage, for the log.</summary>
    public static string Describe<T>(LineFileRead<T> read)
    {
        var parts = new List<string>();
        if (read.IsFolder) parts.Add("is a folder, not a file");
        else if (read.Unreadable) parts.Add("could not be read to its end");
        if (read.WrongHeader) parts.Add("does not start with its header");
        if (read.BadLineCount > 0) parts.Add($"{read.BadLineCount} bad line(s)");
        if (read.CutOff) parts.Add("cut off");
        return parts.Count == 0 ? "whole" : string.Join(", ", parts);
    }

    private LineFileRead<T> ReadFrom<T>(string path, LineParser<T> parse)
    {
        var result = new LineFileRead<T>();
        var decoder = new UTF8Encoding(false, throwOnInvalidBytes: true);
        int lineNumber = 0, itemLines = 0;
        int? trailerCount = null;
        if (Directory.Exists(path))
        {
            result.Exists = result.Unreadable = result.IsFolder = true;
            _log.LogError("Could not read {Path}: it is a folder, not a file (move it away or remove it)", path);
            return result;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            result.Exists = true;
            var splitter = new LineSplitter(MaxLineBytes);
            var buffer = new byte[1 << 16];
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                foreach (var line in splitter.Feed(buffer.AsSpan(0, n))) Take(line);
            }
            // Bytes after the last line break are a line cut off in the middle: never an item.
            if (splitter.HasPartialLine) result.CutOff = true;
            if (lineNumber == 0) result.WrongHeader = true;
        }
        catch (FileNotFoundException) { return result; }
        catch (DirectoryNotFoundException) { return result; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            result.Unreadable = true;
            _log.LogError("Could not read {Path}: {Error}", path, ex.Message);
        }
        if (trailerCount != itemLines) result.CutOff = true;
        return result;

        void Take(LineSplitter.Line raw)
        {
            lineNumber++;
            string? text = null;
            if (!raw.TooLong)
            {
                var bytes = raw.Bytes;
                if (bytes.Length > 0 && bytes[^1] == (byte)'\r') bytes = bytes[..^1];
                try { text = decoder.GetString(bytes); }
                catch (DecoderFallbackException) { }
            }
            if (lineNumber == 1)
            {
                if (text == Header) return;
                result.WrongHeader = true;
            }
            // A trailer seen earlier was not the last line: the lines after it count as items again.
            trailerCount = null;
            if (text is not null && IsTrailer(text, out int count)) { trailerCount = count; return; }
            itemLines++;
            if (text is not null && parse(text, out var item)) { result.Items.Add(item); return; }
            result.BadLineCount++;
            if (result.BadLines.Count < MaxBadLinesKept)
                result.BadLines.Add(text is null ? "(not text)" : text.Length > BadLineShown ? text[..BadLineShown] + "…" : text);
        }
    }

    private static bool IsTrailer(string line, out int count)
    {
        count = 0;
        return line.StartsWith(Trailer + "\t", StringComparison.Ordinal)
            && int.TryParse(line.AsSpan(Trailer.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out count);
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Cuts a byte stream into lines at '\n', holding at most a limit of bytes for one line.</summary>
    private sealed class LineSplitter(int maxLineBytes)
    {
        private readonly MemoryStream _current = new();
        private bool _tooLong;

        public readonly record struct Line(byte[] Bytes, bool TooLong);

        public bool HasPartialLine => _current.Length > 0 || _tooLong;

        public List<Line> Feed(ReadOnlySpan<byte> chunk)
        {
            var lines = new List<Line>();
            while (chunk.Length > 0)
            {
                int nl = chunk.IndexOf((byte)'\n');
                var piece = nl < 0 ? chunk : chunk[..nl];
                if (!_tooLong)
                {
                    if (_current.Length + piece.Length > maxLineBytes) { _tooLong = true; _current.SetLength(0); }
                    else _current.Write(piece);
                }
                if (nl < 0) break;
                lines.Add(new Line(_tooLong ? [] : _current.ToArray(), _tooLong));
                _current.SetLength(0);
                _tooLong = false;
                chunk = chunk[(nl + 1)..];
            }
            return lines;
        }
    }
}
