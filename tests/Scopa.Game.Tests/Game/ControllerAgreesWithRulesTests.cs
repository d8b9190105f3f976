using Scopa.Cards;
using Scopa.Game;

namespace Scopa.Game.Tests.Game;

/// <summary>
/// Whole matches on the game screen checked play by play against <see cref="ScopaMatch"/> on the same deck and
/// leader: who plays, which card, what it takes, the table between sud's turns, the piles, the sweeps of each side,
/// the last taker and the totals. Sud is played through real pointer events with the computer's own choice.
/// </summary>
public sealed class ControllerAgreesWithRulesTests
{
    /// <summary>
    /// The deck the screen dealt from, rebuilt from its hands and stock right after the first deal (each hand took
    /// its cards off the top in the deal order), and the leader given by the dealer pair.
    /// </summary>
    static (List<string> Deck, int Leader) DealtDeck(GameManager g, int players)
    {
        int leader = Seats.DealerChoice(g.gruppo_2_carte[0], g.gruppo_2_carte[1]);
        // In the four-seat game a lead won by nord opens at ovest, the first seat after the dealer's partner.
        if (players == 4 && leader == Seats.Nord) leader = Seats.Ovest;
        int[] order = players == 2 ? Seats.TwoPlayerDealOrder(leader) : Seats.FourSeatComputerDealOrder();
        var deck = new List<string>(g.deck);
        foreach (int seat in order.Reverse()) deck.AddRange(Enumerable.Reverse(g.HandList(seat)));
        return (deck, leader);
    }

    /// <summary>Follows the screen's hands and table between frames and turns their changes into plays.</summary>
    sealed class Recorder(GameManager g, int players, ScopaMatch match)
    {
        readonly int[] seats = players == 2 ? [Seats.Sud, Seats.Nord] : [Seats.Sud, Seats.Ovest, Seats.Nord, Seats.Est];
        readonly Dictionary<int, List<string>> hands = [];
        List<string> table = [];
        PlayRecord? expected;
        readonly HashSet<string> taken = [];
        public int Plays { get; private set; }
        public readonly List<string> Log = [];

        public void Snapshot()
        {
            foreach (int s in seats) hands[s] = [.. g.HandList(s)];
            table = [.. g.carte_in_terra];
        }

        string Where => $"play {Plays}: " + string.Join(" | ", Log.TakeLast(4));

        public void Observe()
        {
            foreach (int seat in seats)
            {
                var now = g.HandList(seat);
                foreach (var card in hands[seat].Except(now).ToList())
                {
                    CloseExpected();
                    Assert.False(match.IsOver, $"{Where}: seat {seat} played {card} after the last play");
                    Assert.True(match.ActiveSeat == seat, $"{Where}: seat {seat} played {card}, the rules expect seat {match.ActiveSeat}");
                    var rec = match.PlayComputer();
                    Log.Add($"{rec.Seat}:{rec.MoveString}{(rec.Sweep ? " sweep" : "")}");
                    Assert.True(rec.Card == card, $"{Where}: seat {seat} played {card}, the rules choose {rec.Card}");
                    expected = rec;
                    Plays++;
                }
            }
            var tableNow = g.carte_in_terra;
            foreach (var card in table.Except(tableNow))
                if (expected is { } e && card != e.Card) taken.Add(card);
            Snapshot();
        }

        /// <summary>Checks what the previous play took once the next play starts (the end's leftovers are checked by the piles).</summary>
        void CloseExpected()
        {
            if (expected is { } e)
                Assert.True(taken.SetEquals(e.Taken), $"{Where}: {e.Card} took [{string.Join(",", taken)}], the rules take [{string.Join(",", e.Taken)}]");
            taken.Clear();
            expected = null;
        }
    }

    static bool SudMayPlay(GameFixture f) =>
        f.Host.Setup().giocatore_attivo == 1 && !f.Host.Setup().is_gameover && f.Game.CardsInFlight == 0 &&
        f.Game.carte_in_mano_giocatore.Count > 0 &&
        f.Game.carte_mano_giocatore_tavolo.ChildCount == f.Game.carte_in_mano_giocatore.Count &&
        f.Game.Timer is { keepTime: true };

    /// <summary>
    /// Plays a whole match on the screen and checks it against the rules. With <paramref name="autoplay"/> the
    /// screen's own autoplay plays sud; otherwise the test drags sud's cards.
    /// </summary>
    static void RunMatch(string play, int players, int seed, bool autoplay = false, int width = 1280, int height = 720)
    {
        using var f = new GameFixture(play, width, height, seed: seed, autoplay: autoplay);
        f.WaitForDeal();
        var g = f.Game;
        var (deck, leader) = DealtDeck(g, players);
        var match = ScopaMatch.Start(deck, players, leader);
        foreach (int seat in players == 2 ? new[] { 1, 3 } : [1, 2, 3, 4])
            Assert.Equal(match.Hand(seat), g.HandList(seat));

        var rec = new Recorder(g, players, match);
        rec.Snapshot();
        double end = f.Host.Clock.Time + 900;
        while (g.Result is null && f.Host.Clock.Time < end)
        {
            f.Host.AdvanceFrames(1);
            rec.Observe();
            if (!SudMayPlay(f) || autoplay || match.IsOver || match.ActiveSeat != Seats.Sud) continue;

            // Between plays the screen and the rules see the same table and the same piles.
            Assert.True(match.Table.SequenceEqual(f.TableCodes()),
                $"seed {seed} play {rec.Plays}: table [{string.Join(",", f.TableCodes())}], the rules [{string.Join(",", match.Table)}]");
            Assert.True(match.SudPile.ToHashSet().SetEquals(g.PileCodes(g.mazzetto_giocatore)), $"seed {seed} play {rec.Plays}: sud pile differs");
            Assert.True(match.OtherPile.ToHashSet().SetEquals(g.PileCodes(g.mazzetto_nord)), $"seed {seed} play {rec.Plays}: other pile differs");
            Assert.True((match.SudSweeps, match.OtherSweeps) == (g.punto_scopa_giocatore, g.punto_scopa_avversario),
                $"seed {seed} play {rec.Plays}: sweeps {g.punto_scopa_giocatore}:{g.punto_scopa_avversario}, the rules {match.SudSweeps}:{match.OtherSweeps}; {string.Join(" | ", rec.Log)}");

            var hand = f.Hand();
            var tableNodes = g.TableCards();
            var choice = Computer.Choose(hand.Select(c => c.Name).ToList(), tableNodes.Select(c => c.Name).ToList());
            var set = Captures.Positions(choice.Combination).Select(i => tableNodes[i]).ToList();
            f.Host.RunLayout();
            if (set.Count > 1 && set.All(t => f.Host.Input.HitTest(t.ScreenCenter) == t))
                foreach (var t in set) { f.Tap(t); rec.Observe(); }
            f.PlayToTable(hand[choice.HandIndex]);
            rec.Observe();
        }

        Assert.True(g.Result is not null, $"seed {seed}: the match never ended after {rec.Plays} plays");
        Assert.True(match.IsOver, $"seed {seed}: the screen ended after {rec.Plays} plays, the rules are not over");
        Assert.Equal(40, rec.Plays);
        var (lastSeat, _) = match.TakeLastCards();
        var score = match.Score();
        string log = string.Join(" | ", rec.Log);
        Assert.True(Seats.LastTakerCode(Seats.SideOf(lastSeat, players)) == g.giocatore_ultima_presa, $"seed {seed}: last taker {g.giocatore_ultima_presa}, the rules seat {lastSeat}");
        Assert.True((match.SudSweeps, match.OtherSweeps) == (g.punto_scopa_giocatore, g.punto_scopa_avversario),
            $"seed {seed}: sweeps {g.punto_scopa_giocatore}:{g.punto_scopa_avversario}, the rules {match.SudSweeps}:{match.OtherSweeps}; {log}");
        Assert.True(match.SudPile.ToHashSet().SetEquals(g.PileCodes(g.mazzetto_giocatore)), $"seed {seed}: sud pile differs at the end");
        Assert.True(match.OtherPile.ToHashSet().SetEquals(g.PileCodes(g.mazzetto_nord)), $"seed {seed}: other pile differs at the end");
        Assert.Equal((score.Sud.Total, score.Other.Total), (g.Result!.SudTotal, g.Result.OtherTotal));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(11)]
    [InlineData(356)]   // seeds on which discards dropped on one spot came to hide a card sud had to tap
    [InlineData(378)]
    public void Two_player_match_agrees_with_the_rules(int seed) => RunMatch("computer2", 2, seed);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(16)]
    [InlineData(20)]
    public void Four_seat_match_agrees_with_the_rules(int seed) => RunMatch("computer4", 4, seed);

    /// <summary>The screen's own autoplay for sud, and screens whose flights are longer or shorter.</summary>
    [Theory]
    [InlineData("computer2", 2, 4, true, 1280, 720)]
    [InlineData("computer4", 4, 7, true, 1280, 720)]
    [InlineData("computer4", 4, 10, true, 1280, 720)]
    [InlineData("computer2", 2, 5, false, 1920, 1080)]
    [InlineData("computer4", 4, 3, false, 1920, 1080)]
    [InlineData("computer4", 4, 4, false, 800, 480)]
    public void Match_agrees_with_the_rules_on_other_screens_and_with_autoplay(string play, int players, int seed, bool autoplay, int width, int height) =>
        RunMatch(play, players, seed, autoplay, width, height);
}
