/*
 * Checks the game's sounds and fonts: clip lengths, loudness, file types, quiet starts, voice
 * order, name lookup and letter coverage. Clips are fetched by name from GameSounds, and the audio
 * checks read the bytes in FileData. The length readers are also fed small hand-built or cut-off
 * inputs, so their results can be worked out on paper.
 */
using Scopa.Game.Assets;
using Scopa.Game.Assets.Art;

namespace Scopa.Game.Tests.Assets;

[Collection(AssetCollection.Name)]
public class SoundAndFontTests
{
    /// <summary>
    /// Each row is a sound name with its shortest and longest allowed length in seconds. Voices are
    /// added from VoiceClipNames, so a new one is covered without a new row.
    /// </summary>
    public static TheoryData<string, float, float> ExpectedLengths()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var cue in new[] { GameSounds.CardLaid, GameSounds.CardToPile, GameSounds.ClockTick, GameSounds.Drop, GameSounds.ButtonClick })
            data.Add(cue, 0.02f, 0.4f);
        data.Add(GameSounds.YourTurn, 0.3f, 1.5f);
        data.Add(GameSounds.Sweep, 0.5f, 2.5f);
        data.Add(GameSounds.Coin, 0.2f, 1.2f);
        data.Add(GameSounds.Music, 60f, 180f);
        foreach (var voice in GameSounds.VoiceClipNames) data.Add(voice, 0.5f, 3f);
        return data;
    }

    /// <summary>The effects and the spoken phrases sound equally loud: integrated loudness within 2 LU of each other,
    /// true peaks under -1 dBTP.</summary>
    [Fact]
    public void Every_effect_and_phrase_has_one_loudness_and_headroom()
    {
        // ToDictionary throws on a repeated key, so a name listed both as a cue and as a voice
        // fails here.
        var readings = GameSounds.CueNames.Concat(GameSounds.VoiceClipNames).ToDictionary(n => n, n =>
        {
            var (samples, rate) = Scopa.Engine.Audio.Loudness.ReadWav(GameSounds.Get(n).FileData);
            return Scopa.Engine.Audio.Loudness.Measure(samples, rate);
        });
        // The gap between the two extremes bounds every pair: -16 and -18 LUFS pass, -15.5 and -18
        // do not.
        double loudest = readings.Values.Max(r => r.IntegratedLufs), quietest = readings.Values.Min(r => r.IntegratedLufs);
        Assert.True(loudest - quietest <= 2, string.Join(", ", readings.Select(r => $"{r.Key} {r.Value.IntegratedLufs:F1}")));
        Assert.All(readings, r => Assert.True(r.Value.TruePeakDb < -1, $"{r.Key} peaks at {r.Value.TruePeakDb:F1} dBTP"));
    }

    [Theory]
    [MemberData(nameof(ExpectedLengths))]
    public void Every_sound_loads_with_a_length_that_suits_its_use(string name, float min, float max)
    {
        var clip = GameSounds.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.Contains(clip.FileType, new[] { ".wav", ".ogg" });
        Assert.InRange(clip.Duration, min, max);
        // A second request must return the same instance, not load the clip again.
        Assert.Same(clip, GameSounds.Get(name));
    }

    [Fact]
    public void The_short_sounds_are_wav_files_that_start_clean()
    {
        foreach (var name in GameSounds.CueNames.Concat(GameSounds.VoiceClipNames))
        {
            var clip = GameSounds.Get(name);
            Assert.Equal(".wav", clip.FileType);
            var samples = Pcm16(clip.FileData);
            // (their levels: Every_effect_and_phrase_has_one_loudness_and_headroom)
            // no click at the very start: the first sample is near silence
            Assert.True(Math.Abs((int)samples[0]) < 2000, $"{name} starts at {samples[0]}");
        }
    }

    /// <summary>
    /// Walks the chunks of a WAV file to the one named "data" and returns its bytes as 16-bit
    /// samples; throws if there is none.
    /// </summary>
    private static short[] Pcm16(byte[] wav)
    {
        // The first chunk follows the 12 bytes of "RIFF", the size and "WAVE".
        int p = 12;
        while (p + 8 <= wav.Length)
        {
            int size = BitConverter.ToInt32(wav, p + 4);
            if (wav[p] == 'd' && wav[p + 1] == 'a' && wav[p + 2] == 't' && wav[p + 3] == 'a')
            {
                // A declared size that runs past the end of the file is cut to the bytes present,
                // and the division drops an odd last byte.
                var result = new short[Math.Min(size, wav.Length - p - 8) / 2];
                // BlockCopy counts bytes, not array elements, hence the doubled length.
                Buffer.BlockCopy(wav, p + 8, result, 0, result.Length * 2);
                return result;
            }
            // Chunks start on even offsets, so an odd size has one padding byte: size 3 moves on
            // by 8 + 3 + 1 = 12.
            p += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    [Fact]
    public void The_ten_voice_clips_come_in_the_game_screens_order()
    {
        var clips = GameSounds.VoiceClips();
        Assert.Equal(10, clips.Count);
        Assert.Equal("butta_giu_mani", clips[0].Name);
        Assert.Equal("limortaccisui", clips[5].Name);
        Assert.Equal("tankyouverymucth", clips[9].Name);
    }

    /// <summary>
    /// Names must match exactly; an empty name, a path or different casing finds nothing. TryGet
    /// answers false where Get throws.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("nope")]
    [InlineData("../music")]
    [InlineData("MUSIC")]
    public void An_unknown_sound_name_is_not_found(string name)
    {
        Assert.False(GameSounds.TryGet(name, out _));
        Assert.Throws<KeyNotFoundException>(() => GameSounds.Get(name));
    }

    [Fact]
    public void Wav_length_reads_the_data_chunk_and_survives_truncated_files()
    {
        // 8000 Hz mono 16-bit: 16000 bytes a second; 4000 data bytes = 0.25 s, after an extra chunk
        var wav = new List<byte>();
        void Add(string s) => wav.AddRange(System.Text.Encoding.ASCII.GetBytes(s));
        void U32(int v) => wav.AddRange(BitConverter.GetBytes(v));
        void U16(short v) => wav.AddRange(BitConverter.GetBytes(v));
        // The RIFF size counts what follows it: 4 for "WAVE", 24 for the format chunk and 8 for
        // the data header make 36, then 12 for the padded LIST chunk and 4000 data bytes.
        Add("RIFF"); U32(36 + 12 + 4000); Add("WAVE");
        Add("fmt "); U32(16); U16(1); U16(1); U32(8000); U32(16000); U16(2); U16(16);
        Add("LIST"); U32(3); wav.AddRange(new byte[4]); // odd chunk size is padded to even
        Add("data"); U32(4000); wav.AddRange(new byte[4000]);
        var bytes = wav.ToArray();
        Assert.Equal(0.25f, GameSounds.WavSeconds(bytes), 3);
        // Twenty bytes end right after the format chunk's header, before any sample rate, so the
        // length is 0 and nothing is thrown.
        Assert.Equal(0f, GameSounds.WavSeconds(bytes.AsSpan(0, 20)));
        Assert.Equal(0f, GameSounds.WavSeconds("not a wave file"u8));
        Assert.Equal(0f, GameSounds.OggSeconds("OggS but nothing else"u8));
    }

    [Fact]
    public void The_shipped_font_has_every_letter_of_the_four_languages()
    {
        const string letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789" +
                               "ÀÁÂÃÇÈÉÊÌÍÎÑÒÓÔÕÙÚÛÜàáâãçèéêìíîñòóôõùúûüªº¿¡€«»’“”–…";
        foreach (var file in new[] { "NotoSans-Regular.ttf", "NotoSans-Bold.ttf" })
        {
            using var face = CardPainter.LoadTypeface(file);
            Assert.NotEqual("", face.FamilyName);
            // Testing one char at a time is enough because none of these letters needs a surrogate
            // pair.
            var missing = letters.Where(ch => !face.ContainsGlyphs(ch.ToString())).ToArray();
            Assert.True(missing.Length == 0, $"{file} lacks: {new string(missing)}");
        }
    }
}
