/*
 * Keeps a host's coroutines and ticks in two lists and runs them as the clock advances. Starting a
 * coroutine runs its first step at once; after that RunCoroutines or RunEndOfFrame hands it to
 * Step, which advances it to its next wait and records that wait on the coroutine itself. While a
 * step or tick runs, Clock.Now is set to the moment it was due, so new waits count from there.
 * Stopping and cancelling only set flags, and the passes in RunCoroutines and RunTicks drop
 * flagged entries at their end, which keeps the index loops valid when callbacks stop things.
 */
using System.Collections;
using Scopa.Engine.Scene;

namespace Scopa.Engine.Runtime;

/// <summary>Runs coroutines and ticks on the host's clock; one per host.</summary>
public sealed class Scheduler
{
    private readonly Hosting.EngineHost _host;
    private readonly List<Coroutine> _coroutines = new();
    private readonly List<Tick> _ticks = new();

    internal Scheduler(Hosting.EngineHost host) { _host = host; }

    /// <summary>Coroutines still running.</summary>
    public int CoroutineCount => _coroutines.Count(c => !c.Stopped);
    /// <summary>Ticks still scheduled.</summary>
    public int TickCount => _ticks.Count(t => !t.Cancelled);

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        // Listed before its first step, so a StopAll made from inside that step finds it too.
        _coroutines.Add(co);
        // The first step belongs to the moment of the code that starts it.
        Step(co, _host.Clock.Now);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        // A second stop must not move EndedAt, from which a waiting coroutine takes its moment.
        if (co.Stopped) return;
        co.Stopped = true;
        co.EndedAt = _host.Clock.Now;
    }

    internal void StopAll(Component owner)
    {
        foreach (var c in _coroutines) if (c.Owner == owner) Stop(c);
    }

    internal Tick StartTick(Component owner, Action action, double firstAfter, double every)
    {
        // Counted from Now: a tick due at 2.0 that runs in a frame at 2.01 and starts another
        // after 0.5 gets 2.5, not 2.51.
        var t = new Tick(owner, action, _host.Clock.Now + Math.Max(0, firstAfter), every);
        _ticks.Add(t);
        return t;
    }

    internal void CancelTicks(Component owner, Action? action)
    {
        // Delegates compare by target and method, so a newly made delegate for the same method
        // matches; null matches all of the owner's ticks.
        foreach (var t in _ticks) if (t.Owner == owner && (action is null || t.Action == action)) t.Cancelled = true;
    }

    internal bool HasTicks(Component owner, Action? action)
    {
        foreach (var t in _ticks) if (!t.Cancelled && t.Owner == owner && (action is null || t.Action == action)) return true;
        return false;
    }

    /// <summary>Resumes coroutines whose wait is over (not those waiting for the end of the frame).</summary>
    internal void RunCoroutines()
    {
        double now = _host.Clock.Time;
        // Coroutines started during this pass are appended beyond n; Start has already stepped
        // them.
        int n = _coroutines.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _coroutines[i];
            if (co.Stopped || co.Running || co.WaitEndOfFrame || co.ResumeFrame > _host.Clock.FrameCount) continue;
            double moment = now;
            if (co.WaitingFor is { } w)
            {
                bool done;
                try { done = w.IsDone; }
                catch (Exception ex) { _host.ReportError(co.Owner, "coroutine wait", ex); Stop(co); continue; }
                if (!done) continue;
                co.WaitingFor = null;
                // Continues from when the inner routine ended, so waiting on it adds no frame
                // remainder.
                if (w is Coroutine ended) moment = ended.EndedAt;
            }
            else if (co.ResumeAt > now) continue;
            else if (!double.IsNaN(co.DueAt)) moment = co.DueAt;
            Step(co, Moment(moment));
        }
        _coroutines.RemoveAll(c => c.Stopped);
    }

    internal void RunEndOfFrame()
    {
        int n = _coroutines.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _coroutines[i];
            if (co.Stopped || !co.WaitEndOfFrame) continue;
            // Cleared before the step, which may set it again; that new wait is left for the next
            // call.
            co.WaitEndOfFrame = false;
            Step(co, double.IsNaN(co.DueAt) ? _host.Clock.Time : Moment(co.DueAt));
        }
    }

    internal void RunTicks()
    {
        double now = _host.Clock.Time;
        int n = _ticks.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _ticks[i];
            if (t.Cancelled || t.Next > now + 1e-9) continue;
            // Read before Next moves on, since the action must see the moment it was due.
            double due = Moment(t.Next);
            if (t.Every > 0)
            {
                // Stepping from Next keeps the rhythm: with Every 0.1, Next 1.0 becomes 1.1 at
                // time 1.02, but 1.45 at time 1.35.
                t.Next += t.Every;
                if (t.Next <= now) t.Next = now + t.Every; // a long frame skips missed calls
            }
            else t.Cancelled = true;
            var clock = _host.Clock;
            double outer = clock.Now;
            clock.Now = due;
            try { _host.Guard(t.Owner, "tick", t.Action); }
            finally { clock.Now = outer; }
        }
        _ticks.RemoveAll(t => t.Cancelled);
    }

    /// <summary>
    /// The moment a wait that ended at <paramref name="due"/> resumes in: never later than this frame, and never
    /// before the frame before it (a routine resumes at most once a frame, so waits shorter than a frame cannot
    /// fall ever further behind the clock).
    /// </summary>
    private double Moment(double due)
    {
        var clock = _host.Clock;
        // With Time 10.0 and DeltaTime 0.1, a due of 9.95 stays, while 9.7 becomes 9.9.
        return Math.Clamp(due, clock.Time - clock.DeltaTime, clock.Time);
    }

    private void Step(Coroutine co, double moment)
    {
        co.Running = true;
        var clock = _host.Clock;
        double outer = clock.Now;
        clock.Now = moment;
        // Forgets the previous timed wait; otherwise a later one-frame wait would resume at that
        // old moment.
        co.DueAt = double.NaN;
        try
        {
            while (!co.Stopped)
            {
                if (co.Stack.Count == 0) { Stop(co); break; }
                var top = co.Stack.Peek();
                bool moved;
                try { moved = top.MoveNext(); }
                catch (Exception ex)
                {
                    _host.ReportError(co.Owner, "coroutine", ex);
                    // An exception in a nested routine ends the whole stack; the outer routines do
                    // not resume.
                    Stop(co);
                    break;
                }
                // The routine may have been stopped during its own MoveNext; what it yielded is
                // then ignored.
                if (co.Stopped) break;
                // The routine below continues in this same step, without losing a frame.
                if (!moved) { co.Stack.Pop(); continue; }
                switch (top.Current)
                {
                    case null:
                        co.ResumeAt = double.NegativeInfinity;
                        co.ResumeFrame = _host.Clock.FrameCount + 1;
                        return;
                    case WaitForSeconds s:
                        // Two waits of 0.25 from 1.0 end at 1.25 and 1.5, even if the first
                        // resumes in a frame at 1.3.
                        co.DueAt = clock.Now + Math.Max(0, s.Seconds);
                        // The small margin keeps rounding in summed frame times from delaying the
                        // resume by a frame.
                        co.ResumeAt = co.DueAt - 1e-9;
                        co.ResumeFrame = _host.Clock.FrameCount + 1;
                        return;
                    case WaitForEndOfFrame:
                        co.DueAt = clock.Now; // later in the same frame, still at the same moment
                        co.WaitEndOfFrame = true;
                        return;
                    // Tested before IWaitCondition, so an object that is both is run as a nested
                    // routine.
                    case IEnumerator nested:
                        co.Stack.Push(nested);
                        continue;
                    case IWaitCondition w:
                        if (w.IsDone) continue; // already done: carry on at once
                        co.WaitingFor = w;
                        co.ResumeAt = double.NegativeInfinity;
                        co.ResumeFrame = _host.Clock.FrameCount + 1;
                        return;
                    default:
                        // Any other value waits one frame.
                        co.ResumeAt = double.NegativeInfinity;
                        co.ResumeFrame = _host.Clock.FrameCount + 1;
                        return;
                }
            }
        }
        finally
        {
            co.Running = false;
            // Steps can nest when a routine starts another, so the outer one gets its own moment
            // back.
            clock.Now = outer;
        }
    }
}
