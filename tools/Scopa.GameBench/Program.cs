/*
 * Each match gets its own host, data directory and seed, and adds its frame times to three lists
 * shared by the whole run, which Describe reduces to the printed summaries. The text measurer and
 * the draw list are reused from match to match. Game time advances by a fixed 1/60 s a frame while
 * a stopwatch takes the real cost, so play doesn't wait for the clock.
 */
using System.Diagnostics;
using System.Globalization;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Text;
using Scopa.Game;

// Plays whole matches against the computer headless, the computer playing sud too, at a window size, and times
// every frame of the game screen (update, layout and the draw list), separately for the frames in which cards fly.
//   dotnet run -c Release --project tools/Scopa.GameBench -- [--players 2|4] [--size WxH] [--matches N]
int players = 2, width = 1920, height = 1080, matches = 3;
// Stopping before the last argument guarantees that args[++i] exists; an option given last,
// without a value, is ignored.
for (int i = 0; i < args.Length - 1; i++)
{
    switch (args[i])
    {
        case "--players": players = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--size":
            var wh = args[++i].Split('x');
            width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            break;
        case "--matches": matches = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
    }
}

string fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
// Without fonts beside the binary, five levels up from bin/<configuration>/<framework> reaches the
// repository root and the game's own assets.
if (!File.Exists(Path.Combine(fonts, "NotoSans-Regular.ttf")))
    fonts = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Scopa.Game/assets/fonts"));
using var measurer = new SkiaTextMeasurer(Path.Combine(fonts, "NotoSans-Regular.ttf"), Path.Combine(fonts, "NotoSans-Bold.ttf"));
var all = new List<double>();
var flying = new List<double>();
var steady = new List<double>();
var list = new DrawList();
double virtualSeconds = 0;
for (int m = 0; m < matches; m++)
{
    string data = Path.Combine(Path.GetTempPath(), "scopa-gamebench-" + Guid.NewGuid().ToString("N"));
    var host = new HeadlessHost(width, height, measurer);
    // Seeds 100, 101, 102 and so on give each match its own seed, the same ones in every run.
    host.Setup().RandomSeed = 100 + m;
    ScopaApp.Start(host, new AppOptions { DataDir = data, Play = players == 4 ? "computer4" : "computer2", Autoplay = true });
    var sw = new Stopwatch();
    // The cap is 24,000 frames, 400 s of game time, so a match that never yields a result still
    // ends.
    for (int f = 0; f < 60 * 400 && GameManager.Of(host)?.Result is null; f++)
    {
        sw.Restart();
        host.Update(1.0 / 60);
        host.Render(list);
        double ms = sw.Elapsed.TotalMilliseconds;
        all.Add(ms);
        // Read after the stopwatch, so this lookup isn't timed; the count is the one left by this
        // frame's update.
        if (GameManager.Of(host) is { CardsInFlight: > 0 }) flying.Add(ms);
        // After the first deal is on the table: the deck art is drawn by then.
        if (f > 60 * 7) steady.Add(ms);
        if (ms > 15 && Environment.GetEnvironmentVariable("SCOPA_BENCH_SLOW") is not null)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "slow frame {0:F1} ms at {1:F2} s (deal {2}, result {3})", ms, host.Clock.Time, GameManager.Of(host)?.numero_di_mano, GameManager.Of(host)?.Result is not null));
    }
    virtualSeconds += host.Clock.Time;
    try { Directory.Delete(data, true); } catch (IOException) { }
}

static string Describe(List<double> ms)
{
    if (ms.Count == 0) return "none";
    var sorted = ms.OrderBy(x => x).ToArray();
    // Truncates to an index: of 4 samples, P(0.5) takes sorted[2], the upper middle one. Min keeps
    // q = 1 inside the array.
    double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    return string.Format(CultureInfo.InvariantCulture, "{0} frames, mean {1:F3} ms, median {2:F3} ms, 99th percentile {3:F3} ms, worst {4:F1} ms",
        ms.Count, ms.Average(), P(0.5), P(0.99), sorted[^1]);
}

Console.WriteLine($"{matches} matches, {players} players, {width}x{height}, {virtualSeconds / matches:F1} s of play each");
// Only the first match's five opening frames are dropped, since the list runs on across matches.
Console.WriteLine("every frame:      " + Describe(all.Skip(5).ToList()));
Console.WriteLine("frames with cards in flight: " + Describe(flying));
Console.WriteLine("after the first deal: " + Describe(steady));
// Average throws on an empty list, hence the 0. A mean of 2.5 ms prints as 15.0%.
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "a 60 fps frame lasts 16.7 ms; the game screen's own work takes {0:F1}% of it in flight",
    flying.Count == 0 ? 0 : 100 * flying.Average() / 16.667));
