using Microsoft.Extensions.Logging;
using Scopa.Engine.Hosting;
using Scopa.Engine.Logging;
using Scopa.Engine.Settings;
using Scopa.Engine.Storage;
using Scopa.Game;

namespace Scopa.Desktop;

/// <summary>
/// What the desktop program keeps around one run of the window: the player's settings opened before the app
/// starts (the window's place is kept there), the window's icon and geometry, the report of a crash and, at the
/// next start, the notice that tells the player of it.
/// </summary>
internal sealed class DesktopSession
{
    private readonly AppFolders _folders;
    private readonly ILogger _log;
    private readonly WindowControl _control;
    private readonly bool _remembersGeometry;

    public SettingsStore Settings { get; }
    public StorageNotices Notices { get; } = new();

    private DesktopSession(AppFolders folders, ILoggerFactory logs, AppOptions options)
    {
        _folders = folders;
        _log = logs.CreateLogger("Scopa.Desktop");
        Settings = SettingsStore.Open(folders, logs.CreateLogger("Scopa.Settings"), notices: Notices);
        _control = new WindowControl();
        // A run for a picture or a measurement keeps the size it was asked for and leaves the player's alone.
        _remembersGeometry = options.ScreenshotPath is null && !options.FramesGiven && !options.SizeGiven;
    }

    /// <summary>Opens the settings, gives the window its icon and its last geometry, and hands both to the host.</summary>
    public static DesktopSession Begin(EngineHost host, AppFolders folders, ILoggerFactory logs, AppOptions options)
    {
        var session = new DesktopSession(folders, logs, options);
        try { WindowControl.SetIcon(); }
        catch (Exception e) when (e is not OutOfMemoryException) { session._log.LogWarning("the window icon could not be set: {Error}", e.Message); }
        if (session._remembersGeometry && WindowGeometry.Load(session.Settings) is { } stored)
        {
            var screens = WindowControl.Screens();
            bool used = session._control.Restore(stored, screens);
            session._log.LogInformation("window geometry {Stored} {Outcome} (screens: {Screens})", stored,
                used ? "put back" : "not used: it fits no screen present", string.Join("; ", screens));
        }
        // The keys come through the app's input, which sees every press however short.
        host.Input.Processed += e => { if (WindowControl.IsFullScreenKey(e)) session._control.ToggleFullScreen(); };
        host.Services.Set(session.Settings);
        host.Services.Set(session.Notices);
        if (CrashReport.TakePending(folders.DataDir) is { } report)
            session.Notices.Add(new StorageNotice(StorageNoticeKind.CrashReport, Path.GetFileName(report), report));
        return session;
    }

    /// <summary>Once a frame.</summary>
    public void Frame() => _control.Update();

    /// <summary>Keeps the window's geometry for the next run.</summary>
    public void End()
    {
        if (_remembersGeometry) _control.Current.Save(Settings);
    }

    /// <summary>The exit code of a run that stopped on an error.</summary>
    public const int CrashExitCode = 3;

    /// <summary>
    /// Runs <paramref name="action"/>; an error that escapes it is logged and written to a crash report, the player
    /// is told where on the console now and in the game at the next start, and the answer is false.
    /// </summary>
    public bool Guard(Action action) =>
        CrashReport.Guard(action, _folders.DataDir, Path.Combine(_folders.DataDir, EngineLogging.LogFileName), _log, Console.Error);
}
