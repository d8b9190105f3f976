using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Storage;

namespace Scopa.Engine.Web;

/// <summary>
/// The per-device secret the game server binds to the player's push id: 32 random bytes as base64url text, made
/// once and kept in <see cref="FileName"/> in the data folder, readable by the user alone where the system allows,
/// with a copy beside it (<see cref="BackupSuffix"/>): the server knows the player by this key, so a damaged or lost
/// key file is put back from the copy. A file whose content is not such a key is kept aside; only when the copy is
/// no key either is a new key made.
/// </summary>
public static class DeviceKey
{
    /// <summary>The key file's name in the data folder.</summary>
    public const string FileName = "device.key";

    /// <summary>The suffix of the key's copy.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>The stored key (put back from its copy when the file is damaged or gone), or a new one stored first.</summary>
    /// <paramref name="time"/> dates the copy of a damaged file (null: the system's clock).
    public static string LoadOrCreate(AppFolders folders, ILogger? logger = null, StorageNotices? notices = null, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(folders);
        var log = logger ?? NullLogger.Instance;
        string path = Path.Combine(folders.DataDir, FileName);
        string backup = path + BackupSuffix;
        bool existed = false;
        string? aside = null;
        try
        {
            if (File.Exists(path))
            {
                existed = true;
                string text = File.ReadAllText(path, Encoding.UTF8).Trim();
                if (IsValid(text))
                {
                    if (ReadValid(backup) != text) TryWrite(backup, text, log);
                    return text;
                }
                aside = path + ".bad-" + (time ?? TimeProvider.System).GetUtcNow().ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
                File.Move(path, aside, overwrite: true);
                log.LogWarning("Device key file unreadable; kept as {Aside}", aside);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Could not read the device key: {Error}", ex.Message);
        }
        if (ReadValid(backup) is { } kept)
        {
            log.LogWarning("Device key put back from its copy");
            TryWrite(path, kept, log);
            notices?.Add(new StorageNotice(StorageNoticeKind.Repaired, FileName, aside, Restored: [FileName]));
            return kept;
        }
        string key = Base64Url(RandomNumberGenerator.GetBytes(32));
        if (existed) log.LogWarning("No copy of the device key either: a new key is made");
        if (TryWrite(path, key, log)) TryWrite(backup, key, log);
        return key;
    }

    private static string? ReadValid(string path)
    {
        try { return File.Exists(path) && File.ReadAllText(path, Encoding.UTF8).Trim() is var t && IsValid(t) ? t : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    private static bool TryWrite(string path, string key, ILogger log)
    {
        try
        {
            Write(path, key);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.LogError("Could not store the device key in {File}: {Error}; it lasts for this run only", Path.GetFileName(path), ex.Message);
            return false;
        }
    }

    /// <summary>True for text that can be a device key: 22 to 128 characters of A-Z, a-z, 0-9, '-' and '_'.</summary>
    public static bool IsValid(string? key) =>
        key is { Length: >= 22 and <= 128 } && key.All(c => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_');

    private static void Write(string path, string key)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + AtomicFile.TempSuffix;
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(Encoding.ASCII.GetBytes(key));
            stream.Flush(flushToDisk: true);
        }
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
