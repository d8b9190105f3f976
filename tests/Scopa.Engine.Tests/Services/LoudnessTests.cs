using Scopa.Engine.Audio;

namespace Scopa.Engine.Tests.Services;

/// <summary>The loudness meter against the reference values of BS.1770: a 1 kHz sine reads its RMS level less
/// 0.691 dB plus the K-weighting's lift at 1 kHz; a sine sampled off its crests reads its true crest.</summary>
public class LoudnessTests
{
    static float[] Sine(double freq, double amplitude, int rate, double seconds, double phase = 0) =>
        Enumerable.Range(0, (int)(rate * seconds)).Select(i => (float)(amplitude * Math.Sin(2 * Math.PI * freq * i / rate + phase))).ToArray();

    [Theory]
    [InlineData(48000, 1.0, -3.01)]
    [InlineData(48000, 0.1, -23.01)]
    [InlineData(22050, 0.1, -23.01)]
    public void A_sine_at_1_kHz_reads_its_reference_loudness(int rate, double amplitude, double lufs)
    {
        var r = Loudness.Measure(Sine(997, amplitude, rate, 3), rate);
        Assert.InRange(r.IntegratedLufs, lufs - 0.15, lufs + 0.15);
    }

    [Fact]
    public void Silence_after_a_sound_is_gated_out_and_silence_alone_reads_minus_infinity()
    {
        var tone = Sine(997, 0.1, 48000, 2);
        var padded = tone.Concat(new float[48000 * 4]).ToArray();
        // Without the gates the four silent seconds would take it down by 4.8 LU; the blocks astride the end take a little.
        Assert.InRange(Loudness.Integrated(padded, 48000), -23.6, -22.9);
        Assert.True(double.IsNegativeInfinity(Loudness.Integrated(new float[48000], 48000)));
    }

    [Fact]
    public void The_true_peak_finds_the_crest_between_samples_and_a_wav_round_trips()
    {
        // A quarter of the sample rate with a 45° phase: every sample lies at 0.707 of the crest.
        var s = Sine(12000, 0.5, 48000, 0.5, Math.PI / 4);
        Assert.InRange(s.Max(), 0.35f, 0.36f);
        Assert.InRange(Loudness.TruePeak(s), -6.5, -5.7);
        var (back, rate) = Loudness.ReadWav(Loudness.WriteWav(s, 48000));
        Assert.Equal(48000, rate);
        Assert.Equal(s.Length, back.Length);
        Assert.InRange(back.Zip(s).Max(p => Math.Abs(p.First - p.Second)), 0, 1e-4);
        Assert.Throws<InvalidDataException>(() => Loudness.ReadWav(new byte[20]));
    }
}
