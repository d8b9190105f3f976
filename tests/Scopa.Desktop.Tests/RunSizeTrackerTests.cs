/*
 * Checks when RunSizeTracker calls a text run steady and when it forgets one. The answer depends
 * on earlier asks, so each test starts a new tracker and asks in the order of the frames.
 */
using Scopa.Desktop.Rendering;

namespace Scopa.Desktop.Tests;

public class RunSizeTrackerTests
{
    /// <summary>Frames of (frame, size) for one run, and whether each ask counts as steady.</summary>
    public static TheoryData<string, (long Frame, float Size, bool Steady)[]> Sequences => new()
    {
        { "drawn at one size", [(0, 20, true), (1, 20, true), (2, 20, true)] },
        { "scaled by a tween, then at rest", [(0, 20, true), (1, 21, false), (2, 22, false), (3, 22, true), (4, 22, true)] },
        { "two sizes in every frame", [(0, 14, true), (0, 20, true), (1, 14, true), (1, 20, true)] },
        { "back on screen after a while", [(0, 20, true), (5, 24, true)] },
        { "a jump back to an earlier size", [(0, 20, true), (1, 30, false), (2, 20, false), (3, 20, true)] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void RunsThatChangeSizeFromFrameToFrameAreNotSteady(string story, (long Frame, float Size, bool Steady)[] asks)
    {
        // In the tween row, size 22 is unsteady in frame 2 because frame 1 had 21, and steady in
        // frame 3. After the gap from frame 0 to 5, a new size is steady at once.
        var t = new RunSizeTracker();
        for (int i = 0; i < asks.Length; i++)
            Assert.True(asks[i].Steady == t.IsSteady("Scopa!", false, asks[i].Size, asks[i].Frame), $"{story}: ask {i}");
    }

    [Fact]
    public void TextAndWeightAreTrackedApart()
    {
        var t = new RunSizeTracker();
        Assert.True(t.IsSteady("a", false, 20, 0));
        Assert.True(t.IsSteady("a", true, 30, 0));
        Assert.True(t.IsSteady("b", false, 40, 1));
        Assert.True(t.IsSteady("a", false, 20, 1));
        // Bold "a" went from 30 to 31 between neighbouring frames; the regular "a" stayed at 20
        // and has no say.
        Assert.False(t.IsSteady("a", true, 31, 1));
        // The three runs were last asked for in frame 1, and the bound itself is kept, so only
        // before: 2 removes them.
        t.Forget(before: 1);
        Assert.Equal(3, t.Count);
        t.Forget(before: 2);
        Assert.Equal(0, t.Count);
    }
}
