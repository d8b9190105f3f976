/*
 * Reads the command line and runs the chosen benchmarks one after another. Main either hands
 * everything after startup-profile to StartupProfile, or loops over the arguments first and only
 * then calls the benches that match the mode. StartupBench runs scopa.dll as a separate process
 * several times, picks one statistics line out of each run's output and prints the median, best
 * and worst of its two figures. Ms and F1 format numbers with a decimal point whatever the
 * machine's culture.
 */
using System.Diagnostics;
using System.Globalization;

namespace Scopa.Bench;

/// <summary>
/// Benchmarks of the engine and the window. "window" needs a display (Xvfb will do); "engine" and "startup" print
/// their figures on any machine ("startup" needs a display too, as it opens the game's window).
/// </summary>
public static class Program
{
    private const string Usage = "usage: scopa-bench [window|engine|startup|match|match4|all] | startup-profile [app options] [--seconds S] [--size WxH]";

    public static int Main(string[] args)
    {
        // Tested before the loop because the words after it are the app's options, and the loop
        // refuses words it does not know.
        if (args.Length > 0 && args[0] == "startup-profile")
        {
            StartupProfile.Run(args[1..]);
            return 0;
        }
        string mode = "all";
        double seconds = 5;
        int width = 1920, height = 1080;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "window" or "engine" or "startup" or "match" or "match4" or "all":
                    mode = args[i];
                    break;
                // A missing, unreadable or non-positive value fails the guard and falls to the
                // default case, so "--seconds 0" prints the usage and returns 2 before any
                // benchmark starts.
                case "--seconds" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0:
                    seconds = s;
                    i++;
                    break;
                // A failed parse has already overwritten width and height, but that path returns 2
                // before they are used.
                case "--size" when i + 1 < args.Length && TryParseSize(args[i + 1], out width, out height):
                    i++;
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (mode is "engine" or "all") EngineBench.Run(seconds);
        if (mode is "window" or "all") WindowBench.Run(width, height, seconds);
        if (mode is "match" or "all") MatchBench.Run(width, height, seconds, "computer2");
        if (mode is "match4" or "all") MatchBench.Run(width, height, seconds, "computer4");
        if (mode is "startup" or "all") StartupBench.Run();
        return 0;
    }

    private static bool TryParseSize(string s, out int w, out int h)
    {
        // Both outputs need a value on every path, as && can skip the parsing. "1280x720" gives
        // 1280 and 720; "1280" and "1280x0" are refused.
        w = h = 0;
        var p = s.Split('x');
        return p.Length == 2 && int.TryParse(p[0], out w) && int.TryParse(p[1], out h) && w > 0 && h > 0;
    }

    internal static string Ms(double seconds) => (seconds * 1000).ToString("F3", CultureInfo.InvariantCulture) + " ms";
    internal static string F1(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
}

/// <summary>Start-up to the first drawn frame of the real game program, over a few runs.</summary>
internal static class StartupBench
{
    /// <summary>The number of milliseconds in a "name: N ms" part of the statistics line.</summary>
    private static double MsIn(string part)
    {
        // Takes the first word after the first colon: "startup to first frame: 412 ms" gives "412
        // ms", then 412.
        var t = part[(part.IndexOf(':') + 1)..].Trim();
        return double.Parse(t.Split(' ')[0], CultureInfo.InvariantCulture);
    }

    public static void Run(int runs = 5)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "scopa.dll");
        var splash = new List<double>();
        var app = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            // A new data folder for each run, so no run starts from files an earlier one left.
            var data = Directory.CreateTempSubdirectory("scopa-bench-");
            try
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { exe, "--data", data.FullName, "--server", UnusedServer.Address(), "--frames", "1", "--stats" }) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                // Standard error is drained while standard output is read to its end; otherwise a
                // child that filled the error pipe would block and both processes would wait
                // forever.
                var err = p.StandardError.ReadToEndAsync();
                string output = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("startup to first frame: ", StringComparison.Ordinal));
                // One run without the line ends the whole benchmark with no medians; the finally
                // block still deletes that run's folder.
                if (line is null)
                {
                    Console.WriteLine($"startup: no figure (exit {p.ExitCode}): {err.Result.Trim()}");
                    return;
                }
                var parts = line.Split(';');
                splash.Add(MsIn(parts[0]));
                app.Add(MsIn(parts[1]));
            }
            finally
            {
                data.Delete(recursive: true);
            }
        }
        // Sorting puts the best first and the worst last; with 5 runs the median is index 2.
        splash.Sort();
        app.Sort();
        Console.WriteLine($"start-up ({runs} runs, from the process start): first drawn frame (the splash) median {splash[runs / 2]:F0} ms " +
                          $"(best {splash[0]:F0}, worst {splash[^1]:F0}); the app's first frame median {app[runs / 2]:F0} ms " +
                          $"(best {app[0]:F0}, worst {app[^1]:F0}) (goal < 1000 ms)");
    }
}
