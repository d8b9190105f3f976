using System.Diagnostics;
using Scopa.Engine.Localization;
using Scopa.Engine.Settings;
using Scopa.Engine.Web;

// Measures the engine services on the hot paths of the game: a settings change written through to disk, a phrase
// lookup, and the encoding of a form body. Run: dotnet run -c Release --project tools/Scopa.ServicesBench [folder]
string folder = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "scopa-bench-" + Environment.ProcessId);
Directory.CreateDirectory(folder);
try
{
    var store = SettingsStore.Open(Path.Combine(folder, "settings.txt"));
    for (int i = 0; i < 40; i++) store.SetString("key_" + i, "a value of some length, like a score history #" + i);
    Report("settings change written through (40 keys, fsync + rename)", 300, i => store.SetInt("monete", i));

    store.AutoSave = false;
    Report("settings change in memory (AutoSave off)", 200_000, i => store.SetInt("monete", i));
    Report("settings read", 1_000_000, i => store.GetInt("monete"));

    var loc = new Localizer(null, "it");
    var table = new PhraseTable();
    for (int i = 0; i < 300; i++) table.Add("frase_" + i, "Phrase " + i, "Frase " + i, "Frase " + i, "Frase " + i);
    loc.Add(table);
    Report("phrase lookup (300 phrases)", 1_000_000, i => loc.Get("frase_" + (i % 300 == 0 ? 1 : 7)));

    var fields = new FormFields { { "userid", "123generated" }, { "mossa", "07_denar,03_coppe,04_spade," }, { "nome", "Niccolò è qui" } };
    Report("form body encoding (3 fields)", 500_000, _ => fields.ToUrlEncoded());
}
finally
{
    Directory.Delete(folder, recursive: true);
}

static void Report(string what, int n, Action<int> body)
{
    for (int i = 0; i < Math.Min(n, 50); i++) body(i);
    var times = new List<double>();
    for (int round = 0; round < 5; round++)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) body(i);
        times.Add(sw.Elapsed.TotalMilliseconds * 1000 / n);
    }
    times.Sort();
    Console.WriteLine($"{what,-60} median {times[2],10:0.000} µs  (best {times[0]:0.000}, worst {times[4]:0.000})");
}
