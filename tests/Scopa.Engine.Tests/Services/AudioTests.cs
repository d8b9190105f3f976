/*
 * Checks sound from file to playback: reading lengths out of WAV and Ogg headers, finding clips by
 * name, mixing volumes per channel, and the recording backend that stands in for a sound device.
 * Wav and Ogg build small files in memory, so each expected length follows from the sample counts
 * passed in. The mixer test reads its results from the recorder, which keeps the volume last set
 * for each playing sound. A last test covers the headless platform, which records requests instead
 * of carrying them out.
 */
using System.Buffers.Binary;
using Scopa.Engine.Audio;
using Scopa.Engine.Headless;
using Scopa.Engine.Platform;

namespace Scopa.Engine.Tests.Services;

public sealed class AudioTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A PCM WAV of <paramref name="samples"/> silent 16-bit mono samples, with an extra chunk before "data".</summary>
    internal static byte[] Wav(int samples, int rate = 8000, bool listChunk = true)
    {
        var ms = new MemoryStream();
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); ms.Write(b); }
        void U16(ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); ms.Write(b); }
        ms.Write("RIFF"u8); U32(0); ms.Write("WAVE"u8);
        ms.Write("fmt "u8); U32(16); U16(1); U16(1); U32((uint)rate); U32((uint)rate * 2); U16(2); U16(16);
        // The chunk declares 3 bytes but takes up 4, since RIFF chunks start at even positions. A
        // reader that forgets the padding byte misses the "data" chunk that follows.
        if (listChunk) { ms.Write("LIST"u8); U32(3); ms.Write("abc"u8); ms.WriteByte(0); } // odd size, padded
        ms.Write("data"u8); U32((uint)samples * 2); ms.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    /// <summary>Two Ogg pages: a Vorbis identification header, and a last page whose granule is <paramref name="granule"/>.</summary>
    private static byte[] Ogg(long granule, uint rate, bool opus = false)
    {
        var ms = new MemoryStream();
        byte[] ident = opus
            ? [.. "OpusHead"u8, 1, 2, 0x38, 0x01, .. BitConverter.GetBytes(rate), 0, 0, 0]
            : [1, .. "vorbis"u8, 0, 0, 0, 0, 2, .. BitConverter.GetBytes(rate), .. new byte[15]];
        // The body is written as one segment with a one-byte length, so it must stay below 255
        // bytes. The 12 zero bytes cover serial number, sequence number and checksum, so these
        // pages suit only a reader that doesn't verify them.
        void Page(long g, byte[] body)
        {
            ms.Write("OggS"u8); ms.WriteByte(0); ms.WriteByte(0);
            ms.Write(BitConverter.GetBytes(g)); ms.Write(new byte[12]);
            ms.WriteByte(1); ms.WriteByte((byte)body.Length); ms.Write(body);
        }
        Page(0, ident);
        Page(granule, new byte[10]);
        return ms.ToArray();
    }

    /// <summary>
    /// In the "cut short" row the header still promises 16000 data bytes but 8000 remain, and the
    /// length follows the bytes present: 0.5 seconds. Unknown, broken or empty data gives 0 instead
    /// of an exception, and the type is matched without regard to case.
    /// </summary>
    public static TheoryData<string, byte[], string, float> Lengths => new()
    {
        { "wav 1 s", Wav(8000), ".wav", 1f },
        { "wav 0.25 s, no extra chunk", Wav(2000, listChunk: false), ".wav", 0.25f },
        { "wav cut short", Wav(8000)[..^8000], ".wav", 0.5f },
        { "vorbis 2 s", Ogg(88200, 44100), ".ogg", 2f },
        { "opus 1 s after pre-skip", Ogg(48000 + 312, 48000, opus: true), ".OGG", 1f },
        { "not a wav", "RIFFxxxxJUNK"u8.ToArray(), ".wav", 0f },
        { "empty", [], ".ogg", 0f },
        { "mp3", [1, 2, 3], ".mp3", 0f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Sound_lengths_come_from_the_headers(string what, byte[] data, string type, float seconds)
    {
        // The text only labels the row in the test results; the discard marks the parameter as
        // used.
        _ = what;
        Assert.Equal(seconds, SoundLength.Seconds(data, type), 3);
    }

    /// <summary>
    /// "carta" exists in both places with different lengths: 4000 samples in the folder and 1 in
    /// the resources. The 0.5 seconds therefore prove that the folder is searched first.
    /// </summary>
    [Fact]
    public void Clips_load_by_name_from_the_folder_then_from_embedded_resources_and_are_kept()
    {
        Directory.CreateDirectory(_dir.File("voci"));
        File.WriteAllBytes(_dir.File("carta.wav"), Wav(4000));
        File.WriteAllBytes(_dir.File(Path.Combine("voci", "scopa.wav")), Wav(8000));
        var lib = new SoundLibrary(_dir.Path, [new ResourceAssembly(("Scopa.Game.assets.sounds.beep.wav", Wav(1000))), new ResourceAssembly(("Other.carta.wav", Wav(1)))]);

        var carta = lib.Get("carta");
        Assert.Equal(("carta", ".wav", 0.5f), (carta.Name, carta.FileType, carta.Duration));
        Assert.Same(carta, lib.Get("carta"));
        Assert.Equal(1f, lib.Get("voci/scopa").Duration);

        // A resource is found by the end of its dotted name, "beep" plus the extension; 1000
        // samples / 8000 = 0.125 seconds.
        var embedded = lib.Get("beep");
        Assert.Equal(".wav", embedded.FileType);
        Assert.Equal(0.125f, embedded.Duration);

        Assert.Null(lib.TryGet("missing"));
        Assert.Null(lib.TryGet("../outside"));
        Assert.Throws<FileNotFoundException>(() => lib.Get("missing"));
    }

    /// <summary>An assembly that holds only the given embedded resources.</summary>
    private sealed class ResourceAssembly(params (string Name, byte[] Data)[] resources) : System.Reflection.Assembly
    {
        public override string[] GetManifestResourceNames() => resources.Select(r => r.Name).ToArray();

        /// <summary>
        /// Each call opens a new stream, so a caller may dispose the one it got. An unknown name
        /// gives null, as with a real assembly.
        /// </summary>
        public override Stream? GetManifestResourceStream(string name) =>
            resources.Where(r => r.Name == name).Select(r => new MemoryStream(r.Data)).FirstOrDefault();
    }

    /// <summary>
    /// What the backend gets is the sound's own volume times the channel's, or 0 while the channel
    /// is muted. For the music that is 0.8 * 0.5 = 0.4. Both factors are kept apart, so unmuting
    /// brings back 0.4.
    /// </summary>
    [Fact]
    public void Mute_and_volume_act_per_channel_and_reach_sounds_already_playing()
    {
        var rec = new RecordingAudioBackend();
        var mixer = new AudioMixer(rec);
        var clip = new SoundClip("musica", [], ".ogg");
        int music = mixer.Play(clip, AudioChannel.Music, 0.8f, loop: true);
        int effect = mixer.Channel(AudioChannel.Effects).Play(new SoundClip("carta", [], ".wav"), 1f, false);

        mixer.SetVolume(AudioChannel.Music, 0.5f);
        Assert.Equal(0.4f, rec.VolumeOf(music)!.Value, 5);
        Assert.Equal(1f, rec.VolumeOf(effect));

        mixer.SetMuted(AudioChannel.Music, true);
        Assert.Equal(0f, rec.VolumeOf(music));
        Assert.True(rec.IsPlaying(music)); // muted, not stopped: it picks up where it is
        int late = mixer.Play(clip, AudioChannel.Music, 1f, loop: false);
        Assert.Equal(0f, rec.VolumeOf(late));

        mixer.SetMuted(AudioChannel.Music, false);
        Assert.Equal(0.4f, rec.VolumeOf(music)!.Value, 5);
        // This overload takes the id of one sound and replaces its own 0.8, giving 1 * 0.5; the
        // channel's volume stays.
        mixer.SetVolume(music, 1f);
        Assert.Equal(0.5f, rec.VolumeOf(music));

        // Channel volumes are held between 0 and 1: 7 becomes 1, and NaN becomes silence.
        mixer.SetVolume(AudioChannel.Effects, 7f);
        Assert.Equal(1f, mixer.GetVolume(AudioChannel.Effects));
        mixer.SetVolume(AudioChannel.Effects, float.NaN);
        Assert.Equal(0f, rec.VolumeOf(effect));

        mixer.StopAll(AudioChannel.Music);
        Assert.Equal(["carta"], rec.NowPlaying);
        // Played is a history in starting order and keeps stopped sounds, unlike NowPlaying.
        Assert.Equal(["musica", "carta", "musica"], rec.Played);
    }

    /// <summary>
    /// The clock is the variable now, so the test moves time by assignment. A sound of 0.5 seconds
    /// started at 10 still plays at 10.49 and has ended at exactly 10.5.
    /// </summary>
    [Fact]
    public void The_recorder_ends_sounds_by_their_length_on_its_clock_except_loops()
    {
        double now = 10;
        var rec = new RecordingAudioBackend(() => now);
        var half = new SoundClip("mezzo", [], ".wav") { Duration = 0.5f };
        int once = rec.Play(half, 1f, loop: false);
        int looped = rec.Play(half, 1f, loop: true);
        // This clip has no length to end by, so it plays on until Finish is called.
        int unknown = rec.Play(new SoundClip("x", [], ".wav"), 1f, false);
        now = 10.49;
        Assert.True(rec.IsPlaying(once));
        now = 10.5;
        Assert.False(rec.IsPlaying(once));
        Assert.True(rec.IsPlaying(looped));
        Assert.True(rec.IsPlaying(unknown));
        rec.Finish(unknown);
        rec.Stop(looped);
        Assert.Empty(rec.NowPlaying);
        // Only the explicit Stop is logged; neither running out nor Finish adds an event.
        Assert.Equal([AudioCall.Play, AudioCall.Play, AudioCall.Play, AudioCall.Stop], rec.Events.Select(e => e.Call));
    }

    /// <summary>
    /// Links and screenshots are recorded even when the call returns false, so a test can see what
    /// was asked for apart from whether it succeeded.
    /// </summary>
    [Fact]
    public void The_headless_platform_records_links_keeps_the_clipboard_and_reports_its_language()
    {
        var p = new HeadlessPlatformServices("it");
        IPlatformServices platform = p;
        Assert.Equal("it", platform.SystemLanguage);
        Assert.True(platform.OpenUrl("https://example.org/scopa"));
        p.CanOpenUrls = false;
        Assert.False(platform.OpenUrl("https://example.org/page"));
        Assert.Equal(["https://example.org/scopa", "https://example.org/page"], p.OpenedUrls);
        platform.SetClipboardText("Niccolò");
        Assert.Equal("Niccolò", platform.GetClipboardText());
        Assert.False(platform.SaveScreenshot("a.png"));
        p.ScreenshotWriter = _ => true;
        Assert.True(platform.SaveScreenshot("b.png"));
        Assert.Equal(["a.png", "b.png"], p.ScreenshotRequests);
        Assert.False(p.QuitRequested);
        platform.Quit();
        Assert.True(p.QuitRequested);
    }
}
