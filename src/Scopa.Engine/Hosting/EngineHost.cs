using System.Numerics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Input;
using Scopa.Engine.Layout;
using Scopa.Engine.Platform;
using Scopa.Engine.Rendering;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Tweens;

namespace Scopa.Engine.Hosting;

/// <summary>
/// The engine's main loop: owns the screen root, the clock, scenes, input routing, coroutines, ticks, tweens and
/// the services. A backend drives it through <see cref="IGameLoop"/>; <see cref="HeadlessHost"/> drives it on a
/// virtual clock. One frame of <see cref="Update"/> runs, in order: queued input, first-frame Start hooks, Update
/// hooks, coroutines, ticks, tweens, LateUpdate hooks, layout, end-of-frame coroutines, then a requested scene load.
/// </summary>
public class EngineHost : IGameLoop
{
    private readonly Queue<InputEvent> _input = new();
    private readonly List<Component?> _updating = new(256);
    private bool _updatingHasGaps;
    private readonly List<Component> _pendingStart = new();
    private readonly List<ILayoutController> _layouts = new();
    private bool _layoutsUnsorted;
    private bool _inFrame;
    private readonly ILogger _log;

    /// <summary>
    /// A host for a window of <paramref name="width"/> × <paramref name="height"/> pixels. Without an audio backend
    /// sounds are silent; without platform services links do not open and the clipboard stays in memory.
    /// </summary>
    public EngineHost(int width, int height, ITextMeasurer textMeasurer, IAudioBackend? audio = null,
        IPlatformServices? platform = null, ILoggerFactory? loggerFactory = null)
    {
        TextMeasurer = textMeasurer ?? throw new ArgumentNullException(nameof(textMeasurer));
        Audio = audio ?? new SilentAudioBackend();
        Platform = platform ?? new MinimalPlatformServices();
        LoggerFactory = loggerFactory ?? NullLoggerFactory.Instance;
        _log = LoggerFactory.CreateLogger("Scopa.Engine");
        ScreenSize = new Vector2(Math.Max(1, width), Math.Max(1, height));
        Clock = new Clock();
        Scheduler = new Scheduler(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this);
        Input = new InputRouter(this);
        MainLoop = new MainLoopContext(ex => _log.LogError(ex, "work posted to the main loop failed"));
        Root = new Node("root") { Host = this };
        Root.Pivot = Vector2.Zero;
        Root.Stretch();
        Root.ActiveInHierarchyCached = true;
    }

    /// <summary>The screen: parent of every scene's top-level nodes; its rectangle is the window.</summary>
    public Node Root { get; }
    /// <summary>Window size in pixels (= layout units).</summary>
    public Vector2 ScreenSize { get; private set; }
    /// <summary>Frame time, time since start and frame count.</summary>
    public Clock Clock { get; }
    /// <summary>Runs the coroutines and ticks that components start.</summary>
    public Scheduler Scheduler { get; }
    /// <summary>Creates and runs tweens.</summary>
    public TweenRunner Tweens { get; }
    /// <summary>Scenes by name: register builders, load one.</summary>
    public SceneManager Scenes { get; }
    /// <summary>Pointer and keyboard routing, hit testing and focus.</summary>
    public InputRouter Input { get; }
    /// <summary>The main loop's synchronisation context: awaits inside hooks resume here; other threads may post to it.</summary>
    public MainLoopContext MainLoop { get; }
    /// <summary>Text metrics that labels lay out with (the window draws with the same font).</summary>
    public ITextMeasurer TextMeasurer { get; }
    /// <summary>Where sound players play.</summary>
    public IAudioBackend Audio { get; }
    /// <summary>Clipboard, links, screenshots, system language, quitting.</summary>
    public IPlatformServices Platform { get; }
    /// <summary>Loggers for the engine and the app.</summary>
    public ILoggerFactory LoggerFactory { get; }
    /// <summary>Typed services that hang off the host (settings store, localisation, web client …).</summary>
    public ServiceRegistry Services { get; } = new();
    /// <summary>Set by <see cref="Quit"/>; the backend closes the window.</summary>
    public bool QuitRequested => _quitRequested;
    // Written by a signal handler's thread too.
    private volatile bool _quitRequested;
    /// <summary>Longest frame time one <see cref="Update"/> counts (seconds); longer stalls are cut to it.</summary>
    public double MaxDeltaTime { get; set; } = 0.25;
    /// <summary>Colour behind everything.</summary>
    public Color ClearColor { get; set; } = new(20, 60, 35);

    /// <summary>Raised at the end of every frame, after layout.</summary>
    public event Action? FrameEnded;

    /// <summary>Runs <paramref name="action"/> on the main loop at the next frame (safe from any thread).</summary>
    public void Post(Action action) => MainLoop.Post(static a => ((Action)a!)(), action);

    /// <summary>Asks the backend to close the window after this frame (safe from any thread).</summary>
    public void Quit() => _quitRequested = true;

    internal bool LifecycleSuspended { get; set; }

    // ---------------------------------------------------------------- IGameLoop

    /// <summary>The window changed size: every anchored node follows.</summary>
    public void Resize(int width, int height)
    {
        var s = new Vector2(Math.Max(1, width), Math.Max(1, height));
        if (s == ScreenSize) return;
        ScreenSize = s;
        Root.ForceDirty();
        try { Resized?.Invoke(s); }
        catch (Exception ex) { _log.LogError(ex, "a resize handler failed"); }
    }

    /// <summary>Raised with the new window size (pixels) after it changed.</summary>
    public event Action<Vector2>? Resized;

    /// <summary>Queues an input event; the next <see cref="Update"/> routes it.</summary>
    public void PushInput(in InputEvent e) => _input.Enqueue(e);

    /// <summary>Runs one frame that advances the clock by <paramref name="deltaSeconds"/> (see the class summary for the order).</summary>
    public void Update(double deltaSeconds)
    {
        if (deltaSeconds < 0 || double.IsNaN(deltaSeconds)) deltaSeconds = 0;
        // A stalled window (dragged, suspended) resumes with one bounded step instead of a jump.
        if (deltaSeconds > MaxDeltaTime) deltaSeconds = MaxDeltaTime;
        _inFrame = true;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainLoop);
        MainLoop.MarkMainThread();
        try
        {
            Clock.DeltaTime = deltaSeconds;
            Clock.Time += deltaSeconds;
            Clock.Now = Clock.Time;
            Clock.FrameCount++;
            if (Clock.TimeProvider is ClockTimeProvider virtualTime)
                virtualTime.RunDue(ex => _log.LogError(ex, "a timer of the clock failed"));

            RunLayout();
            while (_input.Count > 0)
            {
                var e = _input.Dequeue();
                try { Input.Process(e); }
                catch (Exception ex) { _log.LogError(ex, "input handling failed"); }
            }
            Input.FrameUpdate();
            MainLoop.RunPosted();

            RunStarts();
            int n = _updating.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _updating[i];
                if (c is null || !c.EnableCalled) continue;
                if (!c.Started) { c.Started = true; Guard(c, "Start", c.Start); if (!c.EnableCalled) continue; }
                // Called directly (no delegate): this loop runs for every component every frame.
                try { c.Update(); }
                catch (Exception ex) { ReportError(c, "Update", ex); }
            }
            Scheduler.RunCoroutines();
            Scheduler.RunTicks();
            Tweens.Run(Clock.DeltaTime);
            n = _updating.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _updating[i];
                if (c is null || !c.EnableCalled || !c.Started) continue;
                try { c.LateUpdate(); }
                catch (Exception ex) { ReportError(c, "LateUpdate", ex); }
            }
            CompactUpdating();
            RunLayout();
            Scheduler.RunEndOfFrame();
            try { FrameEnded?.Invoke(); }
            catch (Exception ex) { _log.LogError(ex, "an end-of-frame handler failed"); }
        }
        finally
        {
            _inFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
        Scenes.RunPendingLoad();
    }

    /// <summary>Lays out what changed and fills <paramref name="into"/> with the frame's drawing.</summary>
    public void Render(DrawList into)
    {
        RunLayout();
        into.Clear();
        into.ClearColor = ClearColor;
        SceneRenderer.Draw(this, into);
    }

    /// <summary>True while <see cref="Update"/> runs (a scene load asked for now is done at the frame's end).</summary>
    public bool InFrame => _inFrame;

    // ---------------------------------------------------------------- finding nodes

    /// <summary>
    /// A node by path "a/b/c" from the root (direct children names), or, for a single name, the first node with that
    /// name anywhere, depth first; inactive nodes only with <paramref name="includeInactive"/>.
    /// </summary>
    public Node? Find(string nameOrPath, bool includeInactive = false)
    {
        if (nameOrPath.Contains('/'))
        {
            var n = Root.Find(nameOrPath);
            return n is not null && (includeInactive || n.ActiveInHierarchy) ? n : null;
        }
        return Root.FindDescendant(nameOrPath, includeInactive);
    }

    /// <summary>The first node with this tag (active only unless asked).</summary>
    public Node? FindWithTag(string tag, bool includeInactive = false) =>
        Root.Descendants(n => n.Tag == tag && (includeInactive || n.ActiveInHierarchy)).FirstOrDefault();

    /// <summary>Every node with this tag, in tree order (active only unless asked).</summary>
    public List<Node> FindAllWithTag(string tag, bool includeInactive = false) =>
        Root.Descendants(n => n.Tag == tag && (includeInactive || n.ActiveInHierarchy)).ToList();

    /// <summary>The first active component of this type anywhere in the tree.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var n in Root.Descendants(n => n.ActiveInHierarchy))
            if (n.GetComponent<T>() is { } c) return c;
        return null;
    }

    // ---------------------------------------------------------------- internals

    internal void RegisterUpdate(Component c)
    {
        c.UpdateSlot = _updating.Count;
        _updating.Add(c);
        if (c is ILayoutController lc) { _layouts.Add(lc); _layoutsUnsorted = true; }
    }

    internal void UnregisterUpdate(Component c)
    {
        if (c.UpdateSlot >= 0 && c.UpdateSlot < _updating.Count && _updating[c.UpdateSlot] == c)
        {
            _updating[c.UpdateSlot] = null;
            _updatingHasGaps = true;
        }
        c.UpdateSlot = -1;
        if (c is ILayoutController lc) _layouts.Remove(lc);
    }

    private void CompactUpdating()
    {
        if (!_updatingHasGaps) return;
        int w = 0;
        for (int r = 0; r < _updating.Count; r++)
        {
            var c = _updating[r];
            if (c is null) continue;
            c.UpdateSlot = w;
            _updating[w++] = c;
        }
        _updating.RemoveRange(w, _updating.Count - w);
        _updatingHasGaps = false;
    }

    internal void QueueStart(Component c) => _pendingStart.Add(c);

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            if (c.Started || !c.EnableCalled || c.IsDestroyed) continue;
            c.Started = true;
            Guard(c, "Start", c.Start);
        }
    }

    internal void NotifyLayoutDirty() { }

    /// <summary>Arranges layout groups, parents before children; a second pass settles groups that resized themselves.</summary>
    public void RunLayout()
    {
        if (_layouts.Count == 0) return;
        if (_layoutsUnsorted)
        {
            var sorted = _layouts.OrderBy(l => Depth(l.Node)).ToList(); // stable: equal depths keep their order
            _layouts.Clear();
            _layouts.AddRange(sorted);
            _layoutsUnsorted = false;
        }
        for (int pass = 0; pass < 2; pass++)
        {
            bool resized = false;
            for (int i = 0; i < _layouts.Count; i++)
            {
                var l = _layouts[i];
                try { resized |= l.Arrange(); }
                catch (Exception ex) { _log.LogError(ex, "layout of {Node} failed", l.Node.Path); }
            }
            if (!resized) break;
        }
    }

    private static int Depth(Node n)
    {
        int d = 0;
        for (var p = n.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    /// <summary>Re-sorts the layout order after nodes moved between parents.</summary>
    internal void LayoutOrderChanged() => _layoutsUnsorted = true;

    /// <summary>Runs a component hook; an exception is logged and the loop carries on.</summary>
    internal void Guard(Component c, string hook, Action action)
    {
        try { action(); }
        catch (Exception ex) { ReportError(c, hook, ex); }
    }

    private readonly HashSet<Component> _drawFailures = new(ReferenceEqualityComparer.Instance);

    /// <summary>A drawable that throws is logged once and skipped for that frame (the others still draw).</summary>
    internal void ReportDrawError(Component c, Exception ex)
    {
        if (_drawFailures.Add(c)) ReportError(c, "Draw", ex);
    }

    internal void ReportError(Component? c, string what, Exception ex) =>
        _log.LogError(ex, "{What} of {Component} failed", what, c?.ToString() ?? "?");

    /// <summary>Logger for engine-side code and components that want one.</summary>
    public ILogger CreateLogger(string category) => LoggerFactory.CreateLogger(category);
}

/// <summary>Typed services, one instance per type, owned by a host (no static state).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Registers (or replaces) the service of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T service) where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));
    /// <summary>The service of type <typeparamref name="T"/>; throws when none is registered.</summary>
    public T Get<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"no service {typeof(T).Name} is registered");
    /// <summary>The service of type <typeparamref name="T"/>, or null.</summary>
    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    /// <summary>Whether a service of type <typeparamref name="T"/> is registered.</summary>
    public bool Has<T>() where T : class => _services.ContainsKey(typeof(T));
    /// <summary>Removes the service of type <typeparamref name="T"/>; false when there was none.</summary>
    public bool Remove<T>() where T : class => _services.Remove(typeof(T));
}

/// <summary>Audio that plays nothing but answers every call (used when no backend is given).</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int _next;
    public int Play(SoundClip clip, float volume, bool loop) => ++_next;
    public void Stop(int handle) { }
    public bool IsPlaying(int handle) => false;
    public void SetVolume(int handle, float volume) { }
}

/// <summary>Platform services with an in-memory clipboard and nothing else (used when no backend is given).</summary>
internal sealed class MinimalPlatformServices : IPlatformServices
{
    private string _clip = "";
    public bool OpenUrl(string url) => false;
    public string GetClipboardText() => _clip;
    public void SetClipboardText(string text) => _clip = text ?? "";
    public string SystemLanguage => "en";
    public bool SaveScreenshot(string path) => false;
    public void Quit() { }
}
