namespace Scopa.Engine.Runtime;

/// <summary>The main loop's clock. Times are in seconds.</summary>
public sealed class Clock
{
    /// <summary>Seconds the current frame advanced the clock by.</summary>
    public double DeltaTime { get; internal set; }
    /// <summary>Seconds since the host started (sum of all frame times).</summary>
    public double Time { get; internal set; }
    /// <summary>Frames completed so far; the first <c>Update</c> runs frame 1.</summary>
    public long FrameCount { get; internal set; }
    /// <summary><see cref="DeltaTime"/> as a float, handy for motion.</summary>
    public float Delta => (float)DeltaTime;

    /// <summary>
    /// The moment the code now running belongs to: inside a coroutine resumed by a timed wait, the moment the wait
    /// ended, and inside a tick, the moment it was due (both at most one frame before <see cref="Time"/>); elsewhere
    /// <see cref="Time"/>. Waits and ticks started now count from it, so a chain of waits lasts the sum of its
    /// seconds whatever the frame rate, instead of gaining up to a frame at every link.
    /// </summary>
    public double Now { get; internal set; }

    /// <summary>
    /// This clock as a <see cref="System.TimeProvider"/>, for everything that measures or waits for time off the
    /// main loop (web time-outs, ages of cached files, dates written down): the system's clock under a window, a
    /// <see cref="ClockTimeProvider"/> on this clock under a virtual host.
    /// </summary>
    public TimeProvider TimeProvider { get; internal set; } = TimeProvider.System;
}
