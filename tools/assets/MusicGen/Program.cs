// MusicGen: writes the table's background music as a 16-bit mono WAV that loops without a seam.
// A slow 6/8 piece for plucked strings in A minor: bass on the strong beats, guitar arpeggios, a mandolin-like
// melody with four variations over one eight-bar progression. Plucks are Karplus–Strong strings; a small
// feedback-delay reverb finishes it. Everything that rings past the end is folded back onto the start, so the
// last sample leads straight into the first.
//   dotnet run -c Release --project tools/assets/MusicGen -- OUT.wav

const int Rate = 22050;
const double Bar = 2.4;                 // one 6/8 bar: six eighths at 150 eighths a minute
const double Eighth = Bar / 6;
string outPath = args.Length > 0 ? args[0] : "music.wav";

// chords of the eight-bar progression as MIDI notes (root for the bass, then the triad)
int[][] chords =
[
    [45, 57, 60, 64], // Am
    [50, 57, 62, 65], // Dm
    [43, 55, 59, 62], // G
    [48, 55, 60, 64], // C
    [41, 57, 60, 65], // F
    [50, 57, 62, 65], // Dm
    [40, 56, 59, 64], // E
    [45, 57, 60, 64], // Am
];
// melody: per bar six eighths, 0 = rest, negative = hold the previous note
int[][] tune =
[
    [76, 0, 74, 72, -1, 71], [69, -1, 0, 74, 72, 74], [71, -1, 67, 74, -1, 71], [72, -1, -1, 0, 67, 69],
    [72, 0, 71, 69, -1, 72], [74, -1, 72, 69, 71, 72], [71, -1, 68, 64, -1, 68], [69, -1, -1, -1, 0, 0],
];

int bars = chords.Length * 4;
double length = bars * Bar;
int n = (int)(length * Rate);
var mix = new double[n + Rate * 4];
var rng = new Random(7);

for (int b = 0; b < bars; b++)
{
    int section = b / chords.Length;
    var chord = chords[b % chords.Length];
    double t0 = b * Bar;
    // bass on beats one and four
    Pluck(mix, t0, chord[0], 0.55, 0.996, 1.6);
    Pluck(mix, t0 + 3 * Eighth, chord[0] + (section % 2 == 1 ? 7 : 0), 0.4, 0.996, 1.2);
    // arpeggio: up and down the chord, softer in the first pass
    int[] order = section == 2 ? [1, 2, 3, 2, 3, 2] : [1, 2, 3, 2, 1, 2];
    for (int e = 0; e < 6; e++)
        Pluck(mix, t0 + e * Eighth + rng.NextDouble() * 0.008, chord[order[e]], section == 0 ? 0.16 : 0.2, 0.993, 1.0);
    // melody enters in the second pass, an octave up in the third, sparse again in the fourth
    if (section == 0) continue;
    var bar = tune[b % tune.Length];
    for (int e = 0; e < 6; e++)
    {
        int note = bar[e];
        if (note <= 0) continue;
        if (section == 3 && e % 3 != 0) continue;
        int shift = section == 2 ? 12 : 0;
        int hold = 1;
        while (e + hold < 6 && bar[e + hold] == -1) hold++;
        double start = t0 + e * Eighth;
        double amp = section == 2 ? 0.2 : 0.26;
        // a mandolin's tremolo on long notes, a single pluck on short ones
        int strokes = hold >= 2 ? hold * 3 : 1;
        for (int k = 0; k < strokes; k++)
            Pluck(mix, start + k * Eighth / 3, note + shift, amp * (k == 0 ? 1 : 0.55), 0.990, 0.7);
    }
}

// fold the ringing tail back onto the start: the piece loops with no seam
for (int i = n; i < mix.Length; i++) mix[i - n] += mix[i];
var dry = mix[..n];
var wet = Reverb(dry);
double peak = 1e-9;
for (int i = 0; i < n; i++)
{
    wet[i] = 0.78 * dry[i] + 0.32 * wet[i];
    peak = Math.Max(peak, Math.Abs(wet[i]));
}
double gain = 0.5 / peak; // about −6 dB under full scale: it plays under the other sounds
using (var f = File.Create(outPath))
using (var w = new BinaryWriter(f))
{
    w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVE"u8);
    w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
    w.Write("data"u8); w.Write(n * 2);
    for (int i = 0; i < n; i++) w.Write((short)Math.Clamp(wet[i] * gain * 32767, -32768, 32767));
}
Console.WriteLine($"{outPath}: {length:F1} s, {bars} bars");

void Pluck(double[] buf, double start, int midi, double amp, double decay, double seconds)
{
    double freq = 440 * Math.Pow(2, (midi - 69) / 12.0);
    int period = Math.Max(2, (int)Math.Round(Rate / freq));
    var line = new double[period];
    for (int i = 0; i < period; i++) line[i] = rng.NextDouble() * 2 - 1;
    // soften the attack: a plucked nylon string rather than a harsh one
    for (int pass = 0; pass < 2; pass++)
        for (int i = 1; i < period; i++) line[i] = 0.5 * (line[i] + line[i - 1]);
    int s0 = (int)(start * Rate), len = (int)(seconds * Rate);
    for (int i = 0; i < len && s0 + i < buf.Length; i++)
    {
        int j = i % period, k = (i + 1) % period;
        double v = line[j];
        line[j] = decay * 0.5 * (line[j] + line[k]);
        double env = i > len - 2000 ? (len - i) / 2000.0 : 1; // no clicks at the cut
        buf[s0 + i] += amp * v * env;
    }
}

double[] Reverb(double[] x)
{
    // four feedback combs and two all-passes, run twice round the loop so the wet signal is circular too
    int[] combs = [1116, 1188, 1277, 1356];
    double[] y = new double[x.Length];
    foreach (int d in combs)
    {
        var buf = new double[d];
        int p = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < x.Length; i++)
            {
                double o = buf[p];
                buf[p] = x[i] + o * 0.8;
                p = (p + 1) % d;
                if (pass == 1) y[i] += o * 0.25;
            }
    }
    foreach (int d in new[] { 556, 441 })
    {
        var buf = new double[d];
        int p = 0;
        var z = new double[y.Length];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < y.Length; i++)
            {
                double b = buf[p];
                double o = -y[i] + b;
                buf[p] = y[i] + b * 0.5;
                p = (p + 1) % d;
                if (pass == 1) z[i] = o;
            }
        y = z;
    }
    return y;
}
