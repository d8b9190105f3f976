using System.Diagnostics;
using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;

namespace Scopa.Bench;

/// <summary>
/// Engine update and layout of 1,000 nodes a frame, with no window: 50 panels of 19 children (images and labels)
/// under one scene. Measured three ways: nothing moves, every panel moves (its subtree is laid out again), and every
/// node moves.
/// </summary>
internal static class EngineBench
{
    public static void Run(double seconds)
    {
        using var measurer = SkiaTextMeasurer.TryLoadShipped() ?? throw new InvalidOperationException("the shipped fonts were not found");
        var host = new EngineHost(1920, 1080, measurer);
        var scene = host.Root.CreateChild("bench");
        scene.Stretch();
        var panels = new List<Node>();
        var all = new List<Node>();
        for (int p = 0; p < 50; p++)
        {
            var panel = scene.CreateChild($"panel{p}");
            panel.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            panel.Pivot = new Vector2(0, 1);
            panel.SizeDelta = new Vector2(360, 200);
            panel.AddComponent<Image>().CornerRadius = 12;
            panels.Add(panel);
            all.Add(panel);
            for (int c = 0; c < 19; c++)
            {
                var child = panel.CreateChild($"c{c}");
                child.SetAnchors(new Vector2(c / 19f, 0.2f), new Vector2((c + 1) / 19f, 0.8f));
                if (c % 3 == 0)
                {
                    var l = child.AddComponent<Label>();
                    l.Text = "Scopa " + c;
                    l.FontSize = 16;
                }
                else
                {
                    child.AddComponent<Image>();
                }
                all.Add(child);
            }
        }
        int nodes = all.Count;
        var list = new DrawList();

        double t = 0;
        // Each frame is the engine's update followed by its draw list: transforms are worked out lazily, so the
        // draw list is what makes every node's layout count.
        void Frame()
        {
            host.Update(1 / 60.0);
            list.Clear();
            host.Render(list);
        }
        var idle = Time(Frame, seconds);
        var panelsMoving = Time(() =>
        {
            t += 1 / 60.0;
            for (int i = 0; i < panels.Count; i++)
                panels[i].AnchoredPosition = new Vector2((i % 5) * 380 + 10 + (float)Math.Sin(t + i) * 8, -(i / 5) * 100 - 10);
            Frame();
        }, seconds);
        var allMoving = Time(() =>
        {
            t += 1 / 60.0;
            for (int i = 0; i < all.Count; i++) all[i].Rotation = (float)Math.Sin(t + i) * 2;
            Frame();
        }, seconds);
        var updateOnly = Time(() => host.Update(1 / 60.0), seconds);

        Console.WriteLine($"engine update + layout + draw list of {nodes} nodes a frame ({list.Count} draw commands; goal < 1 ms):");
        Console.WriteLine($"  nothing moves:        {Program.Ms(idle)}");
        Console.WriteLine($"  50 panels move:       {Program.Ms(panelsMoving)}");
        Console.WriteLine($"  every node turns:     {Program.Ms(allMoving)}");
        Console.WriteLine($"  update alone, nothing moves: {Program.Ms(updateOnly)}");
    }

    /// <summary>Mean seconds of one call over about <paramref name="seconds"/>, after a warm-up.</summary>
    private static double Time(Action frame, double seconds)
    {
        for (int i = 0; i < 200; i++) frame();
        var sw = Stopwatch.StartNew();
        int n = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            frame();
            n++;
        }
        return sw.Elapsed.TotalSeconds / n;
    }
}
