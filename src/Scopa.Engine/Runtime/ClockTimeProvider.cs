namespace Scopa.Engine.Runtime;

/// <summary>
/// A <see cref="TimeProvider"/> that reads a host's <see cref="Clock"/>: its time is the moment the host started
/// plus the clock's seconds, and its timers fire in the frame that carries the clock past their moment. What reads
/// it (a web time-out, an age, a stored date) therefore keeps the host's time, virtual or sped up, instead of the
/// machine's. Timers may be made and changed from any thread; they fire on the thread that runs the frames.
/// </summary>
public sealed class ClockTimeProvider : TimeProvider
{
    private readonly Clock _clock;
    private readonly DateTimeOffset _origin;
    private readonly object _gate = new();
    private readonly List<ClockTimer> _timers = [];

    /// <param name="origin">The wall time the clock's zero stands for; null for the system's time now.</param>
    public ClockTimeProvider(Clock clock, DateTimeOffset? origin = null)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _origin = origin ?? System.GetUtcNow();
    }

    private TimeSpan Elapsed => TimeSpan.FromSeconds(_clock.Time);

    public override DateTimeOffset GetUtcNow() => _origin + Elapsed;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Elapsed.Ticks;

    /// <summary>Timers waiting for their moment (for tests).</summary>
    public int PendingTimers { get { lock (_gate) return _timers.Count; } }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new ClockTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Fires the timers whose moment the clock has reached; the host calls it once a frame.</summary>
    internal void RunDue(Action<Exception> failed)
    {
        List<ClockTimer>? due = null;
        TimeSpan now = Elapsed;
        lock (_gate)
        {
            if (_timers.Count == 0) return;
            for (int i = _timers.Count - 1; i >= 0; i--)
            {
                var t = _timers[i];
                if (t.DueAt > now) continue;
                (due ??= []).Add(t);
                if (t.Period > TimeSpan.Zero)
                {
                    t.DueAt += t.Period;
                    // A long frame fires a repeating timer once, not once per missed period.
                    if (t.DueAt <= now) t.DueAt = now + t.Period;
                }
                else _timers.RemoveAt(i);
            }
        }
        if (due is null) return;
        for (int i = due.Count - 1; i >= 0; i--)
        {
            try { due[i].Fire(); }
            catch (Exception ex) { failed(ex); }
        }
    }

    private sealed class ClockTimer(ClockTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        internal TimeSpan DueAt;
        internal TimeSpan Period;
        private bool _disposed;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner._gate)
            {
                if (_disposed) return false;
                owner._timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                DueAt = owner.Elapsed + (dueTime < TimeSpan.Zero ? TimeSpan.Zero : dueTime);
                Period = period == Timeout.InfiniteTimeSpan ? TimeSpan.Zero : period;
                owner._timers.Add(this);
                return true;
            }
        }

        internal void Fire()
        {
            lock (owner._gate) if (_disposed) return;
            callback(state);
        }

        public void Dispose()
        {
            lock (owner._gate)
            {
                _disposed = true;
                owner._timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
