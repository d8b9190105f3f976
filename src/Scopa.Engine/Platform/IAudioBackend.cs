namespace Scopa.Engine.Platform;

/// <summary>A sound as the bytes of a WAV or OGG file; backends decode it once and keep it.</summary>
public sealed class SoundClip
{
    public string Name { get; }
    public byte[] FileData { get; }
    /// <summary>".wav" or ".ogg".</summary>
    public string FileType { get; }
    /// <summary>Length in seconds, when known (0 otherwise).</summary>
    public float Duration { get; init; }

    public SoundClip(string name, byte[] fileData, string fileType)
    {
        Name = name;
        FileData = fileData;
        FileType = fileType;
    }

    public static SoundClip FromFile(string path) =>
        new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), Path.GetExtension(path).ToLowerInvariant());
}

/// <summary>
/// Plays sounds. Where the machine has no sound device the desktop backend stays silent but every call still
/// works (a play returns a handle; IsPlaying answers false once the clip's duration has passed).
/// </summary>
public interface IAudioBackend
{
    int Play(SoundClip clip, float volume, bool loop);
    void Stop(int handle);
    bool IsPlaying(int handle);
    void SetVolume(int handle, float volume);
}
