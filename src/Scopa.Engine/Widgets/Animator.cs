using System.Numerics;
using Scopa.Engine.Tweens;

namespace Scopa.Engine.Widgets;

/// <summary>What a keyframe track drives.</summary>
public enum AnimatedProperty { ScaleX, ScaleY, Scale, PositionX, PositionY, Rotation, Alpha }

/// <summary>A value at a time; the segment that starts here uses <see cref="Ease"/>.</summary>
public readonly record struct Keyframe(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>
/// A named animation: keyframe tracks of scale, anchored position, rotation and alpha, optionally looping.
/// Positions are offsets added to where the node was when the state started.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name) { Name = name; }
    public string Name { get; }
    public bool Loop { get; set; }
    public Dictionary<AnimatedProperty, List<Keyframe>> Tracks { get; } = new();

    public float Length => Tracks.Count == 0 ? 0 : Tracks.Values.Max(k => k.Count == 0 ? 0 : k[^1].Time);

    /// <summary>Adds a track (keyframes in time order) and returns the clip for chaining.</summary>
    public AnimationClip Track(AnimatedProperty p, params Keyframe[] keys)
    {
        var list = keys.OrderBy(k => k.Time).ToList();
        if (list.Count == 0) throw new ArgumentException("a track needs keyframes", nameof(keys));
        Tracks[p] = list;
        return this;
    }

    public static float Sample(List<Keyframe> keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 0; i < keys.Count - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (t <= b.Time)
            {
                float span = b.Time - a.Time;
                float p = span <= 0 ? 1 : (t - a.Time) / span;
                return a.Value + (b.Value - a.Value) * Easing.Evaluate(a.Ease, p);
            }
        }
        return keys[^1].Value;
    }
}

/// <summary>
/// Named animation states: <see cref="Play"/> starts a state from its beginning (also when it already plays).
/// A state that does not loop holds its last frame; <see cref="OnFinished"/> hears its name when it ends.
/// </summary>
public sealed class Animator : Scene.Component
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private AnimationClip? _current;
    private float _time;
    private Vector2 _basePos;
    private CanvasGroup? _group;

    public UiEvent<string> OnFinished { get; } = new();
    public string? CurrentState => _current?.Name;
    public bool IsPlaying { get; private set; }
    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1;

    public Animator AddState(AnimationClip clip) { _states[clip.Name] = clip; return this; }
    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Starts the named state from its beginning; false when there is no such state.</summary>
    public bool Play(string name)
    {
        if (!_states.TryGetValue(name, out var clip)) return false;
        if (_current is null || !IsPlaying) _basePos = Node.AnchoredPosition;
        _current = clip;
        _time = 0;
        IsPlaying = true;
        Apply();
        return true;
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Update()
    {
        if (!IsPlaying || _current is null) return;
        _time += Time.Delta * Speed;
        float len = _current.Length;
        if (_time >= len)
        {
            if (_current.Loop && len > 0) _time %= len;
            else
            {
                _time = len;
                Apply();
                IsPlaying = false;
                OnFinished.Invoke(_current.Name);
                return;
            }
        }
        Apply();
    }

    private void Apply()
    {
        var c = _current!;
        var n = Node;
        var scale = n.Scale;
        var pos = n.AnchoredPosition;
        foreach (var (prop, keys) in c.Tracks)
        {
            float v = AnimationClip.Sample(keys, _time);
            switch (prop)
            {
                case AnimatedProperty.Scale: scale = new Vector2(v, v); break;
                case AnimatedProperty.ScaleX: scale.X = v; break;
                case AnimatedProperty.ScaleY: scale.Y = v; break;
                case AnimatedProperty.PositionX: pos.X = _basePos.X + v; break;
                case AnimatedProperty.PositionY: pos.Y = _basePos.Y + v; break;
                case AnimatedProperty.Rotation: n.Rotation = v; break;
                case AnimatedProperty.Alpha:
                    _group ??= n.GetComponent<CanvasGroup>() ?? n.AddComponent<CanvasGroup>();
                    _group.Alpha = v;
                    break;
            }
        }
        n.Scale = scale;
        n.AnchoredPosition = pos;
    }
}
