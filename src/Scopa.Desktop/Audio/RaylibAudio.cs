using System.Diagnostics;
using Raylib_cs;
using Scopa.Engine.Platform;

namespace Scopa.Desktop.Audio;

/// <summary>
/// Sounds through raylib's audio device. Each play is its own voice (an alias of the decoded clip), so a clip can
/// overlap itself. Where no sound device opens, every call still works: plays are timed by the clip's length and
/// <see cref="IsPlaying"/> answers as if they were heard.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class Clip
    {
        public Sound Sound;
        public bool Loaded;
        public double Seconds;
    }

    private sealed class Voice
    {
        public required Clip Clip;
        public Sound Alias;
        public bool HasAlias;
        public bool Loop;
        public double EndsAt;
    }

    private readonly Dictionary<SoundClip, Clip> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private readonly Func<double> _now;
    private int _nextHandle = 1;

    public bool DeviceReady { get; }

    /// <param name="openDevice">False to stay silent whatever the machine has.</param>
    /// <param name="clock">Seconds from any fixed point; the real clock by default.</param>
    public RaylibAudio(bool openDevice = true, Func<double>? clock = null)
    {
        if (clock is null)
        {
            var sw = Stopwatch.StartNew();
            clock = () => sw.Elapsed.TotalSeconds;
        }
        _now = clock;
        if (!openDevice || !SoundDevices.AnyPresent()) return;
        Raylib.InitAudioDevice();
        DeviceReady = Raylib.IsAudioDeviceReady();
    }

    private double Now => _now();

    public int Play(SoundClip clip, float volume, bool loop)
    {
        var c = Decode(clip);
        var v = new Voice { Clip = c, Loop = loop, EndsAt = Now + c.Seconds };
        if (DeviceReady && c.Loaded)
        {
            v.Alias = Raylib.LoadSoundAlias(c.Sound);
            v.HasAlias = true;
            Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(v.Alias);
        }
        int handle = _nextHandle++;
        _voices[handle] = v;
        return handle;
    }

    public void Stop(int handle)
    {
        if (!_voices.Remove(handle, out var v)) return;
        Release(v);
    }

    public bool IsPlaying(int handle)
    {
        if (!_voices.TryGetValue(handle, out var v)) return false;
        if (v.Loop) return true;
        if (v.HasAlias) return Raylib.IsSoundPlaying(v.Alias);
        return Now < v.EndsAt;
    }

    public void SetVolume(int handle, float volume)
    {
        if (_voices.TryGetValue(handle, out var v) && v.HasAlias)
            Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Once a frame: restarts looping voices that reached their end and frees finished ones.</summary>
    public void Update()
    {
        foreach (var (h, v) in _voices)
        {
            bool playing = v.HasAlias ? Raylib.IsSoundPlaying(v.Alias) : Now < v.EndsAt;
            if (playing) continue;
            if (v.Loop)
            {
                v.EndsAt = Now + v.Clip.Seconds;
                if (v.HasAlias) Raylib.PlaySound(v.Alias);
            }
            else
            {
                _finished.Add(h);
            }
        }
        foreach (var h in _finished)
        {
            Release(_voices[h]);
            _voices.Remove(h);
        }
        _finished.Clear();
    }

    private Clip Decode(SoundClip clip)
    {
        if (_clips.TryGetValue(clip, out var c)) return c;
        c = new Clip { Seconds = clip.Duration };
        if (clip.FileData.Length > 0 && (clip.FileType is ".wav" or ".ogg"))
        {
            var wave = Raylib.LoadWaveFromMemory(clip.FileType, clip.FileData);
            if (wave.SampleCount > 0 && wave.SampleRate > 0)
            {
                c.Seconds = (double)wave.SampleCount / wave.SampleRate;
                if (DeviceReady)
                {
                    c.Sound = Raylib.LoadSoundFromWave(wave);
                    c.Loaded = c.Sound.FrameCount > 0;
                }
            }
            Raylib.UnloadWave(wave);
        }
        _clips[clip] = c;
        return c;
    }

    private static void Release(Voice v)
    {
        if (!v.HasAlias) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
        v.HasAlias = false;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var c in _clips.Values)
            if (c.Loaded) Raylib.UnloadSound(c.Sound);
        _clips.Clear();
        if (DeviceReady) Raylib.CloseAudioDevice();
    }
}

/// <summary>Whether the machine offers any sound output at all, checked before the audio device is opened.</summary>
internal static class SoundDevices
{
    /// <summary>
    /// On Linux: an ALSA playback device, or a PulseAudio or PipeWire server of the user. Elsewhere the device is
    /// always tried. (Opening a device on a machine with none only fills the console with the sound library's errors.)
    /// </summary>
    public static bool AnyPresent()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
