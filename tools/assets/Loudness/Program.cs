// Measures the game's WAV sounds (integrated loudness, true peak) and, with "match", brings them to one loudness.
//   dotnet run --project tools/assets/Loudness -- measure src/Scopa.Game/assets/sounds
//   dotnet run --project tools/assets/Loudness -- match src/Scopa.Game/assets/sounds [--target LUFS] [NAME.wav ...]
// "match" scales every clip (or only the clips named) to the target (default: the loudest target at which every clip keeps its true peak
// under -1.5 dBTP, at most -16 LUFS) and writes it back as 16-bit mono PCM at its own rate.
using System.Globalization;
using Scopa.Engine.Audio;

var inv = CultureInfo.InvariantCulture;
if (args.Length < 2 || args[0] is not ("measure" or "match"))
{
    Console.Error.WriteLine("usage: Loudness measure|match DIR [--target LUFS] [NAME.wav ...]");
    return 2;
}
string dir = args[1];
double? wanted = null;
var names = new HashSet<string>(StringComparer.Ordinal);
for (int i = 2; i < args.Length; i++)
{
    if (args[i] == "--target" && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, inv, out double t)) { wanted = t; i++; }
    else names.Add(args[i]);
}
var files = Directory.GetFiles(dir, "*.wav").Where(f => names.Count == 0 || names.Contains(Path.GetFileName(f)))
    .OrderBy(f => f, StringComparer.Ordinal).ToList();
var clips = new List<(string Path, float[] Samples, int Rate, LoudnessReading Reading)>();
foreach (var file in files)
{
    try
    {
        var (samples, rate) = Loudness.ReadWav(File.ReadAllBytes(file));
        clips.Add((file, samples, rate, Loudness.Measure(samples, rate)));
    }
    catch (InvalidDataException e) { Console.Error.WriteLine($"{Path.GetFileName(file)}: {e.Message}"); }
}
Print(clips.Select(c => (Path.GetFileName(c.Path), c.Reading)));
if (args[0] == "measure") return 0;

const double PeakCeiling = -1.5;
double target = wanted ?? Math.Min(-16, clips.Min(c => c.Reading.IntegratedLufs + PeakCeiling - c.Reading.TruePeakDb));
Console.WriteLine($"target {target.ToString("F1", inv)} LUFS");
var after = new List<(string, LoudnessReading)>();
foreach (var (path, samples, rate, reading) in clips)
{
    float gain = (float)Math.Pow(10, (target - reading.IntegratedLufs) / 20);
    var scaled = samples.Select(s => s * gain).ToArray();
    var bytes = Loudness.WriteWav(scaled, rate);
    File.WriteAllBytes(path, bytes);
    var (again, r) = Loudness.ReadWav(bytes);
    after.Add((Path.GetFileName(path), Loudness.Measure(again, r)));
}
Print(after);
return 0;

void Print(IEnumerable<(string Name, LoudnessReading R)> rows)
{
    var list = rows.ToList();
    Console.WriteLine("| clip | seconds | integrated LUFS | true peak dBTP |");
    Console.WriteLine("|---|---|---|---|");
    foreach (var (name, r) in list)
        Console.WriteLine($"| {name} | {r.Seconds.ToString("F2", inv)} | {r.IntegratedLufs.ToString("F1", inv)} | {r.TruePeakDb.ToString("F1", inv)} |");
    var finite = list.Where(x => double.IsFinite(x.R.IntegratedLufs)).ToList();
    if (finite.Count > 0)
        Console.WriteLine($"spread {(finite.Max(x => x.R.IntegratedLufs) - finite.Min(x => x.R.IntegratedLufs)).ToString("F1", inv)} LU, highest peak {list.Max(x => x.R.TruePeakDb).ToString("F1", inv)} dBTP");
}
