using System.Text;

namespace Scopa.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave half a file: the bytes go to a temporary file beside the target, are flushed
/// to the disk, and the temporary file is then renamed over the target in one step. A crash before the rename leaves
/// the old file as it was (and a stray temporary file, which the next write replaces).
/// </summary>
public static class AtomicFile
{
    /// <summary>The suffix of the temporary file beside the target.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/> by write-then-rename.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data) => Write(path, data, beforeRename: null);

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte-order mark) by write-then-rename.</summary>
    public static void WriteAllText(string path, string text) =>
        Write(path, new UTF8Encoding(false).GetBytes(text), beforeRename: null);

    /// <summary>The write, with a hook that runs between the flush and the rename (tests use it to simulate a crash).</summary>
    internal static void Write(string path, ReadOnlySpan<byte> data, Action? beforeRename)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = full + TempSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            stream.Write(data);
            stream.Flush(flushToDisk: true);
        }
        beforeRename?.Invoke();
        File.Move(temp, full, overwrite: true);
    }
}
