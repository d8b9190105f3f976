/*
 * These tests run tweens on a headless host, whose clock moves only when a test advances it, so
 * every position can be worked out from the seconds passed. The first ones check the easing curves
 * alone; the others start tweens on a node through the host, advance to a chosen moment and
 * compare the node's values. They also cover how a tween ends: by finishing, by being killed, or
 * by losing its node. The last two tie tweens to coroutines, where the exact starting moment
 * matters.
 */
using System.Collections;
using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Tweens;

namespace Scopa.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Shake is left out because it ends where it began, at 0 and not at 1.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Where(e => e != Ease.Shake).Select(e => new object[] { e });

    [Theory, MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0, Easing.Evaluate(ease, 0), 4);
        Assert.Equal(1, Easing.Evaluate(ease, 1), 4);
    }

    /// <summary>
    /// Worked at one half: InQuad is 0.5² = 0.25, OutCubic is 1 − 0.5³ = 0.875, and OutBounce is in
    /// its second arc, 7.5625 × (0.5 − 1.5/2.75)² + 0.75 = 0.765625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void EasesHaveTheirKnownShape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void BackAndElasticOvershoot()
    {
        // The samples run from 0.01 to 0.99; the two ends are left out because they are fixed at 0
        // and 1.
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.True(samples.Max(t => Easing.Evaluate(Ease.OutBack, t)) > 1);
        Assert.True(samples.Min(t => Easing.Evaluate(Ease.InBack, t)) < 0);
        Assert.True(samples.Max(t => Easing.Evaluate(Ease.OutElastic, t)) > 1);
    }

    private static (HeadlessHost, Node) Setup()
    {
        // A frame is 0.05 seconds, so the advances in the tests below are short runs of frames:
        // 0.25 is five.
        var host = new HeadlessHost(800, 600, frameStep: 0.05);
        var n = new Node("card", host.Root);
        return (host, n);
    }

    [Fact]
    public void TweensReachTheirEndValuesAndCallBack()
    {
        var (host, n) = Setup();
        int done = 0;
        host.Tweens.Move(n, new Vector2(100, 200), 0.5f).SetEase(Ease.OutBack).OnComplete(() => done++);
        host.Tweens.Scale(n, 1.3f, 0.3f);
        host.Tweens.Rotate(n, -15, 0.2f).SetDelay(0.1f);
        host.Advance(0.25);
        Assert.NotEqual(new Vector2(100, 200), n.Position);
        // At 0.55 seconds all three are over: the move at 0.5, the scale at 0.3, and the turn at
        // 0.1 of delay plus 0.2.
        host.Advance(0.3);
        // The comparison is exact, so the last step must set the end value itself and not a
        // rounded neighbour.
        Assert.Equal(new Vector2(100, 200), n.Position);
        Assert.Equal(new Vector2(1.3f, 1.3f), n.Scale);
        Assert.Equal(-15, n.Rotation);
        Assert.Equal(1, done);
        Assert.Equal(0, host.Tweens.Count);
    }

    [Fact]
    public void PingPongGoesThereAndBack()
    {
        var (host, n) = Setup();
        n.AnchoredPosition = Vector2.Zero;
        // The half second is the time of one leg, so two loops take a whole second: 50 at 0.5, 25
        // at 0.75 and back to 0 at 1.
        var t = host.Tweens.MoveAnchored(n, new Vector2(0, 50), 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.PingPong);
        host.Advance(0.5);
        Assert.Equal(50, n.AnchoredPosition.Y, 2);
        host.Advance(0.25);
        Assert.Equal(25, n.AnchoredPosition.Y, 2);
        host.Advance(0.25);
        Assert.Equal(0, n.AnchoredPosition.Y, 2);
        Assert.True(t.IsDone);
    }

    [Fact]
    public void EndlessLoopsRunUntilKilled()
    {
        var (host, n) = Setup();
        var t = host.Tweens.Scale(n, 2, 0.2f).SetLoops(-1, LoopType.PingPong);
        host.Advance(5);
        Assert.False(t.IsDone);
        t.Kill();
        host.AdvanceFrames(1);
        // IsDone without Completed is how a killed tween differs from one that ran to its end.
        Assert.True(t.IsDone && !t.Completed);
    }

    [Fact]
    public void AShakeEasedTurnSwingsBothWaysAndEndsWhereItBegan()
    {
        var (host, n) = Setup();
        n.Rotation = 5;
        var seen = new List<float>();
        host.Tweens.RotateBy(n, 20, 2).SetEase(Ease.Shake).OnUpdate(_ => seen.Add(n.Rotation));
        host.Advance(2.1);
        // From a rest of 5 with a swing of 20, the turn must pass 20 on one side and 0 on the
        // other.
        Assert.True(seen.Max() > 5 + 15 && seen.Min() < 5 - 5, $"range {seen.Min()}..{seen.Max()}");
        Assert.Equal(5, n.Rotation, 3);
    }

    [Fact]
    public void RelativeTweensStartFromWhereTheNodeIsWhenTheyBegin()
    {
        var (host, n) = Setup();
        n.AnchoredPosition = new(10, 0);
        host.Tweens.MoveAnchoredBy(n, new Vector2(-200, 0), 0.5f).SetDelay(0.2f);
        n.AnchoredPosition = new(50, 0); // moved before the delay ends
        host.Advance(1);
        // The start is taken when the delay ends: 50 − 200 = −150. Taken when the tween was made,
        // it would give −190.
        Assert.Equal(new Vector2(-150, 0), n.AnchoredPosition);
    }

    [Fact]
    public void ShakeReturnsHome()
    {
        var (host, n) = Setup();
        n.AnchoredPosition = new(10, 10);
        host.Tweens.Shake(n, 8, 0.4f);
        host.Advance(0.15);
        Assert.NotEqual(new Vector2(10, 10), n.AnchoredPosition);
        host.Advance(0.3);
        Assert.Equal(new Vector2(10, 10), n.AnchoredPosition);
    }

    [Fact]
    public void ATweenOnADestroyedNodeEndsQuietly()
    {
        var (host, n) = Setup();
        bool called = false;
        // The node goes at 0.2 of 1 second; the tween must then count as done, but its completion
        // callback must not run.
        var t = host.Tweens.Move(n, new Vector2(5, 5), 1).OnComplete(() => called = true);
        host.Advance(0.2);
        n.Destroy();
        host.Advance(1);
        Assert.True(t.IsDone);
        Assert.False(called);
    }

    private sealed class Mover : Component
    {
        public List<string> Log = new();
        public IEnumerator Run()
        {
            // Yielding the tween holds the coroutine until the tween is over, so the line logged
            // next shows the position at that moment.
            yield return Host.Tweens.Move(Node, new Vector2(300, 300), 0.5f);
            Log.Add($"arrived {Node.Position}");
        }
    }

    [Fact]
    public void ACoroutineCanWaitForATween()
    {
        var (host, n) = Setup();
        var m = n.AddComponent<Mover>();
        m.StartCoroutine(m.Run());
        host.Advance(0.45);
        Assert.Empty(m.Log);
        host.Advance(0.1);
        Assert.Equal(new[] { $"arrived {new Vector2(300, 300)}" }, m.Log);
    }

    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    public void ATweenIsAFunctionOfTheSecondsSinceTheMomentItWasMade(double step)
    {
        // The 0.3 second wait does not always end on a frame. At 144 frames a second it falls
        // between frames 43 and 44, and at frame 44 (0.3056 s) the value must already be about
        // 0.556, counted from 0.3 and not from the frame.
        var host = new HeadlessHost(800, 600, frameStep: step);
        var p = new Node("p", host.Root).AddComponent<Probe>();
        // −1 lies outside the tween's range, so a tween that has not yet set its value fails the
        // comparison.
        float value = -1;
        IEnumerator Later()
        {
            yield return new WaitForSeconds(0.3);
            host.Tweens.Value(p.Node, 0, 100, 1, v => value = v).SetEase(Ease.Linear);
        }
        p.StartCoroutine(Later());
        while (host.Clock.Time < 1.5)
        {
            host.AdvanceFrames(1);
            // The small allowance is for rounding: the summed frame times may come out just under
            // 0.3.
            if (host.Clock.Time < 0.3 - 1e-9) continue;
            Assert.Equal(100 * Math.Clamp(host.Clock.Time - 0.3, 0, 1), value, 3);
        }
        Assert.Equal(100, value);
    }
}
