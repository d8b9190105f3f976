using System.Text;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Hosting;
using Scopa.Engine.Logging;
using Scopa.Engine.Storage;
using Scopa.Game;

namespace Scopa.Online.Tests;

/// <summary>
/// The app as a device of this process, with the surface of <see cref="AppClient"/>: the same command line
/// (<c>--headless --data DIR --server URL --name NAME --trace FILE ...</c>), composed as a headless run composes it,
/// its output lines, its trace and its debug log in its data folder. Its frames are stepped by the server's
/// <see cref="DeviceRoom"/> together with the other devices and the server's clock. <see cref="Kill"/> drops the
/// device at once, without any of the cleanup of an orderly end, as SIGKILL does to a process.
/// </summary>
public sealed class InProcessApp : IApp
{
    private readonly DeviceRoom _room;
    private readonly OutputLines _lines = new();
    private readonly bool _ownsData;
    private Device? _device;

    /// <param name="server">The server whose room steps this device; its address is the <c>--server</c>.</param>
    /// <param name="name">The player's name (<c>--name</c>); null for none.</param>
    /// <param name="extra">Further options, e.g. <c>--play online4 --autoplay</c>.</param>
    /// <param name="dataDir">The data folder; null for a fresh temporary one removed at disposal.</param>
    public InProcessApp(OnlineServer server, string? name, IEnumerable<string> extra, string? dataDir = null)
    {
        _room = server.Room ?? throw new InvalidOperationException("the server was started without a device room");
        _ownsData = dataDir is null;
        DataDir = dataDir ?? TempFolders.Make("app");
        TracePath = Path.Combine(DataDir, "trace.txt");
        Arguments = OutputLines.CommandLine(DataDir, server.Url, TracePath, name, extra);
    }

    /// <summary>
    /// The app's screens with no unattended run: its menu as a player finds it, with no report line and no end
    /// after a match, for a test to drive through <see cref="Do"/>, <see cref="Read"/> and <see cref="Until"/>.
    /// </summary>
    public static InProcessApp Screens(OnlineServer server, string? dataDir = null) =>
        new(server, null, [], dataDir) { _screens = true };

    private bool _screens;

    public string DataDir { get; }
    public string TracePath { get; }
    public IReadOnlyList<string> Arguments { get; }
    public string DebugLogPath => Path.Combine(DataDir, "data", "debug.log");

    public IReadOnlyList<string> Lines => _lines.All;

    /// <summary>The report line (<c>result …</c> or <c>error: …</c>) once there is one.</summary>
    public string? Outcome => _lines.Outcome;

    public bool Exited => _device is { Ended: true };
    public int? ExitCode => _device is { Ended: true } d ? d.ExitCode : null;

    /// <summary>The device's host while it runs (read it only from the room's steps or once it has ended).</summary>
    public HeadlessHost? Host => _device?.Host;

    /// <summary>Starts the device (again, on the same data folder, when it ran before).</summary>
    public InProcessApp Start()
    {
        if (_device is { Ended: false }) throw new InvalidOperationException("the app is running");
        var options = AppOptions.Parse(Arguments);
        // Built between two frames: the room's clock, and with it the server's, stands still while the device
        // loads, however long the machine takes. Built while the clock ran on, a device started again would find
        // its seat's time used up by the seconds of virtual time its own loading cost.
        _room.BetweenFrames(() =>
        {
            _device = new Device(this, options);
            _room.Join(this);
        });
        return this;
    }

    /// <summary>One frame of the device, on the room's thread.</summary>
    internal void Step(double seconds)
    {
        if (_device is not { Ended: false } device) { _room.Leave(this); return; }
        device.Step(seconds);
        if (device.Ended) _room.Leave(this);
    }

    /// <summary>Reads the device's screen between two frames (its host, as a player would see it).</summary>
    public T Read<T>(Func<HeadlessHost, T> read)
    {
        T value = default!;
        _room.BetweenFrames(() => value = read(RunningHost));
        return value;
    }

    /// <summary>Acts on the device's screen between two frames (a tap, a switch set), as a player would.</summary>
    public void Do(Action<HeadlessHost> act) => _room.BetweenFrames(() => act(RunningHost));

    /// <summary>
    /// Waits (in real time) for the first frame after which <paramref name="done"/> holds on the device's screen;
    /// <paramref name="then"/> runs right after that frame, before the room's clock moves on.
    /// </summary>
    public async Task Until(Func<HeadlessHost, bool> done, string what, TimeSpan timeout, Action? then = null)
    {
        try { await _room.When(() => done(RunningHost), then ?? (() => { })).WaitAsync(timeout); }
        catch (TimeoutException) { throw new TimeoutException($"waited in vain for {what}\n{Report()}"); }
    }

    private HeadlessHost RunningHost => _device?.Host ?? throw new InvalidOperationException("the app was not started");

    /// <summary>Waits (in real time) for an output line that matches; fails with what the device said when it does not come.</summary>
    public Task<string> WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        _room.ThrowIfFailed();
        return _lines.WaitFor(match, timeout, () => Exited || _room.Failed, () => $"exit status {ExitCode}\n{Report()}");
    }

    public Task<string> WaitForLine(string prefix, TimeSpan timeout) =>
        WaitForLine(l => l.StartsWith(prefix, StringComparison.Ordinal), timeout);

    /// <summary>Waits (in real time) until the device has ended; its exit code.</summary>
    public async Task<int> WaitForExit(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (!Exited)
        {
            _room.ThrowIfFailed();
            if (DateTime.UtcNow > end) throw new TimeoutException($"the app did not end within {timeout.TotalSeconds:0} s\n{Report()}");
            await Task.Delay(5);
        }
        return ExitCode!.Value;
    }

    /// <summary>Drops the device at once: no frame of it runs again, nothing is saved or said to the server.</summary>
    public void Kill()
    {
        if (_device is { Ended: false } device)
        {
            // Between two frames: a device is never cut off in the middle of one.
            _room.BetweenFrames(() =>
            {
                _room.Leave(this);
                device.Drop();
            });
        }
        _lines.Signal();
    }

    public IReadOnlyList<string> Trace()
    {
        try { return File.Exists(TracePath) ? File.ReadAllLines(TracePath) : []; }
        catch (IOException) { return []; }
    }

    public string Report()
    {
        string log = "";
        try
        {
            if (File.Exists(DebugLogPath))
            {
                using var reader = new StreamReader(new FileStream(DebugLogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
                log = string.Join("\n", reader.ReadToEnd().Split('\n').TakeLast(40));
            }
        }
        catch (IOException) { }
        return $"--- {string.Join(' ', Arguments)} (in process, {_room.Time:0.0} s of virtual time)\n--- output\n{string.Join("\n", _lines.All)}\n--- debug.log\n{log}"
            + (_room.Failure is { } e ? $"\n--- the room stopped\n{e}" : "");
    }

    public ValueTask DisposeAsync()
    {
        Kill();
        _device?.Release();
        if (_ownsData) TempFolders.Remove(DataDir);
        return ValueTask.CompletedTask;
    }

    /// <summary>One run of the app on the data folder: its host, its services and its report.</summary>
    private sealed class Device
    {
        private readonly ILoggerFactory _logs;
        private readonly Scopa.Desktop.Unattended? _unattended;
        private long? _framesLeft;

        public Device(InProcessApp app, AppOptions options)
        {
            var folders = AppFolders.Create(options.DataDir);
            var redactor = new SecretRedactor();
            _logs = EngineLogging.Create(folders, redactor, console: false);
            Host = new HeadlessHost(options.Width, options.Height, audio: new SilentAudioBackend(), loggerFactory: _logs, frameStep: DeviceRoom.FrameSeconds);
            Host.Services.Set(folders);
            Host.Services.Set(redactor);
            // The web requests go through the room's count, so the room's clock waits for their answers.
            AppServices.Create(new AppServicesOptions
            {
                Folders = folders,
                Redactor = redactor,
                SystemLanguage = Host.Platform.SystemLanguage,
                Audio = Host.Audio,
                LoggerFactory = _logs,
                Time = Host.Clock.TimeProvider,
                HttpHandler = new CountedRequests(app._room),
            }).Install(Host);
            if (app._screens)
            {
                ScopaApp.Start(Host, new AppOptions { DataDir = options.DataDir, ServerUrl = options.ServerUrl });
                return;
            }
            _unattended = Scopa.Desktop.Unattended.Install(Host, options, new LineWriter(app._lines.Add));
            if (options.FramesGiven) _framesLeft = options.Frames;
            Scopa.Desktop.AppLauncher.Start(Host, options, _logs.CreateLogger("Scopa.Desktop"));
        }

        public HeadlessHost Host { get; }
        public bool Ended { get; private set; }
        public int ExitCode { get; private set; }

        public void Step(double seconds)
        {
            Host.Update(seconds);
            // --frames N ends the run after N frames, as the headless runner's loop does.
            if (!Host.QuitRequested && !(_framesLeft is not null && --_framesLeft <= 0)) return;
            // The end of an orderly run, as the headless runner ends it.
            Scopa.Game.Lobby.multiplayerPanel_script.StandUpBeforeExit(Host, TimeSpan.FromSeconds(2));
            Host.Services.TryGet<AppServices>()?.Dispose();
            ExitCode = _unattended?.ExitCode ?? 0;
            Ended = true;
        }

        /// <summary>
        /// Stops the device where it stands (SIGKILL's exit status): its connections close, as a killed process's do,
        /// and nothing is saved.
        /// </summary>
        public void Drop()
        {
            ExitCode = 137;
            Ended = true;
            try { Host.Services.TryGet<AppServices>()?.Web.Dispose(); } catch (ObjectDisposedException) { }
        }

        /// <summary>Releases the log file once nothing steps the device any more.</summary>
        public void Release() => _logs.Dispose();
    }

    /// <summary>Counts a device's requests on their way, except the held ones, for the room.</summary>
    private sealed class CountedRequests(DeviceRoom room) : DelegatingHandler(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
        AllowAutoRedirect = false,
    })
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Sent from a frame: nothing of it may wait for the host's next frame to go on.
            bool held = await IsHeld(request).ConfigureAwait(false);
            if (!held) room.RequestStarted();
            try { return await base.SendAsync(request, cancellationToken).ConfigureAwait(false); }
            finally { if (!held) room.RequestEnded(); }
        }

        private static async Task<bool> IsHeld(HttpRequestMessage request)
        {
            if (request.RequestUri?.Query.Contains("hold=", StringComparison.Ordinal) == true) return true;
            if (request.Content is null || request.Content.Headers.ContentType?.MediaType != "application/x-www-form-urlencoded") return false;
            string body = await request.Content.ReadAsStringAsync().ConfigureAwait(false);
            return body.StartsWith("hold=", StringComparison.Ordinal) || body.Contains("&hold=", StringComparison.Ordinal);
        }
    }

    /// <summary>The run's output, one line at a time.</summary>
    private sealed class LineWriter(Action<string> line) : TextWriter
    {
        private readonly StringBuilder _partial = new();
        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            if (value == '\n') { line(_partial.ToString().TrimEnd('\r')); _partial.Clear(); }
            else _partial.Append(value);
        }

        public override void WriteLine(string? value)
        {
            _partial.Append(value);
            line(_partial.ToString());
            _partial.Clear();
        }
    }
}
