/*
 * Times the same capture with reduced motion off and then on, and compares the two durations on
 * the host's clock. Seed and rigged cards are equal in both runs, so the setting is the only
 * difference.
 */
using Scopa.Game.Access;
using Scopa.Game.Tests.Game;

namespace Scopa.Game.Tests.Access;

/// <summary>Reduced motion: the same capture lands in the pile sooner, and the rules are not hurried.</summary>
public sealed class ReducedMotionTests
{
    private static double SecondsToPile(bool reduced)
    {
        using var f = new GameFixture("computer2", seed: 7, beforeStart: s => AccessOptions.Set(s, AccessOptions.KeyReducedMotion, reduced));
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn());
        f.Rig(hand: ["07_denar", "03_coppe"], table: ["07_basto", "10_spade"]);
        f.Host.AdvanceFrames(2);
        double start = f.Host.Clock.Time;
        f.PlayToTable(f.CardNode("07_denar"));
        // The game's own pile is checked as soon as the play returns; the wait below is for the
        // drawn cards to land.
        Assert.Equal(["07_basto", "07_denar"], f.Game.SudPile.Order());
        Assert.True(f.Host.AdvanceUntil(() => f.Game.PileCodes(f.Game.mazzetto_giocatore).Count == 2 && f.Game.CardsInFlight == 0, 10));
        return f.Host.Clock.Time - start;
    }

    [Fact]
    public void A_capture_flies_to_its_pile_in_a_fraction_of_the_time()
    {
        double normal = SecondsToPile(false), reduced = SecondsToPile(true);
        Assert.True(reduced < normal * 0.7, $"reduced {reduced:0.00} s, normal {normal:0.00} s");
    }
}
