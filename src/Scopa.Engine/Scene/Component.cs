using System.Collections;
using Scopa.Engine.Hosting;
using Scopa.Engine.Runtime;

namespace Scopa.Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Hooks, in order of a component's life:
/// <see cref="Awake"/> (created: the first time its node is active in a host),
/// <see cref="OnEnable"/> (becomes visible: node active in hierarchy and <see cref="Enabled"/>),
/// <see cref="Start"/> (first frame, before its first <see cref="Update"/>),
/// <see cref="Update"/> and <see cref="LateUpdate"/> (every frame while enabled),
/// <see cref="OnDisable"/> (hidden or disabled), <see cref="OnDestroy"/> (destroyed, only after Awake).
/// Coroutines and repeating ticks started by a component stop when it is hidden, disabled or destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken, EnableCalled, Started;
    internal int UpdateSlot = -1;
    internal EngineHost? LiveHost;

    /// <summary>The node this component is attached to (null only before it is added).</summary>
    public Node Node { get; internal set; } = null!;
    /// <summary>The host of the node; throws while the node is not attached to one.</summary>
    public EngineHost Host => Node.Host ?? throw new InvalidOperationException($"node '{Node.Name}' is not attached to a host");
    /// <summary>True once destroyed (with its node or alone).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>An enabled component on an active node runs; turning it off calls <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.SyncComponent(this);
        }
    }

    /// <summary>Enabled and its node active in a host.</summary>
    public bool IsActiveAndEnabled => EnableCalled;

    /// <summary>Active, or waking up (inside <see cref="Awake"/> of an active, enabled component).</summary>
    private bool CanRunRoutines => EnableCalled || (Awoken && _enabled && Node is { ActiveInHierarchy: true, Host: not null });

    /// <summary>Clock of the host: frame time, time since start, frame count.</summary>
    public Clock Time => Host.Clock;

    /// <summary>Called when the component is added to a node, before any lifecycle hook (even on an inactive node).</summary>
    protected internal virtual void OnAttached() { }
    /// <summary>Called when the component is destroyed, after <see cref="OnDestroy"/>, even if it never woke.</summary>
    protected internal virtual void OnDetached() { }
    /// <summary>Created: once, the first time the node is active in a host (after the whole scene is built).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Becomes visible: the node is active in the hierarchy and the component enabled.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>First frame: once, before the first <see cref="Update"/>.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame while active, before coroutines, ticks and tweens.</summary>
    protected internal virtual void Update() { }
    /// <summary>Every frame while active, after coroutines, ticks and tweens and before layout.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Hidden or disabled; its coroutines and ticks have stopped.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Destroyed (only if it ever woke).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Removes this component from its node (OnDisable and OnDestroy run).</summary>
    public void Destroy() => Lifecycle.DestroyComponent(this);

    // ---------------------------------------------------------------- coroutines and ticks

    /// <summary>
    /// Runs a timed routine: its first step runs now; it may yield null (next frame), <see cref="WaitForSeconds"/>,
    /// <see cref="WaitForEndOfFrame"/>, any <see cref="IWaitCondition"/>, another coroutine, or a nested
    /// IEnumerator (run to its end first). Stops when this component is hidden or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (!CanRunRoutines) throw new InvalidOperationException($"{GetType().Name} on '{Node?.Name}' is not active; a coroutine cannot start");
        return Host.Scheduler.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine) { if (coroutine is not null) Host.Scheduler.Stop(coroutine); }
    public void StopAllCoroutines() { if (Node?.Host is { } h) h.Scheduler.StopAll(this); }

    /// <summary>Calls <paramref name="action"/> after <paramref name="firstAfter"/> seconds, then every <paramref name="every"/> seconds, while this component is active.</summary>
    public Tick InvokeRepeating(Action action, double firstAfter, double every)
    {
        if (!CanRunRoutines) throw new InvalidOperationException($"{GetType().Name} on '{Node?.Name}' is not active; a tick cannot start");
        if (every <= 0) throw new ArgumentOutOfRangeException(nameof(every), "a repeating tick needs a positive period");
        return Host.Scheduler.StartTick(this, action, firstAfter, every);
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds while this component is active.</summary>
    public Tick Invoke(Action action, double delay)
    {
        if (!CanRunRoutines) throw new InvalidOperationException($"{GetType().Name} on '{Node?.Name}' is not active; a tick cannot start");
        return Host.Scheduler.StartTick(this, action, delay, 0);
    }

    /// <summary>Stops every tick of this component (or only those calling <paramref name="action"/>).</summary>
    public void CancelInvoke(Action? action = null) { if (Node?.Host is { } h) h.Scheduler.CancelTicks(this, action); }

    public bool IsInvoking(Action? action = null) => Node?.Host is { } h && h.Scheduler.HasTicks(this, action);

    // ---------------------------------------------------------------- shortcuts

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    public override string ToString() => $"{GetType().Name}({Node?.Path})";
}
