using Microsoft.Extensions.Logging;
using Scopa.Engine.Scene;

namespace Scopa.Engine.Hosting;

/// <summary>What a scene builder gets: the host and the root to put the scene's top-level nodes under.</summary>
public sealed class SceneContext
{
    internal SceneContext(EngineHost host, string name) { Host = host; Name = name; }
    /// <summary>The host the scene is built in.</summary>
    public EngineHost Host { get; }
    /// <summary>The scene's name.</summary>
    public string Name { get; }
    /// <summary>The screen root; create the scene's top-level nodes as its children.</summary>
    public Node Root => Host.Root;
}

/// <summary>
/// Scenes by name. A scene is a builder (code that creates its nodes and components). Loading one destroys every
/// top-level node not marked <see cref="Node.KeepAcrossLoads"/>, then builds the new scene; its components hear
/// Awake and OnEnable once the whole scene is built, and Start on the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, Action<SceneContext>> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(EngineHost host) { _host = host; }

    /// <summary>Name of the scene loaded last (null before the first load).</summary>
    public string? Current { get; private set; }

    /// <summary>Raised after a scene was built and its components woke up.</summary>
    public event Action<string>? Loaded;

    /// <summary>Names of the registered scenes.</summary>
    public IReadOnlyCollection<string> Names => _builders.Keys;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string name, Action<SceneContext> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    /// <summary>Whether a scene of that name is registered.</summary>
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// Loads a scene by name. Called during a frame, the load happens at the end of that frame (so the caller's
    /// own hooks finish first); called between frames, it happens at once.
    /// </summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
        if (_host.InFrame || _holds > 0) { _pending = name; return; }
        LoadNow(name);
    }

    private int _holds;

    /// <summary>
    /// Holds back loads asked for between frames until the returned handle is disposed: then the last of them is
    /// built, once (an app that starts on one scene and is at once sent to another builds only the second).
    /// Holds nest; a load asked for during a frame still waits for that frame's end.
    /// </summary>
    public IDisposable HoldLoads()
    {
        _holds++;
        return new LoadHold(this);
    }

    private sealed class LoadHold(SceneManager scenes) : IDisposable
    {
        private bool _released;

        public void Dispose()
        {
            if (_released) return;
            _released = true;
            if (--scenes._holds == 0 && !scenes._host.InFrame) scenes.RunPendingLoad();
        }
    }

    /// <summary>A load asked for and not done yet.</summary>
    public string? PendingLoad => _pending;

    internal void RunPendingLoad()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    private void LoadNow(string name)
    {
        // Awaits in the scene's Awake and OnEnable hooks resume on the main loop too.
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_host.MainLoop);
        try { Build(name); }
        finally { SynchronizationContext.SetSynchronizationContext(previousContext); }
    }

    private void Build(string name)
    {
        var root = _host.Root;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            if (i >= root.ChildCount) continue;
            var child = root.GetChild(i);
            if (!child.KeepAcrossLoads) child.Destroy();
        }
        _host.Input.ResetState();
        _host.LifecycleSuspended = true;
        try { _builders[name](new SceneContext(_host, name)); }
        catch (Exception ex)
        {
            _host.CreateLogger("Scopa.Engine.Scenes").LogError(ex, "building scene {Scene} failed", name);
        }
        finally { _host.LifecycleSuspended = false; }
        Current = name;
        Lifecycle.Sync(root);
        try { Loaded?.Invoke(name); }
        catch (Exception ex) { _host.CreateLogger("Scopa.Engine.Scenes").LogError(ex, "a handler of scene {Scene} failed", name); }
    }
}
