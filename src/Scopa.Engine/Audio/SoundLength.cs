using System.Buffers.Binary;

namespace Scopa.Engine.Audio;

/// <summary>Reads the length in seconds of a WAV or Ogg (Vorbis, Opus) file from its headers, without decoding it.</summary>
public static class SoundLength
{
    /// <summary>The length in seconds, or 0 when the bytes are not a WAV or Ogg file this reader understands.</summary>
    public static float Seconds(ReadOnlySpan<byte> data, string fileType) =>
        fileType.ToLowerInvariant() switch
        {
            ".wav" => Wav(data),
            ".ogg" => Ogg(data),
            _ => 0f,
        };

    private static float Wav(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8)) return 0f;
        uint byteRate = 0;
        int pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= d.Length)
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(body + 8, 4));
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate == 0) return 0f;
                // A streamed file may say 0 or more than it holds; the bytes present are what plays.
                long available = d.Length - body;
                long bytes = size == 0 || size > available ? available : size;
                return (float)((double)bytes / byteRate);
            }
            long next = (long)body + size + (size & 1);
            if (next > d.Length) break;
            pos = (int)next;
        }
        return 0f;
    }

    private static float Ogg(ReadOnlySpan<byte> d)
    {
        // First page: 27-byte header, the segment table, then the codec's identification packet.
        if (d.Length < 28 || !d[..4].SequenceEqual("OggS"u8)) return 0f;
        int segments = d[26];
        int packet = 27 + segments;
        if (packet + 19 > d.Length) return 0f;
        double rate;
        long preSkip = 0;
        if (d[packet] == 1 && d.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            if (packet + 16 > d.Length) return 0f;
            rate = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(packet + 12, 4));
        }
        else if (d.Slice(packet, 8).SequenceEqual("OpusHead"u8))
        {
            rate = 48000;
            preSkip = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(packet + 10, 2));
        }
        else return 0f;
        if (rate <= 0) return 0f;
        // The last page's granule position counts the samples of the whole stream.
        for (int i = d.Length - 27; i >= 0; i--)
        {
            if (d[i] != (byte)'O' || !d.Slice(i, 4).SequenceEqual("OggS"u8)) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(d.Slice(i + 6, 8));
            if (granule <= 0) return 0f;
            return (float)(Math.Max(0, granule - preSkip) / rate);
        }
        return 0f;
    }
}
