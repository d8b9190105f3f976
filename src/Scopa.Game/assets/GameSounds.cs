using System.Buffers.Binary;
using System.Collections.Concurrent;
using Scopa.Engine.Platform;

namespace Scopa.Game.Assets;

/// <summary>
/// The game's sounds, shipped inside the assembly: the table cues, the button click, the coin, the background
/// music and the ten spoken phrases. Clips are read once and shared.
/// </summary>
public static class GameSounds
{
    public const string CardLaid = "card_laid";
    public const string CardToPile = "card_pile";
    public const string YourTurn = "your_turn";
    public const string Sweep = "sweep";
    public const string ClockTick = "clock_tick";
    public const string Drop = "drop";
    public const string ButtonClick = "button_click";
    public const string Coin = "coin";
    public const string Music = "music";

    /// <summary>The spoken phrases, in the order the game screen keeps them.</summary>
    public static IReadOnlyList<string> VoiceClipNames { get; } =
    [
        "butta_giu_mani", "che_zozzeria", "avetevisto_clip", "che_voletechevedica", "io_metemagno",
        "limortaccisui", "maccarone", "mhaiprovocato", "poveraccio", "tankyouverymucth",
    ];

    /// <summary>The cue played when a match is lost.</summary>
    public const string LostMatchVoice = "limortaccisui";

    public static IReadOnlyList<string> CueNames { get; } = [CardLaid, CardToPile, YourTurn, Sweep, ClockTick, Drop, ButtonClick, Coin];

    public static IReadOnlyList<string> Names { get; } = [.. CueNames, Music, .. VoiceClipNames];

    private const string Prefix = "Scopa.Game.assets.sounds.";
    private static readonly ConcurrentDictionary<string, SoundClip> Loaded = new(StringComparer.Ordinal);

    /// <summary>The clip of that name; <see cref="KeyNotFoundException"/> when the game has no such sound.</summary>
    public static SoundClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new KeyNotFoundException($"no sound named '{name}'");

    public static bool TryGet(string name, out SoundClip clip)
    {
        clip = null!;
        if (string.IsNullOrEmpty(name)) return false;
        if (Loaded.TryGetValue(name, out var found)) { clip = found; return true; }
        var loaded = Load(name);
        if (loaded is null) return false;
        clip = Loaded.GetOrAdd(name, loaded);
        return true;
    }

    /// <summary>The ten spoken phrases in order.</summary>
    public static IReadOnlyList<SoundClip> VoiceClips() => VoiceClipNames.Select(Get).ToArray();

    private static SoundClip? Load(string name)
    {
        var asm = typeof(GameSounds).Assembly;
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            using var stream = asm.GetManifestResourceStream(Prefix + name + ext);
            if (stream is null) continue;
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            float seconds = ext == ".wav" ? WavSeconds(bytes) : OggSeconds(bytes);
            return new SoundClip(name, bytes, ext) { Duration = seconds };
        }
        return null;
    }

    /// <summary>Length of a PCM WAV file from its fmt and data chunks; 0 when the file cannot be read.</summary>
    internal static float WavSeconds(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8)) return 0;
        int byteRate = 0;
        for (int p = 12; p + 8 <= wav.Length;)
        {
            var id = wav.Slice(p, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(p + 4, 4));
            if (id.SequenceEqual("fmt "u8) && p + 20 <= wav.Length)
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(p + 16, 4));
            else if (id.SequenceEqual("data"u8))
                return byteRate > 0 ? (float)((double)Math.Min(size, (uint)(wav.Length - p - 8)) / byteRate) : 0;
            if (size > int.MaxValue - 9) return 0;
            p += 8 + (int)size + (int)(size & 1);
        }
        return 0;
    }

    /// <summary>Length of an Ogg Vorbis file: the last page's granule position over the sample rate.</summary>
    internal static float OggSeconds(ReadOnlySpan<byte> ogg)
    {
        int id = ogg.IndexOf("\u0001vorbis"u8);
        if (id < 0 || id + 16 > ogg.Length) return 0;
        int rate = BinaryPrimitives.ReadInt32LittleEndian(ogg.Slice(id + 12, 4));
        int last = ogg.LastIndexOf("OggS"u8);
        if (rate <= 0 || last < 0 || last + 14 > ogg.Length) return 0;
        long granule = BinaryPrimitives.ReadInt64LittleEndian(ogg.Slice(last + 6, 8));
        return granule > 0 ? (float)((double)granule / rate) : 0;
    }
}
