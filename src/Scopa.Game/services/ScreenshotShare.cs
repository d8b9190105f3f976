using System.Collections;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Storage;

namespace Scopa.Game.Services;

/// <summary>
/// The score screen's share: a picture of the screen with the card picture shown and the buttons hidden, written to
/// "shared img.png" in the cache folder and copied into the player's Pictures folder, and the text copied to the
/// clipboard with a note. A desktop has no share sheet: the player pastes the text and attaches the picture.
/// </summary>
public sealed class ScreenshotShare : Component
{
    public const string FileName = "shared img.png";
    public const string Subject = "Vellutria";
    public const string Body = "Il mio punteggio!";

    /// <summary>The screen's back button: hidden in the picture.</summary>
    public Node? back_btn;
    /// <summary>A card picture shown only in the picture.</summary>
    public Node? immagine_carte;
    /// <summary>Other controls kept out of the picture.</summary>
    public List<Node> alsoHidden = [];

    public bool Sharing { get; private set; }
    /// <summary>Where the last share put the picture for the player (null when it failed).</summary>
    public string? LastSaved { get; private set; }

    public void takescreenshot_share()
    {
        if (Sharing) return;
        StartCoroutine(Share());
    }

    private IEnumerator Share()
    {
        Sharing = true;
        var log = Host.CreateLogger("Scopa.Share");
        var hidden = new List<Node>();
        foreach (var n in alsoHidden.Prepend(back_btn))
            if (n is { ActiveSelf: true }) { n.SetActive(false); hidden.Add(n); }
        immagine_carte?.SetActive(true);
        // The next frame is drawn with the card picture and without the buttons; it is the one read.
        yield return WaitForEndOfFrame.Instance;
        yield return null;

        var folders = Host.Services.TryGet<AppFolders>();
        string? cache = folders?.CachePath(FileName);
        bool taken = false;
        try
        {
            if (cache is not null && File.Exists(cache)) File.Delete(cache);
            taken = cache is not null && Host.Platform.SaveScreenshot(cache) && File.Exists(cache);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("the score picture could not be written: {Error}", e.Message);
        }
        LastSaved = null;
        var services = DeviceServices.Of(Host);
        if (taken)
        {
            LastSaved = CopyToPictures(cache!, log) ?? cache;
            var store = services?.Settings.StorePage ?? "";
            Host.Platform.SetClipboardText(Subject + "\n" + Body + (store.Length > 0 ? "\n" + store : ""));
            services?.Notify("share_saved", (object)(Path.GetDirectoryName(LastSaved) ?? LastSaved!));
        }
        else services?.Notify("share_failed");
        log.LogDebug("share result: {Result}, app: {App}", taken ? "saved" : "failed", "clipboard");

        foreach (var n in hidden) n.SetActive(true);
        immagine_carte?.SetActive(false);
        Sharing = false;
    }

    // The player's copy: a file of its own in the Pictures folder, so no earlier share is overwritten.
    private string? CopyToPictures(string picture, ILogger log)
    {
        try
        {
            var dir = (Host.Services.TryGet<PicturesFolder>() ?? PicturesFolder.FromEnvironment()).Path;
            Directory.CreateDirectory(dir);
            var now = (Host.Services.TryGet<TimeProvider>() ?? Host.Clock.TimeProvider).GetLocalNow().DateTime;
            var name = "Scopa " + now.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
            var target = System.IO.Path.Combine(dir, name + ".png");
            for (int i = 2; File.Exists(target) && i < 100; i++) target = System.IO.Path.Combine(dir, $"{name} ({i}).png");
            File.Copy(picture, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.LogWarning("the score picture stays in the cache folder only: {Error}", e.Message);
            return null;
        }
    }
}

/// <summary>The folder where the player keeps his pictures.</summary>
public sealed record PicturesFolder(string Path)
{
    /// <summary>
    /// XDG_PICTURES_DIR when it is set, else the entry of the user's user-dirs.dirs, else Pictures in the home folder.
    /// </summary>
    public static PicturesFolder FromEnvironment(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return new(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures) is { Length: > 0 } p ? p : System.IO.Path.Combine(home, "Pictures"));
        if (env("XDG_PICTURES_DIR") is { Length: > 0 } x && System.IO.Path.IsPathRooted(x)) return new(x);
        var config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && System.IO.Path.IsPathRooted(c) ? c : System.IO.Path.Combine(home, ".config");
        if (FromUserDirs(System.IO.Path.Combine(config, "user-dirs.dirs"), home) is { } fromFile) return new(fromFile);
        return new(System.IO.Path.Combine(home, "Pictures"));
    }

    /// <summary>The XDG_PICTURES_DIR line of a user-dirs.dirs file ("$HOME/…" or an absolute path); null otherwise.</summary>
    public static string? FromUserDirs(string file, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file).Take(200))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME/", StringComparison.Ordinal)) value = System.IO.Path.Combine(home, value[6..]);
                else if (value == "$HOME") value = home;
                if (!System.IO.Path.IsPathRooted(value) || value.Contains('$')) return null;
                // The home folder itself is what the file names when the folder was turned off.
                return System.IO.Path.GetFullPath(value) == System.IO.Path.GetFullPath(home) ? null : value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
