using System.Globalization;

namespace Scopa.Desktop;

/// <summary>Frame times of a run: the figures <c>--stats</c> prints and the benchmark reads.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _frames = new(4096);

    /// <summary>Seconds from the process start to the app's first presented frame; null until then.</summary>
    public double? StartupSeconds { get; set; }
    /// <summary>Seconds from the process start to the splash frame shown while the app builds its first screen.</summary>
    public double? SplashSeconds { get; set; }
    public int Count => _frames.Count;

    public void Add(double frameSeconds) => _frames.Add(frameSeconds);

    /// <summary>Frames per second over the recorded frames, skipping the first <paramref name="warmup"/>.</summary>
    public double AverageFps(int warmup = 0)
    {
        var span = _frames.Skip(warmup).ToList();
        double total = span.Sum();
        return total > 0 ? span.Count / total : 0;
    }

    /// <summary>The frame time that <paramref name="fraction"/> of the frames stay within (0.99 for the 99th percentile).</summary>
    public double Percentile(double fraction, int warmup = 0)
    {
        var sorted = _frames.Skip(warmup).OrderBy(x => x).ToList();
        if (sorted.Count == 0) return 0;
        int i = Math.Clamp((int)Math.Ceiling(fraction * sorted.Count) - 1, 0, sorted.Count - 1);
        return sorted[i];
    }

    public string Summary(int warmup = 0)
    {
        var inv = CultureInfo.InvariantCulture;
        static string Ms(double? s) => s is { } v ? (v * 1000).ToString("F0", CultureInfo.InvariantCulture) + " ms" : "n/a";
        return string.Format(inv,
            "startup to first frame: {0}; to the app's first frame: {1}; frames: {2}; average fps: {3:F1}; 99th percentile frame: {4:F2} ms",
            Ms(SplashSeconds ?? StartupSeconds), Ms(StartupSeconds), Count, AverageFps(warmup), Percentile(0.99, warmup) * 1000);
    }
}
