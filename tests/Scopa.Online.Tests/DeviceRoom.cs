using Scopa.Engine.Hosting;

namespace Scopa.Online.Tests;

/// <summary>
/// Steps the devices of this process (<see cref="InProcessApp"/>) and the server's clock together on one virtual
/// clock, a frame of 1/60 s at a time, as fast as the machine allows. Between two frames the loopback requests of
/// the devices run to their answers: time does not move on while a request that the server answers at once is on
/// its way, so no device gives up waiting because the machine is slow. Held requests (those that ask the server to
/// wait, <c>hold=N</c>) do not stop the clock, since the server answers them only when something happens or its own
/// clock has run past their hold.
/// </summary>
public sealed class DeviceRoom : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;

    /// <summary>How long a frame waits at most, in real time, for the answers of the requests on their way.</summary>
    static readonly TimeSpan AnswerPatience = TimeSpan.FromSeconds(5);

    private readonly object _gate = new();
    private readonly object _frame = new();
    private readonly List<InProcessApp> _apps = [];
    private readonly HeadlessHost _serverClock = new(16, 16);
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _wake = new(false);
    private volatile bool _stopped;
    private int _inFlight;
    private Exception? _failure;

    public DeviceRoom()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "device room" };
        _thread.Start();
    }

    /// <summary>The server's clock: the same virtual time the devices run on.</summary>
    public TimeProvider ServerClock => _serverClock.Clock.TimeProvider;

    /// <summary>Seconds of virtual time stepped so far.</summary>
    public double Time => _serverClock.Clock.Time;

    /// <summary>Frames stepped so far.</summary>
    public long Frames { get; private set; }

    private (double Times, double From, System.Diagnostics.Stopwatch Real)? _pace;

    /// <summary>
    /// Holds the clock to at most <paramref name="timesRealTime"/> times real time from now on (null: as fast as the
    /// machine allows): while something outside the room takes real time, such as the server stopping and starting
    /// again, the devices' time must not run away from it.
    /// </summary>
    public void Pace(double? timesRealTime)
    {
        lock (_gate) _pace = timesRealTime is double k ? (k, Time, System.Diagnostics.Stopwatch.StartNew()) : null;
    }

    private readonly List<(Func<bool> Due, Action Act, TaskCompletionSource Done)> _cues = [];

    /// <summary>
    /// Waits until <paramref name="seconds"/> of the room's time have passed, and runs <paramref name="then"/> at
    /// that frame, on the room's thread: at the second asked for, not at whatever later one the test's thread
    /// would be at once it woke up.
    /// </summary>
    public Task Wait(double seconds, Action? then = null)
    {
        double until = Time + seconds;
        return When(() => Time >= until - FrameSeconds / 2, then ?? (() => { }));
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the room's thread, between two frames, after the first frame at whose end
    /// <paramref name="condition"/> holds: what a test does to its devices at a moment of their time (kill one the
    /// frame its turn comes, start one again at a given second) happens at that moment, however fast the room runs.
    /// </summary>
    public Task When(Func<bool> condition, Action action)
    {
        ThrowIfFailed();
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate) _cues.Add((condition, action, done));
        _wake.Set();
        return done.Task;
    }

    /// <summary>Runs the cues that are due (on the room's thread, inside a frame's lock).</summary>
    private void RunCues()
    {
        (Func<bool> Due, Action Act, TaskCompletionSource Done)[] cues;
        lock (_gate) cues = [.. _cues];
        foreach (var cue in cues)
        {
            try
            {
                if (!cue.Due()) continue;
                cue.Act();
                cue.Done.TrySetResult();
            }
            catch (Exception e)
            {
                cue.Done.TrySetException(e);
            }
            lock (_gate) _cues.Remove(cue);
        }
    }

    internal void Join(InProcessApp app)
    {
        lock (_gate) _apps.Add(app);
        _wake.Set();
    }

    internal void Leave(InProcessApp app)
    {
        lock (_gate) _apps.Remove(app);
    }

    /// <summary>Runs <paramref name="action"/> between two frames (none of the room's devices is in a frame meanwhile).</summary>
    internal void BetweenFrames(Action action)
    {
        lock (_frame) action();
    }

    /// <summary>A request that the server answers at once left a device.</summary>
    internal void RequestStarted() => Interlocked.Increment(ref _inFlight);

    internal void RequestEnded() => Interlocked.Decrement(ref _inFlight);

    private void Run()
    {
        while (!_stopped)
        {
            InProcessApp[] apps;
            lock (_gate) apps = [.. _apps];
            if (apps.Length == 0)
            {
                // Nobody to step: the server's time stands still until a device joins.
                lock (_frame) RunCues();
                _wake.Wait(50);
                _wake.Reset();
                continue;
            }
            WaitForAnswers();
            try
            {
                lock (_frame)
                {
                    foreach (var app in apps) app.Step(FrameSeconds);
                    _serverClock.Update(FrameSeconds);
                    Frames++;
                    RunCues();
                }
                KeepPace();
            }
            catch (Exception e)
            {
                _failure ??= e;
                _stopped = true;
            }
        }
        lock (_gate)
        {
            foreach (var cue in _cues) cue.Done.TrySetException(new InvalidOperationException("the device room stopped", _failure));
            _cues.Clear();
        }
    }

    private void KeepPace()
    {
        (double Times, double From, System.Diagnostics.Stopwatch Real)? pace;
        lock (_gate) pace = _pace;
        if (pace is not { } p) return;
        double ahead = (Time - p.From) / p.Times - p.Real.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    private void WaitForAnswers()
    {
        if (Volatile.Read(ref _inFlight) == 0) return;
        var until = DateTime.UtcNow + AnswerPatience;
        var spin = new SpinWait();
        while (Volatile.Read(ref _inFlight) > 0 && DateTime.UtcNow < until && !_stopped)
        {
            if (spin.NextSpinWillYield) Thread.Sleep(0);
            spin.SpinOnce();
        }
    }

    /// <summary>What stopped the stepping, when something did.</summary>
    public Exception? Failure => _failure;
    public bool Failed => _failure is not null;

    /// <summary>Throws what stopped the stepping, when something did.</summary>
    public void ThrowIfFailed()
    {
        if (_failure is { } e) throw new InvalidOperationException("the device room stopped", e);
    }

    public void Dispose()
    {
        _stopped = true;
        _wake.Set();
        _thread.Join(TimeSpan.FromSeconds(10));
        _wake.Dispose();
    }
}
