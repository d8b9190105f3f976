using System.Numerics;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Hosting;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;

namespace Scopa.Engine.Tweens;

/// <summary>The standard easing curves.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Swings out to the end value, past the start the other way and back: ends where it started (0).</summary>
    Shake,
}

/// <summary>How a tween repeats.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Loops alternate: there, then back.</summary>
    PingPong,
}

/// <summary>Easing functions: map progress 0..1 to eased progress (0 at 0, 1 at 1; back and elastic overshoot).</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        const float c1 = 1.70158f, c2 = c1 * 1.525f, c3 = c1 + 1, c4 = 2 * MathF.PI / 3, c5 = 2 * MathF.PI / 4.5f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InExpo: return t == 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                return t == 0 ? 0 : t == 1 ? 1 : t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            case Ease.OutBack: return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            case Ease.InElastic:
                return t == 0 ? 0 : t == 1 ? 1 : -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * c4);
            case Ease.OutElastic:
                return t == 0 ? 0 : t == 1 ? 1 : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * c4) + 1;
            case Ease.InOutElastic:
                return t == 0 ? 0 : t == 1 ? 1 : t < 0.5f
                    ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * c5)) / 2
                    : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * c5) / 2 + 1;
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            case Ease.Shake: return t >= 1 ? 0 : MathF.Sin(t * 4 * MathF.PI) * (1 - t) / 0.8f;
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}

/// <summary>
/// A running tween. Configure it fluently right after creating it (<see cref="SetEase"/>, <see cref="SetDelay"/>,
/// <see cref="SetLoops"/>, <see cref="OnComplete"/>); yield it from a coroutine to wait for its end. The start value
/// is taken when the tween starts (after its delay). A tween on a destroyed node ends without its callback.
/// </summary>
public sealed class Tween : IWaitCondition
{
    private readonly Func<Vector4> _get;
    private readonly Action<Vector4> _set;
    private readonly Func<Vector4, Vector4, float, Vector4>? _custom;
    private Vector4 _from, _to;
    private bool _hasFrom, _started, _relative;
    private double _elapsed;
    private int _loopsDone;
    private Action? _onComplete;
    private Action<float>? _onUpdate;

    internal Tween(Node? target, Func<Vector4> get, Action<Vector4> set, Vector4 to, float duration,
        Func<Vector4, Vector4, float, Vector4>? custom = null)
    {
        Target = target;
        _get = get;
        _set = set;
        _to = to;
        Duration = MathF.Max(0, duration);
        _custom = custom;
    }

    public Node? Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Number of loops; -1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    /// <summary>Ended: completed, killed, or its node destroyed.</summary>
    public bool IsDone { get; private set; }
    public bool Completed { get; private set; }
    /// <summary>Optional identifier to find or kill tweens by.</summary>
    public object? Id { get; set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    /// <summary>Sets the start value instead of taking the current one.</summary>
    public Tween From(Vector4 from) { _from = from; _hasFrom = true; return this; }
    public Tween OnComplete(Action a) { _onComplete += a; return this; }
    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative() { _relative = true; return this; }
    public Tween OnUpdate(Action<float> a) { _onUpdate += a; return this; }
    public Tween SetId(object id) { Id = id; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end value and runs its callback.</summary>
    public void Kill(bool complete = false)
    {
        if (IsDone) return;
        if (complete)
        {
            if (!_started) Begin();
            Apply(LoopType == LoopType.PingPong && Loops > 0 && Loops % 2 == 0 ? 0 : 1);
            Finish();
        }
        else IsDone = true;
    }

    private void Begin()
    {
        _started = true;
        if (!_hasFrom) _from = _get();
        if (_relative) _to = _from + _to;
    }

    private void Apply(float progress)
    {
        float e = Easing.Evaluate(Ease, progress);
        var v = _custom is not null ? _custom(_from, _to, progress) : _from + (_to - _from) * e;
        _set(v);
        _onUpdate?.Invoke(progress);
    }

    private void Finish()
    {
        IsDone = true;
        Completed = true;
        _onComplete?.Invoke();
    }

    internal void StartElapsed(double seconds) => _elapsed = seconds;

    internal void Step(double dt)
    {
        if (IsDone) return;
        if (Target is not null && Target.IsDestroyed) { IsDone = true; return; }
        _elapsed += dt;
        if (_elapsed < Delay) return;
        if (!_started) Begin();
        double t = _elapsed - Delay;
        while (true)
        {
            if (Duration <= 0 || t >= Duration - 1e-6)
            {
                bool back = LoopType == LoopType.PingPong && _loopsDone % 2 == 1;
                Apply(back ? 0 : 1);
                _loopsDone++;
                if (Loops > 0 && _loopsDone >= Loops) { Finish(); return; }
                if (Duration <= 0) { Finish(); return; }
                t -= Duration;
                _elapsed -= Duration;
                continue;
            }
            float p = (float)(t / Duration);
            bool backward = LoopType == LoopType.PingPong && _loopsDone % 2 == 1;
            Apply(backward ? 1 - p : p);
            return;
        }
    }
}

/// <summary>Runs a host's tweens once a frame and creates them.</summary>
public sealed class TweenRunner
{
    private readonly EngineHost _host;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(EngineHost host) { _host = host; }

    public int Count => _tweens.Count(t => !t.IsDone);

    /// <summary>Adds a tween that animates any value held as up to four floats.</summary>
    public Tween Add(Node? target, Func<Vector4> get, Action<Vector4> set, Vector4 to, float duration)
    {
        var t = new Tween(target, get, set, to, duration);
        Track(t);
        return t;
    }

    /// <summary>Moves the node's pivot to a world (layout space, y up) position.</summary>
    public Tween Move(Node n, Vector2 worldTo, float duration) =>
        Add(n, () => V(n.Position), v => n.Position = new Vector2(v.X, v.Y), V(worldTo), duration);

    /// <summary>Moves the node's pivot to a screen position (pixels, y down).</summary>
    public Tween MoveScreen(Node n, Vector2 screenTo, float duration) =>
        Move(n, new Vector2(screenTo.X, _host.ScreenSize.Y - screenTo.Y), duration);

    public Tween MoveAnchored(Node n, Vector2 to, float duration) =>
        Add(n, () => V(n.AnchoredPosition), v => n.AnchoredPosition = new Vector2(v.X, v.Y), V(to), duration);

    public Tween MoveLocal(Node n, Vector2 to, float duration) =>
        Add(n, () => V(n.LocalPosition), v => n.LocalPosition = new Vector2(v.X, v.Y), V(to), duration);

    public Tween Scale(Node n, Vector2 to, float duration) =>
        Add(n, () => V(n.Scale), v => n.Scale = new Vector2(v.X, v.Y), V(to), duration);

    public Tween Scale(Node n, float to, float duration) => Scale(n, new Vector2(to, to), duration);

    /// <summary>Turns the node to a rotation in degrees (counter-clockwise positive).</summary>
    public Tween Rotate(Node n, float toDegrees, float duration) =>
        Add(n, () => new Vector4(n.Rotation, 0, 0, 0), v => n.Rotation = v.X, new Vector4(toDegrees, 0, 0, 0), duration);

    /// <summary>Turns the node by <paramref name="degrees"/> from its rotation when the tween starts.</summary>
    public Tween RotateBy(Node n, float degrees, float duration) => Rotate(n, degrees, duration).SetRelative();

    /// <summary>Moves the node's anchored position by <paramref name="delta"/> from where it is when the tween starts.</summary>
    public Tween MoveAnchoredBy(Node n, Vector2 delta, float duration) => MoveAnchored(n, delta, duration).SetRelative();

    /// <summary>Animates a number from one value to another, passing each value to <paramref name="set"/>.</summary>
    public Tween Value(Node? owner, float from, float to, float duration, Action<float> set) =>
        Add(owner, () => new Vector4(from, 0, 0, 0), v => set(v.X), new Vector4(to, 0, 0, 0), duration);

    /// <summary>Fades a canvas group's alpha.</summary>
    public Tween Fade(Widgets.CanvasGroup g, float to, float duration) =>
        Add(g.Node, () => new Vector4(g.Alpha, 0, 0, 0), v => g.Alpha = v.X, new Vector4(to, 0, 0, 0), duration);

    /// <summary>
    /// Shakes the node's anchored position around where it is by up to <paramref name="strength"/> units, dying out
    /// over the duration, and puts it back where it was at the end.
    /// </summary>
    public Tween Shake(Node n, float strength, float duration, float frequency = 18)
    {
        Vector2 origin = default;
        bool captured = false;
        var t = new Tween(n, () => { if (!captured) { origin = n.AnchoredPosition; captured = true; } return Vector4.Zero; },
            v => n.AnchoredPosition = origin + new Vector2(v.X, v.Y), Vector4.Zero, duration,
            (_, _, p) =>
            {
                if (p >= 1) return Vector4.Zero;
                float damp = 1 - p;
                float a = p * duration * frequency * MathF.PI * 2;
                return new Vector4(MathF.Sin(a) * strength * damp, MathF.Cos(a * 1.37f) * strength * damp * 0.6f, 0, 0);
            });
        t.SetEase(Ease.Linear);
        Track(t);
        return t;
    }

    /// <summary>Kills every tween of a node (optionally jumping them to their end).</summary>
    public int KillAll(Node n, bool complete = false)
    {
        int k = 0;
        foreach (var t in _tweens.ToArray()) if (t.Target == n && !t.IsDone) { t.Kill(complete); k++; }
        return k;
    }

    public int KillById(object id, bool complete = false)
    {
        int k = 0;
        foreach (var t in _tweens.ToArray()) if (Equals(t.Id, id) && !t.IsDone) { t.Kill(complete); k++; }
        return k;
    }

    public bool IsTweening(Node n) => _tweens.Any(t => t.Target == n && !t.IsDone);

    private long _ranInFrame;

    /// <summary>
    /// Starts running a tween from the clock's moment (<see cref="Clock.Now"/>): the next <see cref="Run"/> adds a
    /// whole frame's time, so a tween made before this frame's run starts behind by what of the frame had passed
    /// before its moment, and one made after it ahead by what has passed since. Its values are then a function of the
    /// seconds since its moment, the same at any frame rate.
    /// </summary>
    private void Track(Tween t)
    {
        var clock = _host.Clock;
        double sinceMoment = clock.Time - clock.Now;
        t.StartElapsed(_ranInFrame == clock.FrameCount ? sinceMoment : sinceMoment - clock.DeltaTime);
        _tweens.Add(t);
    }

    internal void Run(double dt)
    {
        _ranInFrame = _host.Clock.FrameCount;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            try { t.Step(dt); }
            catch (Exception ex)
            {
                _host.CreateLogger("Scopa.Engine.Tweens").LogError(ex, "tween on {Node} failed", t.Target?.Path);
                t.Kill();
            }
        }
        _tweens.RemoveAll(t => t.IsDone);
    }

    private static Vector4 V(Vector2 v) => new(v.X, v.Y, 0, 0);
}
