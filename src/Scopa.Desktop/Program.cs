/*
 * Runs the desktop program from its command line and turns the outcome into the exit status. Main
 * takes the first case that applies: a command, an option error, help, version, an unwritable
 * trace, a replay report, and last a headless or windowed run. The windowed Run opens the window,
 * builds the engine host on it, shows a splash, starts the app and enters the frame loop. Code
 * after the loop closes the session and then writes the screenshot and figures while the window is
 * still open.
 */
using Scopa.Desktop.Platform;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Scopa.Desktop.Rendering;
using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Logging;
using Scopa.Engine.Storage;
using Scopa.Engine.Text;
using Scopa.Game;

namespace Scopa.Desktop;

public static class Program
{
    /// <summary>
    /// Exit status is 0 for help and version, 2 for options that do not parse, and 1 for an
    /// unwritable trace or a failure caught below; a command, report or run supplies its own.
    /// </summary>
    public static int Main(string[] args)
    {
        if (DesktopCommands.TryRun(args, Console.Out, Console.Error, out int done)) return done;
        if (!AppOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"scopa: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(DesktopCommands.VersionLine);
            return 0;
        }
        // Tested before anything starts, so a bad trace path ends the program at once.
        if (options.TracePath is { } trace && MatchTrace.ProblemWriting(trace) is { } problem)
        {
            Console.Error.WriteLine($"scopa: could not write the trace {trace}: {problem}");
            return 1;
        }
        // With a screenshot path a replay skips this text report and goes through the ordinary run
        // below.
        if (options.Replay is { } replay && options.ScreenshotPath is null)
        {
            // A match of the online results list not kept here yet is read from the server by the app itself.
            var folders = Scopa.Engine.Storage.AppFolders.Create(options.DataDir);
            // A table's last match is read each time: the table may have played another since.
            if (Scopa.Game.History.OnlineReplay.IsResultId(replay)
                && (Scopa.Game.History.OnlineReplay.IsTableId(replay) || new Scopa.Game.History.MatchHistory(folders).Find(Scopa.Game.History.OnlineReplay.RecordId(replay)) is null))
                return HeadlessRunner.Run(options with { Headless = true });
            // A result id is turned into its record id, the same key the history was searched by
            // above; any other value is passed on as given.
            return Scopa.Game.History.ReplayReport.Run(folders, Scopa.Game.History.OnlineReplay.IsResultId(replay) ? Scopa.Game.History.OnlineReplay.RecordId(replay) : replay, Console.Out, Console.Error);
        }
        // Only these three exception types become a one-line message and status 1; others
        // propagate.
        try
        {
            return options.Headless ? HeadlessRunner.Run(options) : Run(options);
        }
        catch (Exception e) when (e is WindowException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"scopa: {e.Message}");
            return 1;
        }
    }

    /// <summary>The frame shown while the app starts: the felt's colour and the game's name.</summary>
    internal static DrawList Splash(int width, int height, ITextMeasurer text)
    {
        var list = new DrawList { ClearColor = Scopa.Game.UI.Theme.Felt };
        // A twelfth of the height, but at least 28: 1080 gives 90, while 240 would give 20 and so
        // gets 28.
        float size = Math.Max(28, height / 12f);
        const string name = "Scopa";
        float w = text.MeasureWidth(name, size, bold: true);
        list.Text(name, new Vector2((width - w) / 2, (height - text.LineHeight(size)) / 2), size, Scopa.Game.UI.Theme.InkOnTable, bold: true);
        return list;
    }

    private static int Run(AppOptions options)
    {
        var startup = new List<(string Step, double Seconds)>();
        // Steps are timed from the process start, so "main" already includes the runtime's own
        // loading.
        var processStart = Process.GetCurrentProcess().StartTime;
        void Mark(string step) => startup.Add((step, (DateTime.Now - processStart).TotalSeconds));
        Mark("main");
        // Compiles the first screen's code on a worker while the window opens; stopped once the app has drawn.
        using var stopWarmUp = new CancellationTokenSource();
        _ = JitWarmUp.Start(stopWarmUp.Token);
        var folders = AppFolders.Create(options.DataDir);
        var redactor = new SecretRedactor();
        // The loggers come up on another thread while the window opens.
        var logsReady = Task.Run(() => EngineLogging.Create(folders, redactor));
        using var window = new DesktopWindow(
            new WindowSettings { Width = options.Width, Height = options.Height, TargetFps = options.Fps },
            (_, _) => new SkiaTextMeasurer(FontFiles.Find(FontFiles.Regular), FontFiles.Find(FontFiles.Bold)));
        // GetResult rethrows the task's own exception, not an AggregateException, so an
        // IOException from creating the logs still matches the filter in Main.
        using var logs = logsReady.GetAwaiter().GetResult();
        var log = logs.CreateLogger("Scopa.Desktop");
        window.FrameError = e => log.LogError(e, "a frame failed to build or draw; the game goes on");
        var stats = new FrameStats();
        Mark("window");
        var host = new EngineHost(window.Width, window.Height, window.TextMeasurer, window.Audio, window.Platform, logs);
        host.Services.Set(folders);
        host.Services.Set(redactor);
        host.Services.Set(SpeechDispatcher.Find());
        var session = DesktopSession.Begin(host, folders, logs, options);
        // Show the table's colour and the name at once, while the app builds its first screen.
        window.Present(Splash(window.Width, window.Height, window.TextMeasurer));
        Mark("splash");
        stats.SplashSeconds = startup[^1].Seconds;
        log.LogInformation("window {Width}x{Height}, sound device {Sound}", window.Width, window.Height,
            window.Audio.DeviceReady ? "open" : "absent (silent)");

        var unattended = Unattended.Install(host, options);
        // Registered before the app starts, so a signal during start-up also becomes a Quit.
        using var signals = new QuitSignals(host);
        window.EachFrame = session.Frame;
        // A false result from Guard, here or around the loop, returns the crash status and skips
        // everything after the loop.
        if (!session.Guard(() => AppLauncher.Start(host, options, log))) return DesktopSession.CrashExitCode;
        // Declared last, so disposed first: the server's hosting ends while the logs and window
        // still exist.
        using var hosting = new HeadlessRunner.Hosting(EmbeddedServer.StartIfDefault(host, options, log));
        Mark("app");

        // A screenshot or an explicit frame count bounds the loop; otherwise it has no practical
        // frame limit.
        long maxFrames = options.ScreenshotPath is not null || options.FramesGiven ? options.Frames : long.MaxValue;
        var frameClock = Stopwatch.StartNew();
        if (!session.Guard(() => window.Run(host, maxFrames, frame =>
        {
            if (frame == 1)
            {
                Mark("first app frame");
                stats.StartupSeconds = startup[^1].Seconds;
                stopWarmUp.Cancel();
            }
            // Time since the previous callback; the first sample runs from the clock's creation
            // just before the loop.
            stats.Add(frameClock.Elapsed.TotalSeconds);
            frameClock.Restart();
            unattended?.Watch();
        }))) return DesktopSession.CrashExitCode;
        session.End();
        Scopa.Game.Lobby.multiplayerPanel_script.StandUpBeforeExit(host, TimeSpan.FromSeconds(2));

        // A signal outranks the unattended run's status: SIGTERM gives 128 + 15 = 143, and with
        // neither the result is 0.
        int code = signals.ExitCode ?? unattended?.ExitCode ?? 0;
        if (options.ScreenshotPath is not null)
        {
            if (window.SaveScreenshot(options.ScreenshotPath)) log.LogInformation("screenshot written to {Path}", options.ScreenshotPath);
            else
            {
                Console.Error.WriteLine($"scopa: could not write the screenshot {options.ScreenshotPath}");
                // Replaces even a signal's status.
                code = 1;
            }
        }
        if (options.Stats)
        {
            // Leaves out a tenth of the frames as warm-up, ten at most: 50 frames give 5, 600 give
            // 10.
            Console.WriteLine(stats.Summary(warmup: Math.Min(10, stats.Count / 10)));
            Console.WriteLine($"pacing: target {window.FrameCap} fps, display {(window.RefreshRate > 0 ? window.RefreshRate + " Hz" : "refresh unknown")}, " +
                              $"vsync {(window.VSyncOn ? "on" : "off")}");
            var r = window.Renderer;
            Console.WriteLine($"renderer: {r.TextRunCount} text runs cached, {r.AtlasResets} atlas restarts, {r.PictureTextureCount} picture textures, " +
                              $"{window.FramesKept} unchanged frames not drawn again, {window.RestFrames} resting turns that only read the input");
            // Each figure is the total since the process start, not the length of that step.
            Console.WriteLine("start-up steps: " + string.Join(", ",
                startup.Select(s => $"{s.Step} {(s.Seconds * 1000).ToString("F0", System.Globalization.CultureInfo.InvariantCulture)} ms")));
        }
        return code;
    }
}
