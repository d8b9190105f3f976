using System.Globalization;
using Scopa.Cards;
using Scopa.Cards.Protocol;
using Scopa.Engine.Scene;
using Scopa.Game;
using Scopa.Game.Lobby;
using Scopa.Game.Online;

namespace Scopa.Game.Tests.Game;

/// <summary>
/// The match of Scopa.Cards decides every play at once and passes the turn there; the screen shows the decided plays
/// afterwards, in order. The next seat starts its turn while the last play's cards are still in the air, and moves of
/// other devices that arrive during a flight are all applied to the match at once and shown one after the other.
/// </summary>
public sealed class MatchModelTests
{
    static IEnumerable<Node> Cards(Node area) => area.Children.Where(c => c.Tag == GameManager.CardTag);

    [Fact]
    public void The_turn_passes_at_the_play_and_the_computer_thinks_while_the_cards_fly()
    {
        using var f = new GameFixture("computer2", seed: 11);
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn(), "sud never got the turn");
        var g = f.Game;
        f.Rig(["05_spade", "08_spade"], ["05_coppe"], nord: ["07_denar", "09_denar"]);
        int thinking = g.ComputerMoves;
        f.PlayToTable(f.CardNode("05_spade"));

        // Sud's capture is still on its way to the pile, and the screen's hand-over has not ended...
        Assert.True(g.CardsInFlight > 0);
        Assert.DoesNotContain("05_spade", g.PileCodes(g.mazzetto_giocatore));
        Assert.Equal(0, f.Host.Setup().giocatore_attivo);
        // ...but the match has passed the turn, and nord is already thinking.
        Assert.Equal(Seats.Nord, g.Match.ActiveSeat);
        Assert.Equal(thinking + 1, g.ComputerMoves);
        Assert.Equal(["05_spade", "05_coppe"], g.SudPile.TakeLast(2));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    public void Four_seats_decide_while_cards_fly_and_the_screen_shows_every_play_in_order(int seed)
    {
        using var f = new GameFixture("computer4", seed: seed, autoplay: true);
        var g = f.Game;
        // The seat whose turn the screen showed when each hand-over began: the seats of the plays as shown.
        var shownTurns = new List<int>();
        bool decidedInFlight = false;
        int before = f.Host.Setup().giocatore_attivo;
        for (int frame = 0; frame < 60 * 600 && g.Result is null; frame++)
        {
            f.Host.AdvanceFrames(1);
            int turn = f.Host.Setup().giocatore_attivo;
            if (turn == 0 && before != 0) shownTurns.Add(before);
            before = turn;
            decidedInFlight |= g.PlaysToShow > 0 && g.CardsInFlight > 0;
        }
        Assert.NotNull(g.Result);
        Assert.True(decidedInFlight, "no seat decided its play while another's cards were in the air");
        // The screen showed the plays of the seats in the order the match made them.
        Assert.Equal(g.Plays.Select(p => p.Seat), shownTurns);
        Assert.Equal(g.SudPile.OrderBy(c => c), g.PileCodes(g.mazzetto_giocatore).OrderBy(c => c));
        Assert.Equal(g.OtherPile.OrderBy(c => c), g.PileCodes(g.mazzetto_nord).OrderBy(c => c));
        Assert.Equal(40, g.SudPile.Count + g.OtherPile.Count);
    }

    [Fact]
    public void Two_moves_arriving_during_one_flight_are_both_applied_at_once_and_shown_in_order()
    {
        // Four players, this device at chair 1; chair 2 (ovest here) is to play after five plays.
        using var t = new RebuiltTable(seed: 12, plays: 5);
        var (f, referee) = (t.Fixture, t.Referee);
        var g = f.Game;
        Assert.IsType<OnlineSeats>(g.Opponents);

        string first = Next(referee), second = Next(referee);
        string firstCard = first.Split(',')[0];
        g.ReceiveCheckAnswer(first);
        Assert.Equal(6, g.PlaysMade);
        Assert.Equal(Seats.Nord, g.Match.ActiveSeat);
        Assert.True(f.Host.AdvanceUntil(() => Cards(g.carte_mano_ovest_tavolo).All(c => c.Name != firstCard), 3), "ovest's card never left its hand");

        // Nord's move arrives while ovest's play is still being shown: the match takes it at once.
        Assert.Equal(Seats.Ovest, f.Host.Setup().giocatore_attivo);
        g.ReceiveCheckAnswer(second);
        Assert.Equal(7, g.PlaysMade);
        Assert.Equal(Seats.Est, g.Match.ActiveSeat);
        Assert.Equal(1, g.PlaysToShow);
        Assert.Equal([first, second], g.Plays.TakeLast(2).Select(p => p.MoveString));

        // The screen shows nord's play after ovest's, then gives est the turn, with the table the match holds.
        Assert.Equal([Seats.Ovest, Seats.Nord, Seats.Est], TurnsShownUntil(f, Seats.Est));
        Assert.Equal(g.carte_in_terra.OrderBy(c => c), g.TableCards().Select(c => c.Name).OrderBy(c => c));
        Assert.Equal(g.SudPile.OrderBy(c => c), g.PileCodes(g.mazzetto_giocatore).OrderBy(c => c));
        Assert.Equal(g.OtherPile.OrderBy(c => c), g.PileCodes(g.mazzetto_nord).OrderBy(c => c));

        // An earlier move heard again (this device's view of a play already made) changes nothing.
        g.ReceiveCheckAnswer(first);
        Assert.Equal(7, g.PlaysMade);
        Assert.Equal(0, ((OnlineSeats)g.Opponents).Waiting);
    }

    [Fact]
    public void A_move_of_a_later_seat_waits_for_the_move_before_it()
    {
        using var t = new RebuiltTable(seed: 31, plays: 9);
        var (f, referee) = (t.Fixture, t.Referee);
        var g = f.Game;
        string ovest = Next(referee), nord = Next(referee);

        // Nord's move heard first: nord is not to play yet, so it waits, and the match stays where it was.
        g.ReceiveCheckAnswer(nord);
        Assert.Equal(9, g.PlaysMade);
        Assert.Equal(1, ((OnlineSeats)g.Opponents).Waiting);
        // Ovest's move lets both through, in the order of the match.
        g.ReceiveCheckAnswer(ovest);
        Assert.Equal([ovest, nord], g.Plays.TakeLast(2).Select(p => p.MoveString));
        Assert.Equal(Seats.Est, g.Match.ActiveSeat);
        Assert.Equal(0, ((OnlineSeats)g.Opponents).Waiting);
        // The screen shows them in that order too.
        Assert.Equal([Seats.Ovest, Seats.Nord, Seats.Est], TurnsShownUntil(f, Seats.Est));
    }

    /// <summary>
    /// The game screen rebuilt from the server's record of a four-player match at chair 1 (chair 1 first) after some
    /// plays, with ovest to play. No server listens: the screen's own checks fail and change nothing, and the
    /// tests hand it the check answers themselves.
    /// </summary>
    sealed class RebuiltTable : IDisposable
    {
        public RebuiltTable(int seed, int plays)
        {
            Fixture = new GameFixture("computer2", seed: 1, server: "http://127.0.0.1:9");
            Fixture.WaitForDeal();
            (var state, Referee) = Record(seed, plays);
            Fixture.Game.RebuildFrom(state);
            Fixture.Host.AdvanceFrames(2);
            var g = Fixture.Game;
            Assert.True(Fixture.Host.AdvanceUntil(() => g.TableCards().Count == g.carte_in_terra.Count
                && Cards(g.carte_mano_ovest_tavolo).Count() == g.carte_in_mano_ovest.Count && Fixture.Host.Setup().giocatore_attivo == Seats.Ovest, 5),
                "the rebuilt table never showed ovest's turn");
        }

        public GameFixture Fixture { get; }
        public RefereedMatch Referee { get; }

        public void Dispose()
        {
            Fixture.Dispose();
        }
    }

    /// <summary>The turns the screen shows, from the one it shows now, until it shows <paramref name="seat"/>'s with nothing in the air.</summary>
    static List<int> TurnsShownUntil(GameFixture f, int seat)
    {
        var turns = new List<int> { f.Host.Setup().giocatore_attivo };
        Assert.True(f.Host.AdvanceUntil(() =>
        {
            int t = f.Host.Setup().giocatore_attivo;
            if (t != 0 && t != turns[^1]) turns.Add(t);
            return t == seat && f.Game.CardsInFlight == 0 && f.Game.PlaysToShow == 0;
        }, 15), $"the turn of seat {seat} never showed");
        return turns;
    }

    /// <summary>The server's record of a four-player match seen from chair 1, chair 1 first, after some plays of the computer's choice.</summary>
    static (MatchState State, RefereedMatch Referee) Record(int seed, int plays)
    {
        var deck = Deck.GenerateDeck();
        Deck.Shuffle(deck, new Random(seed));
        string deckText = string.Join(",", deck);
        var referee = RefereedMatch.Start(deckText, 4, 1);
        var lines = new List<string> { "state=live", "players=4", $"deck={deckText}", "chair=1", "first=1" };
        var moves = new List<string>();
        for (int n = 1; n <= plays; n++)
        {
            int chair = referee.TurnChair;
            string move = Next(referee);
            moves.Add(string.Create(CultureInfo.InvariantCulture, $"move={n};{chair};{move}"));
        }
        lines.Add($"turn={referee.TurnChair}");
        lines.Add("seconds_left=9");
        lines.Add("max_time=15");
        lines.AddRange(moves);
        return (MatchState.TryParse(string.Join("\n", lines))!, referee);
    }

    /// <summary>The referee's chair to play makes the computer's choice; its move string as the server passes it on.</summary>
    static string Next(RefereedMatch referee)
    {
        int chair = referee.TurnChair;
        var choice = Computer.Choose(referee.Hand(chair), referee.Table);
        string move = Captures.MoveString(referee.Hand(chair)[choice.HandIndex], choice.Capture, referee.Table);
        Assert.Equal(PlayVerdict.Ok, referee.Play(chair, move, out var record));
        return record!.MoveString;
    }
}
