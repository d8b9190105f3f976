/*
 * Checks coroutines and repeating ticks on a virtual clock that moves only when a test advances
 * the host, so times can be compared exactly and nothing sleeps. A test starts a routine or a tick
 * on a component, advances some frames and looks at what was logged. Clock.Time is the time of the
 * current frame, while Clock.Now, inside a routine, is the moment its wait ran out, which may lie
 * a little earlier. The timing tests rest on that difference.
 */
using System.Collections;
using Scopa.Engine.Hosting;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;

namespace Scopa.Engine.Tests;

/// <summary>
/// Has no behaviour of its own: it is an owner for routines and ticks, whose life is tied to a
/// component.
/// </summary>
internal sealed class Probe : Component { }

/// <summary>
/// A wait that ends only when the test sets IsDone, to show a routine held for an unknown time.
/// </summary>
internal sealed class Flag : IWaitCondition { public bool IsDone { get; set; } }

public class SchedulerTests
{
    private static (HeadlessHost host, Probe probe) Setup()
    {
        var host = new HeadlessHost(frameStep: 0.1);
        var p = new Node("p", host.Root).AddComponent<Probe>();
        return (host, p);
    }

    /// <summary>
    /// Goes through a frame, a time, a condition and a nested enumerator in turn. The time comes
    /// through a function because it must be read at each resume, not once at the start.
    /// </summary>
    private static IEnumerator Steps(List<string> log, Func<double> now, Flag flag)
    {
        log.Add($"begin@{now():0.0}");
        yield return null;
        log.Add($"frame@{now():0.0}");
        yield return new WaitForSeconds(0.5);
        log.Add($"seconds@{now():0.0}");
        yield return flag;
        log.Add($"flag@{now():0.0}");
        yield return Nested(log, now);
        log.Add($"after-nested@{now():0.0}");
    }

    private static IEnumerator Nested(List<string> log, Func<double> now)
    {
        yield return new WaitForSeconds(0.2);
        log.Add($"nested@{now():0.0}");
    }

    [Fact]
    public void CoroutineWaitsResumeOnTheVirtualClock()
    {
        var (host, p) = Setup();
        var log = new List<string>();
        var flag = new Flag();
        var co = p.StartCoroutine(Steps(log, () => host.Clock.Time, flag));
        Assert.Equal(new[] { "begin@0.0" }, log); // the first step runs at once
        host.AdvanceFrames(1);
        Assert.Equal("frame@0.1", log[^1]);
        // The wait of 0.5 began at 0.1 and is due at 0.6; this stops at 0.5, one frame short.
        host.Advance(0.4);
        Assert.Equal("frame@0.1", log[^1]);
        host.AdvanceFrames(1);
        Assert.Equal("seconds@0.6", log[^1]);
        host.Advance(2);
        Assert.Equal("seconds@0.6", log[^1]);
        // Setting the flag resumes nothing by itself. The scheduler looks at it in the next frame,
        // so the clock goes from 2.6 to 2.7 first.
        flag.IsDone = true;
        host.AdvanceFrames(1);
        Assert.Equal("flag@2.7", log[^1]);
        host.Advance(0.2);
        // The outer routine goes on in the same frame in which the nested one ends: 2.7 plus 0.2
        // gives 2.9 for both.
        Assert.Equal(new[] { "nested@2.9", "after-nested@2.9" }, log.TakeLast(2));
        Assert.True(co.IsDone);
    }

    [Fact]
    public void EndOfFrameRunsAfterLateUpdateInTheSameFrame()
    {
        var (host, p) = Setup();
        var log = new List<string>();
        IEnumerator R()
        {
            yield return WaitForEndOfFrame.Instance;
            log.Add("eof@" + host.Clock.FrameCount);
        }
        // Moves the clock to frame 1 before the start, so the end of frame waited for is that of
        // frame 2.
        host.AdvanceFrames(1);
        p.StartCoroutine(R());
        Assert.Empty(log);
        host.AdvanceFrames(1);
        Assert.Equal(new[] { "eof@2" }, log);
    }

    [Fact]
    public void CoroutineCanWaitForAnotherCoroutine()
    {
        var (host, p) = Setup();
        var log = new List<string>();
        IEnumerator Inner() { yield return new WaitForSeconds(1); log.Add("inner"); }
        IEnumerator Outer(Probe owner) { var c = owner.StartCoroutine(Inner()); yield return c; log.Add("outer"); }
        p.StartCoroutine(Outer(p));
        host.Advance(0.9);
        Assert.Empty(log);
        // The inner wait is due at 1.0 and this reaches 1.2. The spare frames mean that only the
        // order is checked, not that both ran in one frame.
        host.Advance(0.3);
        Assert.Equal(new[] { "inner", "outer" }, log);
    }

    [Fact]
    public void HidingTheComponentStopsItsCoroutines()
    {
        var (host, p) = Setup();
        int steps = 0;
        IEnumerator Forever() { while (true) { steps++; yield return null; } }
        p.StartCoroutine(Forever());
        host.AdvanceFrames(3);
        // One step at the start and one in each of three frames.
        Assert.Equal(4, steps);
        p.Node.SetActive(false);
        host.AdvanceFrames(3);
        Assert.Equal(4, steps);
        Assert.Throws<InvalidOperationException>(() => p.StartCoroutine(Forever()));
    }

    [Fact]
    public void AnExceptionEndsOnlyThatCoroutine()
    {
        var (host, p) = Setup();
        int other = 0;
        // Yields once before throwing, so the exception arises inside the host's update and not in
        // StartCoroutine. It must not come out of AdvanceFrames or keep Good from its turn.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("x"); }
        IEnumerator Good() { while (true) { other++; yield return null; } }
        var bad = p.StartCoroutine(Bad());
        p.StartCoroutine(Good());
        host.AdvanceFrames(3);
        Assert.True(bad.IsDone);
        Assert.Equal(4, other);
    }

    /// <summary>
    /// Later ticks are counted from the asked first time, not from the frame that ran the first
    /// one: with first 0 and every 15 the first runs at 0.1, yet the next come at 15 and 30, not
    /// 15.1 and 30.1.
    /// </summary>
    [Theory]
    [InlineData(5.0, 5.0, 12.0, new[] { 5.0, 10.0 })]
    [InlineData(0.0, 15.0, 31.0, new[] { 0.1, 15.0, 30.0 })]   // "first after 0" runs on the next frame
    [InlineData(0.5, 2.0, 5.0, new[] { 0.5, 2.5, 4.5 })]
    public void RepeatingTicksFireFirstAfterT0ThenEveryT(double first, double every, double run, double[] expected)
    {
        var (host, p) = Setup();
        var times = new List<double>();
        // Rounded because adding 0.1 again and again leaves small floating-point errors.
        p.InvokeRepeating(() => times.Add(Math.Round(host.Clock.Time, 1)), first, every);
        host.Advance(run);
        Assert.Equal(expected, times);
    }

    [Fact]
    public void TicksStopWhenHiddenOrDestroyed()
    {
        var (host, p) = Setup();
        int n = 0;
        p.InvokeRepeating(() => n++, 0, 1);
        host.Advance(2.05);
        // Ticks at 0.1, 1 and 2; the extra 0.05 above keeps rounding from losing the last.
        Assert.Equal(3, n);
        p.Node.SetActive(false);
        host.Advance(3);
        Assert.Equal(3, n);
        p.Node.SetActive(true);
        host.Advance(3);
        Assert.Equal(3, n); // a hidden component's ticks are cancelled, not paused
        p.InvokeRepeating(() => n++, 0, 1);
        host.AdvanceFrames(1);
        Assert.Equal(4, n);
        p.Node.Destroy();
        host.Advance(3);
        Assert.Equal(4, n);
        // Destroying the node must take the entry out of the scheduler, not merely stop it from
        // firing.
        Assert.Equal(0, host.Scheduler.TickCount);
    }

    [Fact]
    public void CancelInvokeStopsOnlyTheNamedAction()
    {
        var (host, p) = Setup();
        int a = 0, b = 0;
        // Kept in variables because CancelInvoke and IsInvoking find a tick by its delegate; the
        // same lambda written out again would be another delegate.
        Action incA = () => a++, incB = () => b++;
        p.InvokeRepeating(incA, 0, 1);
        p.InvokeRepeating(incB, 0, 1);
        host.AdvanceFrames(1);
        p.CancelInvoke(incA);
        Assert.False(p.IsInvoking(incA));
        Assert.True(p.IsInvoking(incB));
        host.Advance(2);
        // Each ran once in the first frame; b then ran at 1 and 2.
        Assert.Equal((1, 3), (a, b));
    }

    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    public void ChainedWaitsLastTheSumOfTheirSecondsAtAnyFrameRate(double step)
    {
        var host = new HeadlessHost(frameStep: step);
        var p = new Node("p", host.Root).AddComponent<Probe>();
        var moments = new List<(string What, double At)>();
        var late = new List<double>();
        void Note(string what) { moments.Add((what, host.Clock.Now)); late.Add(host.Clock.Time - host.Clock.Now); }
        IEnumerator Chain()
        {
            // At 30 frames a second a wait of 0.05 spans two frames, 0.067 s. If each wait were
            // counted from the frame that resumed it, twenty would take 1.33 s; counted from the
            // moment the last one ran out, they take 1.
            for (int i = 0; i < 20; i++) yield return new WaitForSeconds(0.05); // 1 s in short waits
            Note("chain");
            p.StartCoroutine(Started());
            // Registered at moment 1.0, so the ticks fall at 1.35 and 1.7; the next, at 2.05, lies
            // beyond the 1.8 s run.
            p.InvokeRepeating(() => Note("tick"), 0.35, 0.35);
            yield return new WaitForSeconds(0.3);
            Note("after");
        }
        IEnumerator Started()
        {
            Note("started");
            yield return new WaitForSeconds(0.2);
            Note("started+0.2");
        }
        p.StartCoroutine(Chain());
        host.Advance(1.8);
        var expected = new[] { ("chain", 1.0), ("started", 1.0), ("started+0.2", 1.2), ("after", 1.3), ("tick", 1.35), ("tick", 1.7) };
        Assert.Equal(expected.Select(e => e.Item1), moments.Select(m => m.What));
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i].Item2, moments[i].At, 6);
        // Each ran on the first frame at or after its moment.
        Assert.All(late, l => Assert.InRange(l, -1e-9, step - 1e-9));
    }

    [Fact]
    public void WaitsShorterThanAFrameDoNotFallBehindTheClock()
    {
        var (host, p) = Setup(); // 0.1 s frames
        double moment = 0;
        // With one resume a frame and only 0.01 added each time, the moment would stand near 0.2
        // after 2 s. It has to be brought up to the clock instead.
        IEnumerator Tiny() { while (true) { yield return new WaitForSeconds(0.01); moment = host.Clock.Now; } }
        p.StartCoroutine(Tiny());
        host.Advance(2);
        // One resume a frame: the moment is never more than a frame behind the clock.
        Assert.InRange(moment, host.Clock.Time - 0.1 - 1e-9, host.Clock.Time);
        Assert.Equal(host.Clock.Time, host.Clock.Now); // outside a routine the moment is the frame's
    }

    [Fact]
    public void ClockCountsFramesAndTime()
    {
        var host = new HeadlessHost(frameStep: 0.25);
        host.Advance(1);
        Assert.Equal(4, host.Clock.FrameCount);
        Assert.Equal(1.0, host.Clock.Time, 6);
        Assert.Equal(0.25, host.Clock.DeltaTime, 6);
        Assert.True(host.AdvanceUntil(() => host.Clock.Time >= 2));
        // Gives up after one virtual second and returns false, leaving the clock at 3.
        Assert.False(host.AdvanceUntil(() => false, maxSeconds: 1));
        Assert.Equal(3.0, host.Clock.Time, 6);
        // A negative or NaN step must leave the time as it was; one NaN added to the clock would
        // spoil each later time.
        host.Update(-1);
        host.Update(double.NaN);
        Assert.Equal(3.0, host.Clock.Time, 6);
        host.Update(10); // virtual time: a long step is meant
        Assert.Equal(13.0, host.Clock.Time, 6);

        var window = new EngineHost(800, 600, new Text.FixedWidthTextMeasurer());
        window.Update(10); // a stalled window frame counts as at most MaxDeltaTime
        Assert.Equal(window.MaxDeltaTime, window.Clock.Time, 6);
    }
}

public class AwakeRoutineTests
{
    private sealed class StartsInAwake : Component
    {
        public int Steps, Ticks;
        public bool DisableInAwake;
        protected internal override void Awake()
        {
            StartCoroutine(Loop());
            InvokeRepeating(() => Ticks++, 0, 0.1);
            // Comes after both starts on purpose, so the scheduler already holds them when the
            // component turns itself off.
            if (DisableInAwake) Enabled = false;
        }
        private System.Collections.IEnumerator Loop() { while (true) { Steps++; yield return null; } }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void RoutinesStartedInAwakeRunOnlyIfTheComponentEndsUpEnabled(bool disable, bool runs)
    {
        var host = new HeadlessHost(frameStep: 0.1);
        // The instance is passed in ready made because DisableInAwake must be set before Awake
        // reads it.
        var c = new Node("n", host.Root).AddComponent(new StartsInAwake { DisableInAwake = disable });
        host.AdvanceFrames(3);
        // More than one step is asked for, since the first runs at once inside StartCoroutine and
        // proves nothing about later frames.
        Assert.Equal(runs, c.Steps > 1);
        Assert.Equal(runs, c.Ticks > 0);
    }
}
