using Scopa.Desktop;

namespace Scopa.Desktop.Tests;

/// <summary>When the window's loop updates and draws the app, and when it only listens for input.</summary>
public class FramePacerTests
{
    [Theory]
    // elapsed per turn, input on the last turn, still frames, focused, hidden, turns until the first update
    [InlineData(1 / 60.0, false, 0, true, false, 1)]                                // changing picture: every turn
    [InlineData(1 / 60.0, false, FramePacer.StillFramesBeforeRest, true, false, 6)] // resting: ten times a second
    [InlineData(1 / 60.0, true, FramePacer.StillFramesBeforeRest, true, false, 1)]  // input ends the rest at once
    [InlineData(1 / 60.0, false, 0, false, false, 2)]                               // unfocused: 30 a second
    [InlineData(1 / 60.0, false, 0, true, true, 15)]                                // hidden: four a second
    public void Turns_until_an_update(double elapsed, bool input, int still, bool focused, bool hidden, int turns)
    {
        var pacer = new FramePacer();
        int turn = 0;
        // Input, when there is any, arrives on the first turn.
        while (!pacer.ShouldUpdate(elapsed, input && turn == 0, still, focused, hidden)) turn++;
        Assert.Equal(turns, turn + 1);
    }

    [Fact]
    public void The_update_after_a_rest_gets_all_the_time_that_passed()
    {
        var pacer = new FramePacer();
        for (int i = 0; i < 5; i++) Assert.False(pacer.ShouldUpdate(0.016, false, 100, true, false));
        Assert.True(pacer.ShouldUpdate(0.02, false, 100, true, false));
        Assert.Equal(0.1, pacer.Take(), 6);
        Assert.Equal(0, pacer.Waited);
    }
}
