/*
 * Times the headless engine in three separate tests, each on a host of its own, with one text
 * measurer shared by all. Frame and HitTest both build the same scene through Table, while
 * DropDown makes a small one. Each test does its setup and any warm-up first, then hands the
 * repeated work to Measure, which returns the mean time and allocation of a call.
 */
using System.Diagnostics;
using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Layout;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;

namespace Scopa.EngineBench;

/// <summary>
/// Times the engine without a window: a frame (update, layout, draw list) of 1,000 nodes and the bytes it allocates,
/// a hit test among them, and opening a drop-down of 241 options. Run in Release.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A missing, unreadable or non-positive argument gives 3000. It sets the length of the
        // frame test only; the other two use fixed counts.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 3000;
        using var measurer = SkiaTextMeasurer.TryLoadShipped() ?? throw new InvalidOperationException("the shipped fonts were not found");
        Frame(measurer, frames);
        HitTest(measurer);
        DropDown(measurer);
        return 0;
    }

    /// <summary>32 panels, each a row of 24 overlapping cards; every fourth card a button with a caption.</summary>
    private static (HeadlessHost host, int nodes) Table(ITextMeasurer measurer)
    {
        var host = new HeadlessHost(1920, 1080, measurer);
        var can = new Node("can", host.Root).Stretch();
        // Starts at 1 for "can". Each panel adds itself, its row, 24 cards and 6 captions, 32 in
        // all, so 32 panels give 1025. The host's own root is not counted.
        int count = 1;
        for (int p = 0; p < 32; p++)
        {
            var panel = new Node("panel" + p, can);
            panel.SizeDelta = new(300, 200);
            // Five columns 320 apart and rows 150 apart: panel 7 is in column 2 of row 1, at (-60,
            // -300). The panels are 200 high, so neighbouring rows overlap.
            panel.AnchoredPosition = new((p % 5) * 320 - 700, (p / 5) * 150 - 450);
            panel.AddComponent(new Image { Color = new Color(250, 245, 230), CornerRadius = 10, ShadowColor = new Color(0, 0, 0, 80) });
            var row = new Node("row", panel).Stretch();
            // The negative spacing asks for cards 60 wide to overlap their neighbours by 30.
            row.AddComponent(new RowLayout { Spacing = -30 });
            count += 2;
            for (int i = 0; i < 24; i++)
            {
                var c = new Node("c" + i, row);
                c.SizeDelta = new(60, 100);
                c.AddComponent(new Image { Color = Color.White });
                count++;
                // Cards 0, 4, 8, 12, 16 and 20 go on to get a button and a caption.
                if (i % 4 != 0) continue;
                c.AddComponent<Button>();
                new Node("caption", c).Stretch().AddComponent(new Label { Text = "carta " + i, FontSize = 16 });
                count++;
            }
        }
        return (host, count);
    }

    private static void Frame(ITextMeasurer measurer, int frames)
    {
        var (host, nodes) = Table(measurer);
        var list = new DrawList();
        // Picks out the cards by name, as "can" and "caption" also start with c. The loop below
        // steps through this list by 24, so it counts on each panel's 24 cards standing together.
        var cards = host.Root.Descendants(n => n.Name.StartsWith('c') && n.Name != "can" && n.Name != "caption").ToList();
        // Unmeasured frames first, so that compiling and first-use work stay out of the figures.
        for (int i = 0; i < 300; i++) { host.Update(1 / 60.0); host.Render(list); }

        // The same host and list serve both measurements, so the second starts from the state the
        // first left.
        var (still, stillBytes) = Measure(frames, _ => { host.Update(1 / 60.0); host.Render(list); });
        var (moving, movingBytes) = Measure(frames, i =>
        {
            // One card of each panel grows and shrinks: its row is laid out again.
            for (int k = i % 24; k < cards.Count; k += 24) cards[k].Scale = new Vector2(1 + (i & 1) * 0.2f, 1);
            host.Update(1 / 60.0);
            host.Render(list);
        });
        Console.WriteLine($"frame of {nodes} nodes (update + layout + draw list, {list.Count} commands):");
        Console.WriteLine($"  nothing moves:   {still * 1000:0.000} ms, {stillBytes:0} bytes allocated a frame");
        Console.WriteLine($"  32 cards resize: {moving * 1000:0.000} ms, {movingBytes:0} bytes allocated a frame");
    }

    private static void HitTest(ITextMeasurer measurer)
    {
        var (host, nodes) = Table(measurer);
        // Nodes need their places before they can be hit. Doing the layout here also keeps its
        // cost out of the timing.
        host.RunLayout();
        // The points are worked out beforehand, so the timed call only looks one up. The
        // multipliers scatter them over the screen, the same way on every run: point 100 is at
        // (1780, 980).
        var points = Enumerable.Range(0, 1000).Select(i => new Vector2(i * 37 % 1920, i * 53 % 1080)).ToArray();
        var (t, _) = Measure(20_000, i => host.Input.HitTest(points[i % points.Length]));
        Console.WriteLine($"hit test among {nodes} nodes: {t * 1e6:0.0} us");
    }

    private static void DropDown(ITextMeasurer measurer)
    {
        var host = new HeadlessHost(1920, 1080, measurer);
        var n = new Node("paese", new Node("can", host.Root).Stretch());
        n.SizeDelta = new(300, 48);
        var dd = n.AddComponent<Dropdown>();
        dd.AddOptions(Enumerable.Range(0, 241).Select(i => $"Paese {i:000}"));
        dd.SetValueWithoutNotify(200);
        var list = new DrawList();
        host.AdvanceFrames(2);
        // Each round ends with the list hidden and a frame advanced, so the next opening starts
        // from the closed state.
        for (int warm = 0; warm < 5; warm++) { dd.Show(); host.AdvanceFrames(1); host.Render(list); dd.Hide(); host.AdvanceFrames(1); }
        // One call covers two advanced frames, one open and one after closing, but draws only the
        // open one.
        var (open, _) = Measure(50, _ => { dd.Show(); host.AdvanceFrames(1); host.Render(list); dd.Hide(); host.AdvanceFrames(1); });
        // Left open on purpose: the next measurement is of frames with the options showing.
        dd.Show();
        var (frame, _) = Measure(1000, _ => { host.AdvanceFrames(1); host.Render(list); });
        Console.WriteLine($"drop-down of 241 options: open + first frame + close {open * 1000:0.00} ms; a frame while open {frame * 1000:0.000} ms");
    }

    /// <summary>Mean seconds per call and bytes allocated per call on this thread.</summary>
    private static (double Seconds, double Bytes) Measure(int n, Action<int> body)
    {
        // Counts this thread only, so anything the body allocates on another thread is missed. The
        // stopwatch is created after this reading and falls within the total, spread over n calls.
        // n must be above zero, as both results are divided by it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) body(i);
        sw.Stop();
        return (sw.Elapsed.TotalSeconds / n, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n);
    }
}
