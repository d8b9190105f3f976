using Scopa.Engine.Platform;

namespace Scopa.Engine.Headless;

/// <summary>What a <see cref="RecordingAudioBackend"/> was asked to do.</summary>
public enum AudioCall { Play, Stop, SetVolume }

/// <summary>One call on a <see cref="RecordingAudioBackend"/>: the handle, the clip's name, the volume and loop flag.</summary>
public readonly record struct AudioEvent(AudioCall Call, int Handle, string Clip, float Volume, bool Loop);

/// <summary>
/// An <see cref="IAudioBackend"/> that plays nothing and records every call, for tests. A sound counts as playing
/// until it is stopped, until <see cref="Finish"/> ends it, or, when a clock is given, until its clip's duration has
/// passed on that clock (a looped sound plays until stopped).
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private sealed record Voice(SoundClip Clip, bool Loop, double StartedAt)
    {
        public float Volume { get; set; }
    }

    private readonly Func<double>? _clock;
    private readonly List<AudioEvent> _events = [];
    private readonly Dictionary<int, Voice> _voices = [];
    private int _nextHandle = 1;

    /// <summary>A recorder; <paramref name="clock"/> (seconds, e.g. a headless host's virtual time) ends sounds by their duration.</summary>
    public RecordingAudioBackend(Func<double>? clock = null)
    {
        _clock = clock;
    }

    /// <summary>Every call in order.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>The names of the clips played, in order.</summary>
    public IReadOnlyList<string> Played => _events.Where(e => e.Call == AudioCall.Play).Select(e => e.Clip).ToArray();

    /// <summary>The names of the clips playing now.</summary>
    public IReadOnlyList<string> NowPlaying => _voices.Where(v => Alive(v.Value)).Select(v => v.Value.Clip.Name).ToArray();

    /// <summary>The volume a playing sound was last given; null when the handle is not playing.</summary>
    public float? VolumeOf(int handle) => _voices.TryGetValue(handle, out var v) && Alive(v) ? v.Volume : null;

    /// <summary>Forgets the recorded calls (sounds playing keep playing).</summary>
    public void ClearEvents() => _events.Clear();

    public int Play(SoundClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int handle = _nextHandle++;
        _voices[handle] = new Voice(clip, loop, _clock?.Invoke() ?? 0) { Volume = volume };
        _events.Add(new AudioEvent(AudioCall.Play, handle, clip.Name, volume, loop));
        return handle;
    }

    public void Stop(int handle)
    {
        string name = _voices.TryGetValue(handle, out var v) ? v.Clip.Name : "";
        _voices.Remove(handle);
        _events.Add(new AudioEvent(AudioCall.Stop, handle, name, 0, false));
    }

    public bool IsPlaying(int handle) => _voices.TryGetValue(handle, out var v) && Alive(v);

    public void SetVolume(int handle, float volume)
    {
        if (!_voices.TryGetValue(handle, out var v)) return;
        v.Volume = volume;
        _events.Add(new AudioEvent(AudioCall.SetVolume, handle, v.Clip.Name, volume, v.Loop));
    }

    /// <summary>Ends a sound as if it had played to its end.</summary>
    public void Finish(int handle) => _voices.Remove(handle);

    private bool Alive(Voice v) =>
        v.Loop || _clock is null || v.Clip.Duration <= 0 || _clock() - v.StartedAt < v.Clip.Duration;
}
