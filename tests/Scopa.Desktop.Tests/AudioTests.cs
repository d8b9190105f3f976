/*
 * Exercises RaylibAudio with no device opened, so that whether a handle is playing depends on the
 * clip's length and on a clock the test supplies. The tests move that clock by hand, call Update
 * as time passes and ask IsPlaying. Clips are short WAV files built in memory by Wav, or data that
 * cannot be decoded.
 */
using Scopa.Desktop.Audio;
using Scopa.Engine.Platform;

namespace Scopa.Desktop.Tests;

public class AudioTests
{
    /// <summary>A mono 16-bit WAV file of the given length in seconds, silent.</summary>
    private static byte[] Wav(double seconds, int rate = 8000)
    {
        int frames = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The size field counts what follows it: 36 bytes of header plus two per frame. Half a
        // second at 8000 Hz is 4000 frames, 8044 bytes in all. The u8 literals are written as raw
        // bytes, without the length prefix BinaryWriter puts before a string.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2); w.Write(new byte[frames * 2]);
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void WithoutADeviceAPlayLastsAsLongAsTheClip()
    {
        double now = 0;
        var audio = new RaylibAudio(openDevice: false, clock: () => now);
        var clip = new SoundClip("tick", Wav(0.5), ".wav");
        int a = audio.Play(clip, 1, loop: false);
        int b = audio.Play(clip, 0.5f, loop: false);
        Assert.NotEqual(a, b);
        Assert.True(audio.IsPlaying(a));
        now = 0.4;
        audio.Update();
        Assert.True(audio.IsPlaying(b));
        // Both plays use the same clip, so stopping b must go by its handle and leave a to run out
        // at 0.5.
        audio.Stop(b);
        Assert.False(audio.IsPlaying(b));
        now = 0.6;
        audio.Update();
        Assert.False(audio.IsPlaying(a));
    }

    [Fact]
    public void ALoopPlaysUntilStopped()
    {
        double now = 0;
        var audio = new RaylibAudio(openDevice: false, clock: () => now);
        int h = audio.Play(new SoundClip("music", Wav(0.25), ".wav"), 1, loop: true);
        // Ten steps of 0.1 s make one second, four times the clip's length.
        for (int i = 0; i < 10; i++)
        {
            now += 0.1;
            audio.Update();
        }
        Assert.True(audio.IsPlaying(h));
        audio.Stop(h);
        Assert.False(audio.IsPlaying(h));
    }

    [Fact]
    public void BrokenOrUnknownClipsAndHandlesAreHarmless()
    {
        var audio = new RaylibAudio(openDevice: false, clock: () => 0);
        int h = audio.Play(new SoundClip("junk", [1, 2, 3, 4, 5], ".wav"), 1, false);
        Assert.False(audio.IsPlaying(h));
        // These are well-formed WAV bytes under an .mp3 extension, and the play must count as over
        // at once.
        int m = audio.Play(new SoundClip("mp3", Wav(0.1), ".mp3"), 1, false);
        Assert.False(audio.IsPlaying(m));
        audio.Stop(12345);
        audio.SetVolume(12345, 2);
        Assert.False(audio.IsPlaying(-1));
        audio.Update();
    }

    [Fact]
    public void AKnownDurationServesWhenTheClipCannotBeDecoded()
    {
        double now = 0;
        var audio = new RaylibAudio(openDevice: false, clock: () => now);
        int h = audio.Play(new SoundClip("x", [], ".ogg") { Duration = 1 }, 1, false);
        Assert.True(audio.IsPlaying(h));
        now = 1.5;
        // No Update comes before this check, so IsPlaying has to consult the clock itself.
        Assert.False(audio.IsPlaying(h));
    }
}
