using Scopa.Game;
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Game;

/// <summary>
/// Two devices in one process: each headless host keeps its own match parameters, game screen, server address and
/// services, so two matches stepped frame by frame side by side play exactly as each plays alone.
/// </summary>
public sealed class TwoDevicesTests
{
    const double MaxSeconds = 400;

    /// <summary>Every play of the match as the rules recorded it, and its score.</summary>
    static string Record(GameFixture f) =>
        string.Join(" ", f.Game.Match.Plays.Select(p => $"{p.Seat}:{p.MoveString}")) + $" = {f.Game.Result!.SudTotal}-{f.Game.Result!.OtherTotal}";

    static string Alone(string play, int seed)
    {
        using var f = new GameFixture(play, seed: seed, autoplay: true);
        Assert.True(f.Host.AdvanceUntil(() => f.Game.Result is not null, MaxSeconds), $"{play} alone never ended");
        return Record(f);
    }

    [Fact]
    public void A_four_seat_and_a_two_player_device_stepped_together_play_as_each_plays_alone()
    {
        string fourAlone = Alone("computer4", 5), twoAlone = Alone("computer2", 3);

        using var four = new GameFixture("computer4", seed: 5, autoplay: true);
        using var two = new GameFixture("computer2", seed: 3, autoplay: true, server: "http://127.0.0.1:9");

        Assert.Equal((4, true, true), (four.Host.Setup().numero_di_giocatori_totali, four.Host.Setup().doubleplayer, four.Host.Setup().contro_computer));
        Assert.Equal((2, false, true), (two.Host.Setup().numero_di_giocatori_totali, two.Host.Setup().doubleplayer, two.Host.Setup().contro_computer));
        Assert.NotSame(four.Game, two.Game);
        Assert.Same(four.Game, GameManager.Of(four.Host));
        Assert.Same(two.Game, GameManager.Of(two.Host));
        Assert.Equal((ServerAccess.DefaultAddress, "http://127.0.0.1:9"), (ServerAccess.Address(four.Host), ServerAccess.Address(two.Host)));

        // One frame each in turn, as a harness of several devices steps them.
        double end = four.Host.Clock.Time + MaxSeconds;
        while ((four.Game.Result is null || two.Game.Result is null) && four.Host.Clock.Time < end)
        {
            four.Host.AdvanceFrames(1);
            two.Host.AdvanceFrames(1);
            if (four.Game.Result is null && two.Game.Result is null)
            {
                // Mid-match, each screen shows its own seats.
                Assert.True(four.Game.panel_giocatore_ovest.ActiveSelf);
                Assert.False(two.Game.panel_giocatore_ovest.ActiveSelf);
            }
        }

        Assert.Equal(fourAlone, Record(four));
        Assert.Equal(twoAlone, Record(two));
        Assert.Equal(4, four.Game.Match.Plays.Select(p => p.Seat).Distinct().Count());
        Assert.Equal(2, two.Game.Match.Plays.Select(p => p.Seat).Distinct().Count());
        // Each device's review layer heard only its own match's end.
        Assert.NotSame(ia_review.Service(four.Host), ia_review.Service(two.Host));
    }
}
