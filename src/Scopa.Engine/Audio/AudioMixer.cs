using Scopa.Engine.Platform;

namespace Scopa.Engine.Audio;

/// <summary>The two kinds of sound, each with its own mute and volume.</summary>
public enum AudioChannel
{
    /// <summary>Background music, usually looped.</summary>
    Music,
    /// <summary>Card sounds, voices, clicks.</summary>
    Effects,
}

/// <summary>
/// Mute and volume for music and effects over an <see cref="IAudioBackend"/>. A sound plays at its own volume times
/// its channel's; muting a channel silences its sounds without stopping them, so music picks up where it is when
/// unmuted. Changes reach sounds already playing. The mixer is itself an <see cref="IAudioBackend"/> playing on
/// <see cref="AudioChannel.Effects"/>; <see cref="Channel"/> gives a backend for either channel, for a sound
/// player that takes a backend.
/// </summary>
public sealed class AudioMixer : IAudioBackend
{
    private sealed class Voice(AudioChannel channel, float volume)
    {
        public AudioChannel Channel { get; } = channel;
        public float Volume { get; set; } = volume;
    }

    private readonly IAudioBackend _backend;
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly float[] _volume = [1f, 1f];
    private readonly bool[] _muted = [false, false];

    /// <summary>A mixer playing through <paramref name="backend"/>; both channels start unmuted at full volume.</summary>
    public AudioMixer(IAudioBackend backend)
    {
        _backend = backend ?? throw new ArgumentNullException(nameof(backend));
    }

    /// <summary>True when the channel is muted.</summary>
    public bool IsMuted(AudioChannel channel) => _muted[(int)channel];

    /// <summary>Mutes or unmutes a channel, including its sounds already playing.</summary>
    public void SetMuted(AudioChannel channel, bool muted)
    {
        if (_muted[(int)channel] == muted) return;
        _muted[(int)channel] = muted;
        Refresh(channel);
    }

    /// <summary>The channel's volume, 0 to 1.</summary>
    public float GetVolume(AudioChannel channel) => _volume[(int)channel];

    /// <summary>Sets the channel's volume (clamped to 0-1), including its sounds already playing.</summary>
    public void SetVolume(AudioChannel channel, float volume)
    {
        volume = Clamp(volume);
        if (_volume[(int)channel] == volume) return;
        _volume[(int)channel] = volume;
        Refresh(channel);
    }

    /// <summary>Plays <paramref name="clip"/> on <paramref name="channel"/> at <paramref name="volume"/> (0-1); a handle.</summary>
    public int Play(SoundClip clip, AudioChannel channel, float volume = 1f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Prune();
        var voice = new Voice(channel, Clamp(volume));
        int handle = _backend.Play(clip, Effective(voice), loop);
        _voices[handle] = voice;
        return handle;
    }

    /// <summary>Plays on the effects channel.</summary>
    public int Play(SoundClip clip, float volume, bool loop) => Play(clip, AudioChannel.Effects, volume, loop);

    public void Stop(int handle)
    {
        _voices.Remove(handle);
        _backend.Stop(handle);
    }

    public bool IsPlaying(int handle) => _backend.IsPlaying(handle);

    /// <summary>Sets one sound's own volume; its channel's volume and mute still apply.</summary>
    public void SetVolume(int handle, float volume)
    {
        if (!_voices.TryGetValue(handle, out var voice)) { _backend.SetVolume(handle, Clamp(volume)); return; }
        voice.Volume = Clamp(volume);
        _backend.SetVolume(handle, Effective(voice));
    }

    /// <summary>Stops every sound of a channel.</summary>
    public void StopAll(AudioChannel channel)
    {
        foreach (var (h, v) in _voices.ToArray())
            if (v.Channel == channel) Stop(h);
    }

    /// <summary>A backend whose plays go to <paramref name="channel"/>.</summary>
    public IAudioBackend Channel(AudioChannel channel) => new ChannelView(this, channel);

    private float Effective(Voice v) => _muted[(int)v.Channel] ? 0f : v.Volume * _volume[(int)v.Channel];

    private void Refresh(AudioChannel channel)
    {
        Prune();
        foreach (var (h, v) in _voices)
            if (v.Channel == channel) _backend.SetVolume(h, Effective(v));
    }

    private void Prune()
    {
        foreach (var h in _voices.Keys.ToArray())
            if (!_backend.IsPlaying(h)) _voices.Remove(h);
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private sealed class ChannelView(AudioMixer mixer, AudioChannel channel) : IAudioBackend
    {
        public int Play(SoundClip clip, float volume, bool loop) => mixer.Play(clip, channel, volume, loop);
        public void Stop(int handle) => mixer.Stop(handle);
        public bool IsPlaying(int handle) => mixer.IsPlaying(handle);
        public void SetVolume(int handle, float volume) => mixer.SetVolume(handle, volume);
    }
}
