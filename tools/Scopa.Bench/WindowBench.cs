using System.Diagnostics;
using System.Numerics;
using Scopa.Desktop;
using Scopa.Desktop.Rendering;
using Scopa.Engine.Rendering;

namespace Scopa.Bench;

/// <summary>
/// Frames per second of the window with vsync off, in one run and one window: the benchmark scene through the
/// engine (update, layout, draw list, our renderer), the same frame as a hand-built draw list through our renderer,
/// and the same frame drawn with raylib's calls directly.
/// </summary>
internal static class WindowBench
{
    public static void Run(int width, int height, double seconds)
    {
        using var window = new DesktopWindow(
            new WindowSettings { Width = width, Height = height, VSync = false, TargetFps = 0, Resizable = false, Title = "scopa-bench" },
            openAudio: false);
        var items = BenchScene.Build(width, height);
        var card = BenchScene.CardPicture();

        using var direct = new DirectFrame(items, card, FontFiles.Find(FontFiles.Regular));
        var list = new DrawList();
        var engine = new EngineFrame(items, card, window.TextMeasurer, width, height);

        // Warm up each path (textures, text runs, JIT) before measuring.
        double td = 0, th = 0;
        Action directFrame = () => direct.Draw(td += 1 / 60.0);
        Action handFrame = () => { HandList(list, items, card, th += 1 / 60.0, null); window.Present(list); };
        Action engineFrame = () => engine.Frame(window, 1 / 60.0);
        foreach (var f in new[] { directFrame, handFrame, engineFrame }) Slice(f, 0.5);

        // The machine may be busy with other work: the paths take turns in short slices and each figure is the
        // median of its slices, so a burst of load cannot favour one path.
        int rounds = Math.Max(3, (int)(seconds / 0.5));
        var d = new List<double>(); var h = new List<double>(); var e = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            d.Add(Slice(directFrame, 0.5));
            h.Add(Slice(handFrame, 0.5));
            e.Add(Slice(engineFrame, 0.5));
        }
        double dm = Median(d), hm = Median(h), em = Median(e);

        Console.WriteLine($"window {width}x{height}, {BenchScene.Total} nodes on screen, vsync off, {rounds} interleaved slices of 0.5 s per path (medians):");
        Console.WriteLine($"  raylib calls directly:              {Program.F1(1 / dm)} fps ({Program.Ms(dm)} a frame)");
        Console.WriteLine($"  draw list through our renderer:     {Program.F1(1 / hm)} fps ({Program.Ms(hm)} a frame)");
        Console.WriteLine($"  engine scene (update+layout+draw):  {Program.F1(1 / em)} fps ({Program.Ms(em)} a frame), " +
                          $"{em / dm:F2} x the direct frame (goals: >= 60 fps, <= 2 x)");
        if (Environment.GetEnvironmentVariable("SCOPA_BENCH_PARTS") == "1")
        {
            foreach (var kind in Enum.GetValues<ItemKind>())
            {
                var only = new List<double>();
                for (int i = 0; i < 3; i++) only.Add(Slice(() => { HandList(list, items, card, th += 1 / 60.0, kind); window.Present(list); }, 0.5));
                Console.WriteLine($"    only {kind,-6} through our renderer: {Program.Ms(Median(only))} a frame");
            }
            var empty = new List<double>();
            for (int i = 0; i < 3; i++) empty.Add(Slice(() => { list.Clear(); window.Present(list); }, 0.5));
            Console.WriteLine($"    an empty frame (clear and present): {Program.Ms(Median(empty))} a frame");
            // Four full-screen backdrops: at their own size on whole pixels they are sampled texel for pixel; moved by
            // half a pixel they are filtered.
            var backdrop = new Picture(width, height);
            backdrop.Pixels.AsSpan().Fill(200);
            for (int i = 3; i < backdrop.Pixels.Length; i += 4) backdrop.Pixels[i] = 255;
            void Backdrops(bool exact)
            {
                list.Clear();
                for (int i = 0; i < 4; i++) list.Image(backdrop, new Vector2(exact ? 0 : 0.5f, 0), new Vector2(width, height), Color.White);
                window.Present(list);
            }
            var exactList = new List<double>();
            var filtered = new List<double>();
            for (int i = 0; i < 5; i++)
            {
                exactList.Add(Slice(() => Backdrops(true), 0.5));
                filtered.Add(Slice(() => Backdrops(false), 0.5));
            }
            Console.WriteLine($"    four full-screen backdrops: texel for pixel {Program.Ms(Median(exactList))}, filtered {Program.Ms(Median(filtered))} a frame");
        }
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    /// <summary>Runs frames for about <paramref name="seconds"/>; the mean seconds of one frame.</summary>
    private static double Slice(Action frame, double seconds)
    {
        var sw = Stopwatch.StartNew();
        int n = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            frame();
            n++;
        }
        return sw.Elapsed.TotalSeconds / n;
    }

    /// <summary>The benchmark frame as draw commands, built by hand.</summary>
    private static void HandList(DrawList list, List<BenchItem> items, Picture card, double t, ItemKind? only)
    {
        list.Clear();
        list.ClearColor = new Color(22, 92, 58);
        foreach (var item in items)
        {
            if (only is { } k && item.Kind != k) continue;
            var (p, rot) = BenchScene.Pose(item, t);
            switch (item.Kind)
            {
                case ItemKind.Panel: list.FillRect(p, item.Size, item.Color, 0, 21); break;
                case ItemKind.Card: list.Image(card, p, item.Size, item.Color, rot); break;
                case ItemKind.Label: list.Text(item.Text, p, 22, item.Color); break;
            }
        }
    }
}
