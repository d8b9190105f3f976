using Scopa.Game;

namespace Scopa.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!AppOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"scopa: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        try
        {
            return Run(options);
        }
        catch (InvalidOperationException e) when (e.Message.Contains("window", StringComparison.Ordinal))
        {
            Console.Error.WriteLine($"scopa: {e.Message}");
            return 1;
        }
    }

    private static int Run(AppOptions options)
    {
        using var window = new DesktopWindow(new WindowSettings { Width = options.Width, Height = options.Height });
        var loop = new TestPattern();
        long maxFrames = options.ScreenshotPath is not null || options.FramesGiven ? options.Frames : long.MaxValue;
        window.Run(loop, maxFrames);
        if (options.ScreenshotPath is not null && !window.SaveScreenshot(options.ScreenshotPath))
        {
            Console.Error.WriteLine($"scopa: could not write the screenshot {options.ScreenshotPath}");
            return 1;
        }
        return 0;
    }
}
