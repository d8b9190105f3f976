using System.Diagnostics;
using Raylib_cs;
using Scopa.Desktop.Audio;
using Scopa.Desktop.Input;
using Scopa.Desktop.Platform;
using Scopa.Desktop.Rendering;
using Scopa.Engine.Input;
using Scopa.Engine.Platform;
using Scopa.Engine.Rendering;
using SkiaSharp;

namespace Scopa.Desktop;

/// <summary>How the window is opened.</summary>
internal sealed record WindowSettings
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Scopa";
    /// <summary>Wait for the display's refresh between frames where the refresh suits the target; off for measuring.</summary>
    public bool VSync { get; init; } = true;
    /// <summary>Frames a second the loop aims at, held by the loop's own timer; 0 for no cap (measuring).</summary>
    public int TargetFps { get; init; } = 60;
    public bool Resizable { get; init; } = true;
    public bool Hidden { get; init; }
    /// <summary>
    /// Ask for a multisampled framebuffer. Off by default: the renderer smooths every edge itself, and with a
    /// software renderer multisampling costs more than the whole frame.
    /// </summary>
    public bool Multisample { get; init; }
    /// <summary>
    /// Leave the window as it is when a frame would draw exactly what is on screen (nothing moves: the menu at rest),
    /// redrawing at least every <see cref="MaxFramesKept"/> frames all the same. Saves the machine the whole frame.
    /// </summary>
    public bool KeepUnchangedFrames { get; init; } = true;
    public int MaxFramesKept { get; init; } = 15;
}

/// <summary>
/// The raylib window and what hangs off it: the renderer, input, audio and platform services. It drives an
/// <see cref="IGameLoop"/> once a frame until the loop, the platform or the window asks to close.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    private readonly DrawList _list = new();
    private readonly RaylibInput _input = new();
    private readonly GamepadInput _pad = GamepadInput.Raylib();
    private readonly SKTypeface _regular;
    private readonly SKTypeface _bold;
    private readonly TextRasterizer _rasterizer;
    private RaylibRenderer? _renderer;
    private bool _frameDrawn;
    private bool _open;

    public RaylibAudio Audio { get; }
    public DesktopPlatform Platform { get; }
    public ITextMeasurer TextMeasurer { get; }
    public long FramesDrawn { get; private set; }
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public RaylibRenderer Renderer => _renderer ?? throw new ObjectDisposedException(nameof(DesktopWindow));

    /// <param name="makeMeasurer">Builds the text measurer from the two typefaces; the renderer draws with what it measures.</param>
    public DesktopWindow(WindowSettings settings, Func<SKTypeface, SKTypeface, ITextMeasurer>? makeMeasurer = null, bool openAudio = true)
    {
        if (DisplayProbe.Problem() is { } problem) throw new WindowException(problem);
        // The fonts (and Skia's first load) come up on another thread while the window opens.
        var fonts = Task.Run(() =>
        {
            var regular = SKTypeface.FromFile(FontFiles.Find(FontFiles.Regular)) ?? throw new InvalidOperationException("the regular font could not be read");
            var bold = SKTypeface.FromFile(FontFiles.Find(FontFiles.Bold)) ?? throw new InvalidOperationException("the bold font could not be read");
            var measurer = makeMeasurer?.Invoke(regular, bold) ?? new SkiaFontMeasurer(regular, bold);
            // Warm the text path (Skia's rasteriser and our own code) before the first frame needs it.
            using (var warm = new TextRasterizer(regular, bold, measurer))
            {
                warm.Rasterize("Scopa àèéìòù", 20, false);
                warm.Rasterize("Scopa àèéìòù", 20, true);
            }
            return (regular, bold, measurer);
        });

        var flags = (ConfigFlags)0;
        if (settings.Multisample) flags |= ConfigFlags.Msaa4xHint;
        if (settings.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (settings.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib.IsWindowReady())
        {
            fonts.ContinueWith(t => (t.Result.measurer as IDisposable)?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            throw new WindowException("the window could not be opened (is a display available?)");
        }
        _open = true;
        (_regular, _bold, TextMeasurer) = fonts.GetAwaiter().GetResult();
        _rasterizer = new TextRasterizer(_regular, _bold, TextMeasurer);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Math.Min(AppMinWidth, settings.Width), Math.Min(AppMinHeight, settings.Height));
        _settings = settings;
        RefreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        (_frameCap, VSyncOn) = Pacing(settings.TargetFps, RefreshRate, settings.VSync);
        // The swap interval can be set only once the window's context exists.
        if (VSyncOn) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(_frameCap);
        _renderer = new RaylibRenderer(_rasterizer);
        Audio = new RaylibAudio(openAudio);
        Platform = new DesktopPlatform(SaveScreenshot);
    }

    // Below this the layout would be squeezed; a smaller size asked for on the command line is still opened.
    private const int AppMinWidth = WindowGeometry.MinWidth, AppMinHeight = WindowGeometry.MinHeight;

    /// <summary>
    /// How the loop keeps time: the frame cap its timer holds and whether the buffer swap also waits for the display.
    /// The cap is the target; the swap waits for the display only when its refresh rate is the target's (within a
    /// hertz) or below it (the display cannot show more anyway, and then sets the pace). A display much faster than
    /// the target is not waited for: a swap caught between two refreshes would make the frames uneven.
    /// A virtual display reports no sensible refresh rate and is never waited for.
    /// </summary>
    internal static (int Cap, bool VSync) Pacing(int target, int refreshRate, bool vsyncAllowed)
    {
        if (target <= 0) return (0, false);
        bool known = refreshRate is >= 24 and <= 500;
        if (!vsyncAllowed || !known) return (target, false);
        if (Math.Abs(refreshRate - target) <= 1) return (target, true);
        return refreshRate < target ? (refreshRate, true) : (target, false);
    }

    /// <summary>The display's refresh rate as the driver reports it (0 when unknown).</summary>
    public int RefreshRate { get; }
    /// <summary>Whether the buffer swap waits for the display's refresh.</summary>
    public bool VSyncOn { get; }
    /// <summary>Frames a second the loop's timer holds (0: none).</summary>
    public int FrameCap => _frameCap;

    public bool ShouldClose => Raylib.WindowShouldClose() || Platform.QuitRequested;

    /// <summary>Frames whose drawing was the same as the one on screen and so were not drawn again.</summary>
    public long FramesKept { get; private set; }

    /// <summary>Runs at the start of every frame, before the input is read (the window's own keys).</summary>
    public Action? EachFrame { get; set; }

    /// <summary>Runs one frame of the loop: resize, input, update, draw, present.</summary>
    public void Frame(IGameLoop loop, double deltaSeconds)
    {
        EachFrame?.Invoke();
        bool resized = Raylib.IsWindowResized();
        if (resized) loop.Resize(Width, Height);
        _inputCount.Loop = loop;
        long inputBefore = _inputCount.Count;
        _input.Pump(_inputCount);
        foreach (var e in _pad.Poll(Raylib.GetTime())) _inputCount.PushInput(e);
        bool input = _inputCount.Count != inputBefore || resized;
        if (_settings.KeepUnchangedFrames && _frameCap > 0 && _frameDrawn
            && !_pacer.ShouldUpdate(deltaSeconds, input, _still, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized() || Raylib.IsWindowHidden()))
        {
            // Resting: nothing new to show, so only the input is listened to (and the sound kept fed).
            RestFrames++;
            KeepFrame();
            Audio.Update();
            return;
        }
        if (_settings.KeepUnchangedFrames && _frameCap > 0) deltaSeconds = Math.Min(_pacer.Take(), 0.25);
        loop.Update(deltaSeconds);
        _list.Clear();
        try
        {
            loop.Render(_list);
        }
        catch (Exception e)
        {
            // What was built of the frame is still drawn; the game goes on.
            ReportFrameError(e);
        }
        ulong print = FrameFingerprint.Of(_list, Width, Height);
        _still = print == _shownPrint && !resized ? _still + 1 : 0;
        if (_settings.KeepUnchangedFrames && _frameCap > 0 && !resized && _frameDrawn && print == _shownPrint
            && _kept < _settings.MaxFramesKept)
        {
            _kept++;
            FramesKept++;
            KeepFrame();
        }
        else
        {
            _kept = 0;
            _shownPrint = print;
            Present(_list);
        }
        Audio.Update();
    }

    private readonly WindowSettings _settings;
    private readonly int _frameCap;
    private readonly Stopwatch _sinceFrame = Stopwatch.StartNew();
    private ulong _shownPrint;
    private int _kept, _still;
    private readonly FramePacer _pacer = new();
    private readonly CountingLoop _inputCount = new();

    /// <summary>Turns of the loop that only listened for input (<see cref="FramePacer"/>).</summary>
    public long RestFrames { get; private set; }

    /// <summary>Passes the input on to the app and counts it.</summary>
    private sealed class CountingLoop : IGameLoop
    {
        public IGameLoop Loop = null!;
        public long Count;
        public void Resize(int width, int height) => Loop.Resize(width, height);
        public void PushInput(in InputEvent e) { Count++; Loop.PushInput(e); }
        public void Update(double deltaSeconds) => Loop.Update(deltaSeconds);
        public void Render(DrawList into) => Loop.Render(into);
        public bool QuitRequested => Loop.QuitRequested;
    }

    /// <summary>
    /// A frame that shows nothing new: hold the frame rate, then read the input, in the order presenting does (the
    /// input is read last, just before the next frame looks at it).
    /// </summary>
    private void KeepFrame()
    {
        double wait = 1.0 / _frameCap - _sinceFrame.Elapsed.TotalSeconds;
        if (wait > 0) Raylib.WaitTime(wait);
        _sinceFrame.Restart();
        Raylib.PollInputEvents();
    }

    /// <summary>Draws a list and shows it; the list is kept as the frame a screenshot captures.</summary>
    public void Present(DrawList list)
    {
        Raylib.BeginDrawing();
        try
        {
            Renderer.Draw(list, Width, Height);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Raylib.EndScissorMode();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            ReportFrameError(e);
        }
        Raylib.EndDrawing();
        _sinceFrame.Restart();
        Renderer.EndFrame();
        _lastList = list;
        _frameDrawn = true;
        FramesDrawn++;
    }

    private DrawList? _lastList;
    /// <summary>The list of the frame on screen.</summary>
    public DrawList? LastList => _lastList;
    private readonly HashSet<string> _reportedErrors = new();

    /// <summary>Hears a failure while a frame was built or drawn (each distinct failure once); the frame goes on.</summary>
    public Action<Exception>? FrameError { get; set; }

    private void ReportFrameError(Exception e)
    {
        if (_reportedErrors.Count < 100 && _reportedErrors.Add(e.GetType().Name + ": " + e.Message))
            (FrameError ?? (x => Console.Error.WriteLine($"scopa: a frame failed: {x}")))(e);
    }

    /// <summary>Writes the last drawn frame to a PNG file (written beside and renamed, so no half file is left).</summary>
    public bool SaveScreenshot(string path)
    {
        if (!_frameDrawn || _lastList is null || _renderer is null) return false;
        var pic = _renderer.Capture(_lastList, Width, Height);
        if (pic is null) return false;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = full + ".tmp";
            File.WriteAllBytes(temp, pic.EncodePng());
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"scopa: screenshot not written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Drives the loop until something asks to close, or for at most <paramref name="maxFrames"/> frames.</summary>
    public void Run(IGameLoop loop, long maxFrames = long.MaxValue, Action<long>? afterFrame = null)
    {
        loop.Resize(Width, Height);
        var clock = Stopwatch.StartNew();
        double last = 0;
        long frames = 0;
        while (!ShouldClose && !loop.QuitRequested && frames < maxFrames)
        {
            double now = clock.Elapsed.TotalSeconds;
            // A long stall (a window drag, a debugger) must not make the game jump ahead by seconds.
            double dt = Math.Clamp(now - last, 0, 0.25);
            last = now;
            Frame(loop, dt);
            afterFrame?.Invoke(++frames);
        }
    }

    public void Dispose()
    {
        _input.Dispose();
        Audio.Dispose();
        _renderer?.Dispose();
        _renderer = null;
        if (_open) Raylib.CloseWindow();
        _open = false;
        _rasterizer.Dispose();
        (TextMeasurer as IDisposable)?.Dispose();
        _regular.Dispose();
        _bold.Dispose();
    }
}

/// <summary>The window could not be opened.</summary>
public sealed class WindowException(string message) : Exception(message);
