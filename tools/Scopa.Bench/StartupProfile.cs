/*
 * Starts the app twice inside this process, on one window, and prints how long each stage took and
 * how many methods were compiled during it. Run calls its local function Step after each stage,
 * which charges all time and compilation since the previous call to the name it is given, so the
 * order of the calls defines the figures. JitCounter supplies the running compile count from the
 * runtime's events. The stages collect in a list that is printed once at the end, which keeps
 * console output out of the timings.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;
using Microsoft.Extensions.Logging;
using Scopa.Desktop;
using Scopa.Engine.Hosting;
using Scopa.Engine.Logging;
using Scopa.Engine.Rendering;
using Scopa.Engine.Storage;
using Scopa.Game;

namespace Scopa.Bench;

/// <summary>
/// Where the app's start goes, in one process: the window, the app's start and its first frame, each timed with the
/// number of methods compiled meanwhile; then the same start again on a second host, with everything compiled, so
/// the difference between the two is the cost of first use (compiling, first loads) and the rest the work itself.
/// </summary>
internal static class StartupProfile
{
    private sealed class JitCounter : EventListener
    {
        /// <summary>
        /// Raised with Interlocked and read with Volatile, because methods can be compiled on
        /// several threads at once.
        /// </summary>
        public int Methods;
        protected override void OnEventSourceCreated(EventSource source)
        {
            // The runtime's compiler events (keyword 0x10), verbose: one event as each method is compiled.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == "MethodJittingStarted_V1" || e.EventId == 145) Interlocked.Increment(ref Methods);
        }
    }

    public static void Run(string[] appArgs)
    {
        // Created before the stopwatch starts, so that the first stage's compilations are counted
        // too; with lastJit at 0, "window" receives everything counted up to its Step.
        using var jit = new JitCounter();
        var data = Directory.CreateTempSubdirectory("scopa-bench-start-");
        try
        {
            var sw = Stopwatch.StartNew();
            var steps = new List<string>();
            int lastJit = 0;
            double lastT = 0;
            void Step(string name)
            {
                // Both figures are differences: if the last Step was at 150 ms with 900 methods
                // and this one is at 180 ms with 940, it records 30 ms and 40 methods.
                double t = sw.Elapsed.TotalMilliseconds;
                int m = Volatile.Read(ref jit.Methods);
                steps.Add($"{name} {t - lastT:F0} ms ({m - lastJit} methods compiled)");
                lastT = t;
                lastJit = m;
            }
            using var window = new DesktopWindow(new WindowSettings { Width = 1280, Height = 720 });
            Step("window");
            // This switch belongs to the profile alone, so it is taken out before the rest goes to
            // the app's parser.
            bool pieces = appArgs.Contains("--pieces");
            appArgs = appArgs.Where(a => a != "--pieces").ToArray();
            // Any argument that begins with "--server" keeps the caller's choice; otherwise the
            // unused loopback address is put in front of the app's arguments.
            var options = AppOptions.Parse(["--data", data.FullName,
                .. appArgs.Any(a => a.StartsWith("--server", StringComparison.Ordinal)) ? appArgs : ["--server", UnusedServer.Address(), .. appArgs]]);
            if (pieces)
            {
                // The menu's pictures one by one, before the menu asks for them (each then comes from its cache).
                void Time(string name, Action make)
                {
                    make();
                    Step(name);
                }
                Time("coin 96", () => Scopa.Game.Assets.Screens.MenuPictures.Coin(96));
                Time("coin 192", () => Scopa.Game.Assets.Screens.MenuPictures.Coin(192));
                Time("win mark", () => Scopa.Game.Assets.Screens.MenuPictures.WinMark());
                Time("hourglass", () => Scopa.Game.Assets.Screens.MenuPictures.Hourglass());
                Time("slide 0", () => Scopa.Game.Assets.Screens.MenuPictures.Slide(0));
                Time("deck sample 0", () => Scopa.Game.Assets.Screens.MenuPictures.DeckSample(0));
                Time("wood 0", () => Scopa.Game.Assets.Screens.MenuPictures.Wood(0));
            }
            var folders = AppFolders.Create(options.DataDir);
            var redactor = new SecretRedactor();
            using var logs = EngineLogging.Create(folders, redactor, LogLevel.Warning);
            // This figure also covers parsing the options and creating the folders, as no Step
            // comes between.
            Step("logging");
            for (int round = 1; round <= 2; round++)
            {
                // Each round gets a new host, while the window, folders, redactor and logs are
                // shared, so the second round also meets whatever the renderer kept from the
                // first.
                var host = new EngineHost(window.Width, window.Height, window.TextMeasurer, window.Audio, window.Platform, logs);
                host.Services.Set(folders);
                host.Services.Set(redactor);
                Step($"[{round}] host");
                AppLauncher.Start(host, options, logs.CreateLogger("bench"));
                Step($"[{round}] app start");
                host.Resize(window.Width, window.Height);
                // A fixed step of a sixtieth of a second, independent of how long the start really
                // took.
                host.Update(1 / 60.0);
                Step($"[{round}] first update");
                var list = new DrawList();
                host.Render(list);
                Step($"[{round}] first draw list");
                // Read before and after the present, so the subtraction leaves only this present's
                // share. This relies on FirstUse returning a snapshot and not a live object.
                var before = window.Renderer.FirstUse;
                window.Present(list);
                Step($"[{round}] first present");
                var after = window.Renderer.FirstUse;
                // Added to the list directly, not through Step: it breaks down the "first present"
                // entry just before it and must stay right behind it. RunSeconds going from 0.010
                // to 0.034 prints as 24 ms.
                steps.Add($"(of it {after.Runs - before.Runs} text runs rasterised in {(after.RunSeconds - before.RunSeconds) * 1000:F0} ms, " +
                          $"{after.Pictures - before.Pictures} pictures uploaded in {(after.PictureSeconds - before.PictureSeconds) * 1000:F0} ms)");
                // The figure is the total for the ten frames, not a mean: 160 ms means 16 ms a
                // frame.
                for (int i = 0; i < 10; i++) window.Frame(host, 1 / 60.0);
                Step($"[{round}] next 10 frames");
            }
            Console.WriteLine($"start-up profile ({(appArgs.Length == 0 ? "menu" : string.Join(' ', appArgs))}): " + string.Join("; ", steps));
        }
        finally
        {
            // The window and the logs are declared inside the try block, so they are disposed
            // before this deletes the folder the app was given.
            data.Delete(recursive: true);
        }
    }
}
