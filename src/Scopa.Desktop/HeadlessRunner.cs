using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Hosting;
using Scopa.Engine.Logging;
using Scopa.Engine.Storage;
using Scopa.Game;

namespace Scopa.Desktop;

/// <summary>
/// The app with no window (<c>--headless</c>): frames of 1/60 s of the app's clock, paced so that the clock runs
/// <see cref="AppOptions.Speed"/> times real time. Nothing here touches the window library.
/// </summary>
internal static class HeadlessRunner
{
    public const double FrameSeconds = 1.0 / 60;

    /// <summary>Stops the embedded server when the run ends.</summary>
    internal readonly struct Hosting(EmbeddedServer? server) : IDisposable
    {
        public void Dispose() => server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    public static int Run(AppOptions options)
    {
        var folders = AppFolders.Create(options.DataDir);
        var redactor = new SecretRedactor();
        // Standard output carries the run's report only; the debug log stays in its file.
        using var logs = EngineLogging.Create(folders, redactor, console: false);
        var log = logs.CreateLogger("Scopa.Desktop");
        var host = new HeadlessHost(options.Width, options.Height, audio: new SilentAudioBackend(), loggerFactory: logs, frameStep: FrameSeconds);
        host.Services.Set(folders);
        host.Services.Set(redactor);
        var unattended = Unattended.Install(host, options);
        log.LogInformation("headless run at {Speed} times real time", options.Speed);
        using var signals = new QuitSignals(host);
        AppLauncher.Start(host, options, log);
        using var hosting = new Hosting(EmbeddedServer.StartIfDefault(host, options, log));

        long maxFrames = options.FramesGiven ? options.Frames : long.MaxValue;
        var clock = Stopwatch.StartNew();
        for (long frame = 1; frame <= maxFrames && !host.QuitRequested; frame++)
        {
            host.Update(FrameSeconds);
            unattended?.Watch();
            // Wait until real time catches up with the frame's place on the sped-up clock.
            double due = frame * FrameSeconds / options.Speed;
            double ahead = due - clock.Elapsed.TotalSeconds;
            if (ahead > 0.0015) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        Scopa.Game.Lobby.multiplayerPanel_script.StandUpBeforeExit(host, TimeSpan.FromSeconds(2));
        host.Services.TryGet<AppServices>()?.Dispose();
        return signals.ExitCode ?? unattended?.ExitCode ?? 0;
    }
}
