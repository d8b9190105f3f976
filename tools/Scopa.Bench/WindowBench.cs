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
        Measure(() => direct.Draw(0), 0.5);
        Measure(() => { HandList(list, items, card, 0); window.Present(list); }, 0.5);
        Measure(() => engine.Frame(window, 1 / 60.0), 0.5);

        double t = 0;
        var d = Measure(() => direct.Draw(t += 1 / 60.0), seconds);
        t = 0;
        var h = Measure(() => { HandList(list, items, card, t += 1 / 60.0); window.Present(list); }, seconds);
        var e = Measure(() => engine.Frame(window, 1 / 60.0), seconds);

        Console.WriteLine($"window {width}x{height}, {BenchScene.Total} nodes on screen, vsync off, {seconds:F0} s per path:");
        Console.WriteLine($"  raylib calls directly:         {Program.F1(d.Fps)} fps ({Program.Ms(d.FrameSeconds)} a frame)");
        Console.WriteLine($"  draw list through our renderer: {Program.F1(h.Fps)} fps ({Program.Ms(h.FrameSeconds)} a frame)");
        Console.WriteLine($"  engine scene (update+layout+draw): {Program.F1(e.Fps)} fps ({Program.Ms(e.FrameSeconds)} a frame), " +
                          $"{e.FrameSeconds / d.FrameSeconds:F2} x the direct frame (goals: >= 60 fps, <= 2 x)");
    }

    private readonly record struct Result(double Fps, double FrameSeconds);

    private static Result Measure(Action frame, double seconds)
    {
        var sw = Stopwatch.StartNew();
        int n = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            frame();
            n++;
        }
        double s = sw.Elapsed.TotalSeconds;
        return new Result(n / s, s / n);
    }

    /// <summary>The benchmark frame as draw commands, built by hand.</summary>
    private static void HandList(DrawList list, List<BenchItem> items, Picture card, double t)
    {
        list.Clear();
        list.ClearColor = new Color(22, 92, 58);
        foreach (var item in items)
        {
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
