/*
 * Measures how fast the game's table can be drawn, by running an autoplayed match in a window
 * without a frame limit. After a two-second warm-up, Run times slices of half a second and prints
 * the median and the slowest as frame rates. The last draw list of each slice goes to FillCount,
 * which estimates how many pixels each kind of command covers. Everything the match stores goes to
 * a temporary folder that is deleted at the end.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Scopa.Desktop;
using Scopa.Engine.Hosting;
using Scopa.Engine.Logging;
using Scopa.Engine.Rendering;
using Scopa.Engine.Storage;
using Scopa.Game;

namespace Scopa.Bench;

/// <summary>
/// The game's own screen in the window with vsync off: an autoplayed match (the computer plays every seat, cards fly
/// throughout), so the figure is the frame rate the table can reach, and what one of its frames asks of the
/// rasteriser (pixels covered by each kind of command).
/// </summary>
internal static class MatchBench
{
    public static void Run(int width, int height, double seconds, string seats)
    {
        var data = Directory.CreateTempSubdirectory("scopa-bench-match-");
        // The window and the logs are declared inside the try, so they are disposed before the
        // finally block deletes the folder they may still be using.
        try
        {
            // Both vsync and a target rate would cap the result, so both are off.
            using var window = new DesktopWindow(
                new WindowSettings { Width = width, Height = height, VSync = false, TargetFps = 0, Resizable = false, Title = "scopa-bench" },
                openAudio: false);
            var options = AppOptions.Parse(["--data", data.FullName, "--server", UnusedServer.Address(), "--play", seats, "--autoplay"]);
            var folders = AppFolders.Create(options.DataDir);
            var redactor = new SecretRedactor();
            using var logs = EngineLogging.Create(folders, redactor, LogLevel.Warning);
            var host = new EngineHost(window.Width, window.Height, window.TextMeasurer, window.Audio, window.Platform, logs);
            // Set before Start, which is handed only the host, the options and a logger.
            host.Services.Set(folders);
            host.Services.Set(redactor);
            AppLauncher.Start(host, options, logs.CreateLogger("bench"));
            host.Resize(window.Width, window.Height);

            var clock = Stopwatch.StartNew();
            double last = 0;
            void Frame()
            {
                double now = clock.Elapsed.TotalSeconds;
                // After a stall of 0.6 s the game advances by 0.25 s only, so it falls behind the
                // clock instead of jumping ahead.
                window.Frame(host, Math.Clamp(now - last, 0, 0.25));
                last = now;
            }
            // Let the table deal and the first cards fly before measuring.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 2) Frame();

            var slices = new List<double>();
            var fill = new FillCount();
            // 10 seconds give 20 slices; anything under 2 seconds still gives 3, so there is a
            // median to take.
            int rounds = Math.Max(3, (int)(seconds / 0.5));
            for (int r = 0; r < rounds; r++)
            {
                var sw = Stopwatch.StartNew();
                int n = 0;
                while (sw.Elapsed.TotalSeconds < 0.5)
                {
                    Frame();
                    n++;
                }
                // Divides by the time really elapsed, since the last frame runs past the half
                // second.
                slices.Add(sw.Elapsed.TotalSeconds / n);
                // Sampled after the slice's time has been read, so the counting does not weigh on
                // the figure.
                fill.Add(window.LastList, width, height);
            }
            slices.Sort();
            // Slices hold seconds per frame in rising order, so the last is the slowest. With 20
            // slices, index 10 is the upper of the two middle ones.
            double median = slices[slices.Count / 2];
            Console.WriteLine($"match {seats} autoplayed, window {width}x{height}, vsync off, {rounds} slices of 0.5 s: " +
                              $"median {Program.F1(1 / median)} fps ({Program.Ms(median)} a frame), slowest slice {Program.F1(1 / slices[^1])} fps");
            Console.WriteLine("  " + fill.Summary(width, height));
            // Lists the 25 largest fills of the last frame when the variable is set to 1, to show
            // which items cover the most.
            if (Environment.GetEnvironmentVariable("SCOPA_BENCH_PARTS") == "1" && window.LastList is { } shown)
                foreach (var c in shown.Commands.Where(c => c.Op is DrawOp.FillRect or DrawOp.Image or DrawOp.Shadow)
                             .OrderByDescending(c => Math.Abs(c.Size.X * c.Size.Y)).Take(25))
                    Console.WriteLine($"    {c.Op} {c.Size.X:F0}x{c.Size.Y:F0} at {c.Position.X:F0},{c.Position.Y:F0} alpha {c.Color.A} radius {c.CornerRadius:F0} {(c.Picture is { } p ? $"picture {p.Width}x{p.Height}" : "")}");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>Pixels covered by each kind of command in the sampled frames (screens of the window's size).</summary>
    private sealed class FillCount
    {
        /// <summary>
        /// Sums over all sampled frames; Summary turns them into averages for one frame.
        /// </summary>
        private readonly Dictionary<DrawOp, (double Area, long Count)> _ops = new();
        private int _frames;

        public void Add(DrawList? list, int width, int height)
        {
            if (list is null) return;
            _frames++;
            foreach (ref readonly var c in list.AsSpan())
            {
                if (c.Op is DrawOp.PushClip or DrawOp.PopClip) continue;
                // Text is estimated from its length, not measured: 10 characters at size 20 count
                // as 110 x 28 pixels.
                var size = c.Op == DrawOp.Text ? new System.Numerics.Vector2(c.FontSize * 0.55f * (c.Text?.Length ?? 0), c.FontSize * 1.4f) : c.Size;
                // The spread reaches out on both sides: 90 x 140 with a spread of 10 becomes 110 x
                // 160.
                if (c.Op == DrawOp.Shadow) size += new System.Numerics.Vector2(2 * c.Spread, 2 * c.Spread);
                // One command counts for at most one screen. Position and clipping are ignored, so
                // an item partly outside the window counts in full up to that cap.
                double a = Math.Min(Math.Abs(size.X * size.Y), (double)width * height);
                _ops.TryGetValue(c.Op, out var v);
                _ops[c.Op] = (v.Area + a, v.Count + 1);
            }
        }

        public string Summary(int width, int height)
        {
            if (_frames == 0) return "no frame sampled";
            // Multiplying by the frames makes each ratio an average: 1.50 means one and a half
            // windows of pixels per frame. The command count is a whole-number division, so 50
            // commands in 20 frames print as 2.
            double screen = (double)width * height * _frames;
            return "a frame covers " + string.Join(", ", _ops.OrderByDescending(o => o.Value.Area).Select(o =>
                $"{o.Key} {o.Value.Area / screen:F2} screens in {o.Value.Count / _frames} commands"));
        }
    }
}
