using Scopa.Engine.Platform;

namespace Scopa.Engine.Widgets;

/// <summary>
/// Plays sounds through the host's audio backend: <see cref="Play"/> (re)starts <see cref="Clip"/>,
/// <see cref="PlayOneShot"/> plays a clip over whatever plays, <see cref="Mute"/> silences without stopping.
/// Sounds stop when the component is hidden or destroyed.
/// </summary>
public sealed class SoundPlayer : Scene.Component
{
    private int _handle;
    private readonly List<int> _oneShots = new();
    private bool _mute;
    private float _volume = 1;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Start <see cref="Clip"/> when the component becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0, 1); ApplyVolume(); }
    }

    public bool Mute
    {
        get => _mute;
        set { if (_mute == value) return; _mute = value; ApplyVolume(); }
    }

    private float Effective => _mute ? 0 : _volume;

    /// <summary>True while the main clip plays (also while muted).</summary>
    public bool IsPlaying => _handle != 0 && Node.Host is { } h && h.Audio.IsPlaying(_handle);

    public void Play()
    {
        if (Clip is null || Node.Host is not { } h) return;
        if (_handle != 0) h.Audio.Stop(_handle);
        _handle = h.Audio.Play(Clip, Effective, Loop);
    }

    public void PlayOneShot(SoundClip clip, float volumeScale = 1)
    {
        if (clip is null || Node.Host is not { } h) return;
        _oneShots.RemoveAll(x => !h.Audio.IsPlaying(x));
        _oneShots.Add(h.Audio.Play(clip, Effective * Math.Clamp(volumeScale, 0, 1), false));
    }

    public void Stop()
    {
        if (Node.Host is not { } h) return;
        if (_handle != 0) h.Audio.Stop(_handle);
        _handle = 0;
        foreach (var x in _oneShots) h.Audio.Stop(x);
        _oneShots.Clear();
    }

    private void ApplyVolume()
    {
        if (_handle != 0 && Node?.Host is { } h) h.Audio.SetVolume(_handle, Effective);
    }

    protected internal override void OnEnable() { if (PlayOnEnable) Play(); }
    protected internal override void OnDisable() => Stop();
}
