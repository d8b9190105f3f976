using System.Buffers.Binary;

namespace Scopa.Engine.Audio;

/// <summary>The loudness of a clip: integrated loudness (EBU R128 / ITU-R BS.1770, LUFS) and true peak (dBTP).</summary>
public readonly record struct LoudnessReading(double IntegratedLufs, double TruePeakDb, double Seconds);

/// <summary>
/// Measures integrated loudness the EBU R128 way: the signal through the K-weighting filter, mean square over
/// 400 ms blocks that overlap by three quarters, an absolute gate at −70 LUFS and a relative one 10 LU under the
/// blocks that passed. A clip shorter than one block is measured as one block of its own length, so a click is
/// judged by the energy it has while it sounds, not diluted by silence. The true peak comes from the signal
/// oversampled four times.
/// </summary>
public static class Loudness
{
    /// <summary>Reads a 16-bit PCM WAV file into samples (channels averaged) and its sample rate.</summary>
    /// <exception cref="InvalidDataException">Not a 16-bit PCM WAV.</exception>
    public static (float[] Samples, int Rate) ReadWav(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file");
        int channels = 0, rate = 0, bits = 0;
        for (int p = 12; p + 8 <= wav.Length;)
        {
            var id = wav.Slice(p, 4);
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(p + 4, 4)), (uint)(wav.Length - p - 8));
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(wav.Slice(p + 8, 2)) != 1) throw new InvalidDataException("not PCM");
                channels = BinaryPrimitives.ReadInt16LittleEndian(wav.Slice(p + 10, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(p + 12, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(wav.Slice(p + 22, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bits != 16 || channels <= 0 || rate <= 0) throw new InvalidDataException("not 16-bit PCM");
                int frames = size / (2 * channels);
                var samples = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                        sum += BinaryPrimitives.ReadInt16LittleEndian(wav.Slice(p + 8 + (i * channels + c) * 2, 2)) / 32768f;
                    samples[i] = sum / channels;
                }
                return (samples, rate);
            }
            p += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>A mono 16-bit PCM WAV file of the samples, clipped to full scale.</summary>
    public static byte[] WriteWav(ReadOnlySpan<float> samples, int rate)
    {
        var bytes = new byte[44 + samples.Length * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples.Length * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768, 32767));
        return bytes;
    }

    public static LoudnessReading Measure(ReadOnlySpan<float> samples, int rate) =>
        new(Integrated(samples, rate), TruePeak(samples), (double)samples.Length / rate);

    /// <summary>Integrated loudness in LUFS; −∞ for silence.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int rate)
    {
        var k = KWeighted(samples, rate);
        int block = (int)Math.Round(rate * 0.4), step = (int)Math.Round(rate * 0.1);
        var powers = new List<double>();
        if (k.Length <= block) powers.Add(MeanSquare(k, 0, k.Length));
        else
            for (int start = 0; start + block <= k.Length; start += step) powers.Add(MeanSquare(k, start, block));
        var loud = powers.Where(z => Lufs(z) > -70).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double relative = Lufs(loud.Average()) - 10;
        var gated = loud.Where(z => Lufs(z) > relative).ToList();
        return Lufs(gated.Count > 0 ? gated.Average() : loud.Average());
    }

    /// <summary>The highest sample of the signal oversampled four times (windowed sinc), in dB of full scale.</summary>
    public static double TruePeak(ReadOnlySpan<float> samples)
    {
        const int Phases = 4, Half = 16;
        double peak = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(samples[i]));
            for (int ph = 1; ph < Phases; ph++)
            {
                double t = (double)ph / Phases, sum = 0;
                for (int j = -Half + 1; j <= Half; j++)
                {
                    int n = i + j;
                    if (n < 0 || n >= samples.Length) continue;
                    double x = j - t;
                    double sinc = Math.Sin(Math.PI * x) / (Math.PI * x);
                    double window = 0.5 + 0.5 * Math.Cos(Math.PI * x / Half);
                    sum += samples[n] * sinc * window;
                }
                peak = Math.Max(peak, Math.Abs(sum));
            }
        }
        return peak > 0 ? 20 * Math.Log10(peak) : double.NegativeInfinity;
    }

    static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    static double MeanSquare(double[] x, int start, int count)
    {
        if (count <= 0) return 0;
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += x[i] * x[i];
        return sum / count;
    }

    /// <summary>The K-weighting of BS.1770: a high shelf near 1.7 kHz, then a high pass near 38 Hz, for any rate.</summary>
    static double[] KWeighted(ReadOnlySpan<float> samples, int rate)
    {
        double k = Math.Tan(Math.PI * 1681.974450955533 / rate), q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        k = Math.Tan(Math.PI * 38.13547087602444 / rate);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        var highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        var y = new double[samples.Length];
        for (int i = 0; i < samples.Length; i++) y[i] = highPass.Next(shelf.Next(samples[i]));
        return y;
    }

    sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        double x1, x2, y1, y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }
}
