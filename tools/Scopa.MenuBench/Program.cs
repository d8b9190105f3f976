using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Text;
using Scopa.Game;
using Scopa.Game.Lobby;

// Times the menu screen headless at 1920 x 1080 with the shipped font: the app's cold start to the menu's first
// frame and to its whole background, the rebuild of the menu after a match, and one frame of the menu (update,
// layout and draw list).
var dir = Directory.CreateTempSubdirectory("scopa-menubench-").FullName;
try
{
    string fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    var measurer = new SkiaTextMeasurer(Path.Combine(fonts, "NotoSans-Regular.ttf"), Path.Combine(fonts, "NotoSans-Bold.ttf"));
    var host = new HeadlessHost(1920, 1080, measurer, loggerFactory: NullLoggerFactory.Instance);

    var sw = Stopwatch.StartNew();
    ScopaApp.Start(host, new AppOptions { DataDir = dir });
    host.AdvanceFrames(1);
    Console.WriteLine($"cold start to the menu's first frame: {sw.Elapsed.TotalMilliseconds:F0} ms");
    // The background's pattern and fans are drawn on worker threads and come a few frames later.
    while (NetworkManager.Of(host)?.View.backdrop is { Ready: false } && sw.Elapsed.TotalSeconds < 10)
    {
        Thread.Sleep(1);
        host.AdvanceFrames(1);
    }
    Console.WriteLine($"cold start to the whole background shown: {sw.Elapsed.TotalMilliseconds:F0} ms");
    NetworkManager.Of(host)?.finita_presentazione();

    var rebuilds = new List<double>();
    for (int i = 0; i < 30; i++)
    {
        sw.Restart();
        host.Scenes.Load(ScopaApp.MenuScene);
        host.AdvanceFrames(1);
        rebuilds.Add(sw.Elapsed.TotalMilliseconds);
    }
    rebuilds.Sort();
    Console.WriteLine($"menu rebuilt after a match: median {rebuilds[rebuilds.Count / 2]:F2} ms, worst {rebuilds[^1]:F2} ms");

    var list = new DrawList();
    const int frames = 1200;
    sw.Restart();
    for (int i = 0; i < frames; i++)
    {
        host.Update(1.0 / 60);
        list.Clear();
        host.Render(list);
    }
    Console.WriteLine($"menu frame (update, layout, draw list): {sw.Elapsed.TotalMilliseconds / frames:F3} ms, {list.Count} draw commands");
}
finally
{
    try { Directory.Delete(dir, true); } catch (IOException) { }
}
