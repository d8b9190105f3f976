/*
 * Record plays a match through the referee and writes it as the server's text; MatchState.TryParse
 * reads that text, and RebuildFrom puts it on a screen that was already showing another match. The
 * referee that made the record is kept as the measure for hands, table and turn, while the sweeps
 * are counted during recording. The remaining tests feed the parser damaged or extended records,
 * which it must refuse with null or read back unchanged.
 */
using System.Globalization;
using Scopa.Cards;
using Scopa.Cards.Protocol;
using Scopa.Game;
using Scopa.Game.Lobby;
using Scopa.Game.Online;

namespace Scopa.Game.Tests.Game;

/// <summary>
/// A match rebuilt from the server's record of it: the deck dealt again and the accepted plays replayed without
/// movement must leave every hand, the table, both piles, the sweeps and the turn where the referee has them.
/// </summary>
public sealed class RebuildTests
{
    /// <summary>Plays <paramref name="plays"/> plays of the computer's choice through the referee and writes the server's answer.</summary>
    static (string Text, RefereedMatch Referee, int[] SweepsByParity) Record(int players, int first, int chair, int plays, int seed)
    {
        // The seed fixes the deck, so each case records the same match on every run.
        var deck = Deck.GenerateDeck();
        Deck.Shuffle(deck, new Random(seed));
        string deckText = string.Join(",", deck);
        var referee = RefereedMatch.Start(deckText, players, first);
        var lines = new List<string>
        {
            "state=live", $"players={players}", $"deck={deckText}", $"chair={chair}", $"first={first}",
        };
        var moves = new List<string>();
        // Sweeps by the parity of the chair that made them (two players: chair 1 odd, chair 2 even).
        var sweeps = new int[2];
        for (int n = 1; n <= plays; n++)
        {
            int turn = referee.TurnChair;
            var choice = Computer.Choose(referee.Hand(turn), referee.Table);
            string move = Captures.MoveString(referee.Hand(turn)[choice.HandIndex], choice.Capture, referee.Table);
            Assert.Equal(PlayVerdict.Ok, referee.Play(turn, move, out var record));
            // The number counts from 1 without gaps, and the move string is the one the referee
            // returned, not the one handed in.
            moves.Add(string.Create(CultureInfo.InvariantCulture, $"move={n};{turn};{record!.MoveString}"));
            // Partners sit at chairs of equal parity, so with four players chairs 1 and 3 share
            // index 1, and chairs 2 and 4 share index 0.
            if (record.Sweep) sweeps[turn % 2]++;
        }
        // Read after the loop, so it names the chair that plays next and not the one that played
        // last.
        lines.Add($"turn={referee.TurnChair}");
        lines.Add("seconds_left=9");
        lines.Add("max_time=15");
        lines.AddRange(moves);
        return (string.Join("\n", lines), referee, sweeps);
    }

    /// <summary>
    /// The values are players, first chair, own chair, plays made and seed. With 0 plays only the
    /// deal is rebuilt; 37 of the 40 plays leave the hands nearly empty.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 1, 0, 3)]
    [InlineData(2, 2, 2, 13, 4)]
    [InlineData(2, 2, 1, 25, 5)]
    [InlineData(4, 3, 1, 9, 6)]
    [InlineData(4, 1, 3, 22, 7)]
    [InlineData(4, 2, 4, 37, 8)]
    public void The_rebuilt_screen_holds_the_referee_s_match(int players, int first, int chair, int plays, int seed)
    {
        // Nothing listens there: the rebuilt screen's checks and sends fail and change nothing.
        using var f = new GameFixture("computer2", seed: 1, server: "http://127.0.0.1:9");
        // The fixture's own match must be dealt before it is replaced, so the rebuild also has to
        // clear away cards that are already on the table.
        f.WaitForDeal();
        var (text, referee, sweeps) = Record(players, first, chair, plays, seed);
        var state = MatchState.TryParse(text);
        Assert.NotNull(state);
        f.Game.RebuildFrom(state!);
        f.Host.AdvanceFrames(2);
        var g = f.Game;
        Assert.True(g.Rebuilt);
        // The lists are right before the nodes are, so the screen gets time to show as many cards
        // as the lists hold.
        Assert.True(f.Host.AdvanceUntil(() => g.carte_mano_giocatore_tavolo.ChildCount == g.carte_in_mano_giocatore.Count
            && g.TableCards().Count == g.carte_in_terra.Count, 5), "the rebuilt hands and table never showed");

        Assert.Equal(plays, g.PlaysMade);
        // Hands are compared for every chair, through the seat it has as seen from the own chair.
        // Sorting leaves the order within a hand out of the comparison.
        for (int c = 1; c <= players; c++)
            Assert.Equal(referee.Hand(c).OrderBy(x => x), g.HandList(g.SeatOfChair(c)).OrderBy(x => x));
        Assert.Equal(referee.Table.OrderBy(x => x), g.carte_in_terra.OrderBy(x => x));
        Assert.Equal(g.SudPile.OrderBy(x => x), g.PileCodes(g.mazzetto_giocatore).OrderBy(x => x));
        Assert.Equal(g.OtherPile.OrderBy(x => x), g.PileCodes(g.mazzetto_nord).OrderBy(x => x));
        // Piles, table, stock and all four seats' hands must add up to the full deck, so a card
        // lost or doubled by the replay shows here.
        Assert.Equal(40, g.SudPile.Count + g.OtherPile.Count + g.carte_in_terra.Count + g.deck.Count
            + Enumerable.Range(1, 4).Sum(s => g.HandList(s).Count));
        Assert.Equal(referee.TurnChair, g.ChairOfSeat(f.Host.Setup().giocatore_attivo));
        // For chair 1 the own side is sweeps[1] and the other side sweeps[0]; for chair 4 it is
        // the reverse.
        Assert.Equal((sweeps[chair % 2], sweeps[1 - chair % 2]), (g.punto_scopa_giocatore, g.punto_scopa_avversario));
        // The timer is shown at full scale only when the rebuilt turn is sud's, and is otherwise
        // scaled to nothing.
        Assert.Equal(f.Host.Setup().giocatore_attivo == Seats.Sud ? System.Numerics.Vector2.One : System.Numerics.Vector2.Zero, g.timer_display.Scale);
    }

    /// <summary>
    /// Refusal means null and no exception, even for text that is not a record at all, such as a
    /// gateway's error page.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("state=live\nplayers=3")]
    [InlineData("no match")]
    [InlineData("<html><body>502 Bad Gateway</body></html>")]
    public void An_answer_that_cannot_rebuild_a_match_is_refused(string text) => Assert.Null(MatchState.TryParse(text));

    [Fact]
    public void A_record_with_a_gap_or_a_foreign_card_is_refused()
    {
        var (text, _, _) = Record(2, 2, 1, 4, 3);
        // The untouched text must parse first; otherwise the refusals below would prove nothing.
        Assert.NotNull(MatchState.TryParse(text));
        // The numbers become 1, 3, 3, 4, so play 2 is missing.
        Assert.Null(MatchState.TryParse(text.Replace("move=2;", "move=3;")));
        // Number 5 follows on from the four recorded plays, so there is no gap here; 99_coppe is
        // not a card of the deck.
        Assert.Null(MatchState.TryParse(text + "\nmove=5;1;99_coppe"));
        // A match for two has no chair 7.
        Assert.Null(MatchState.TryParse(text.Replace("chair=1", "chair=7")));
    }

    [Fact]
    public void A_record_of_other_rules_names_them_and_unknown_rules_are_refused()
    {
        var (text, _, _) = Record(2, 2, 1, 4, 3);
        var plain = MatchState.TryParse(text)!;
        // A record without a rules line gives null, and Format writes no such line for null, so
        // plain records keep their form.
        Assert.Null(plain.Rules);
        Assert.DoesNotContain("rules=", plain.Format());
        var rules = Scopa.Cards.Variants.Variant.Parse("tre-carte,napola");
        // Writing the record out and reading it back must give rules equal to those put in.
        var again = MatchState.TryParse((plain with { Rules = rules }).Format());
        Assert.Equal(rules, again!.Rules);
        Assert.Null(MatchState.TryParse(text + "\nrules=briscola"));
    }
}
