/*
 * Gets a deck either from the seed or from the text given, makes sure its first deal is not void,
 * and then writes the lines of one match as they are produced. Run settles the options and the
 * deck, while Lines drives the match: start, plays until it is over, last cards, score. Lines is a
 * lazy iterator, so the match advances only as Run's loop asks for the next line.
 */
using Scopa.Cards;
using Scopa.Cards.Variants;

namespace Scopa.Sim;

/// <summary>
/// Deals a given deck exactly as the game does, lets the computer's rule play every seat and prints each play,
/// the last taker's cards and the two sides' scores.
/// </summary>
internal static class ReplayCommand
{
    public static int Run(Options options, TextWriter output, TextWriter error)
    {
        options.AllowOnly("players", "leader", "deck", "seed", "variant");
        int players = options.Int("players", null, 2, 4);
        if (players == 3) throw new UsageException("--players must be 2 or 4");
        int leader = options.Int("leader", null, 1, 4);
        // The range above lets through all four seats, but only two of them are taken in a game
        // for two.
        if (players == 2 && leader != Seats.Sud && leader != Seats.Nord)
            throw new UsageException("with two players --leader must be 1 (sud) or 3 (nord)");
        string deckText = options.Text("deck") ?? throw new UsageException("option --deck is required");
        var variant = options.Variant(players);

        List<string> deck;
        if (deckText == "random")
        {
            int seed = options.Int("seed", Environment.TickCount & int.MaxValue, 0, int.MaxValue);
            deck = Deck.Shuffled(seed);
            // May change the deck in place, so the deck is printed only afterwards and the line
            // shows the cards really dealt.
            VariantDeal.MakePlayable(variant, players, deck, new Random(seed));
            output.WriteLine(Deck.ToText(deck));
        }
        else
        {
            if (options.Has("seed")) throw new UsageException("--seed goes with --deck random only");
            if (!Deck.TryParse(deckText, out var parsed, out var problem)) return Program.Fail(error, problem!);
            deck = parsed!;
            // A deck the user spelled out is refused when void, not reshuffled, since the replay
            // would then show another deck.
            if (VariantDeal.IsVoid(variant, players, deck))
                return Program.Fail(error, $"the first deal of that deck is void under {variant}: three or more kings on the table");
        }

        foreach (string line in Lines(deck, players, leader, variant)) output.WriteLine(line);
        return 0;
    }

    /// <summary>The replay's output lines.</summary>
    internal static IEnumerable<string> Lines(IReadOnlyList<string> deck, int players, int leader, Variant? variant = null)
    {
        var match = ScopaMatch.Start(deck, players, leader, variant);
        if (match.Table.Count > 0) yield return "table " + string.Join(",", match.Table);
        while (!match.IsOver)
        {
            var play = match.PlayComputer();
            yield return Seats.Word(play.Seat) + " " + play.MoveString + (play.Sweep ? " SCOPA" : "");
        }
        // Has to follow the last play and come before Score, so that the cards left on the table
        // are settled first.
        var (seat, cards) = match.TakeLastCards();
        // Seat 0 means that nobody takes the cards, so they are read from the table. If a seat
        // takes none, TrimEnd drops the space left after its name.
        yield return seat == 0
            ? "nobody " + string.Join(",", match.Table)
            : (Seats.Word(seat) + " " + string.Join(",", cards)).TrimEnd();
        var score = match.Score();
        yield return Side(players == 2 ? "giocatore" : "Nord-Sud", score.Sud);
        yield return Side(players == 2 ? "avversario" : "Est-Ovest", score.Other);
    }

    /// <summary>
    /// The napola field is left out when it scored nothing, so a reader of these lines cannot count
    /// on a fixed number of fields.
    /// </summary>
    private static string Side(string name, SideScore s) =>
        $"{name} cards={s.Cards} denari={s.Denari} settebello={s.SettebelloPoint} diecibello={s.DiecibelloPoint} primiera={s.Primiera} sweeps={s.Sweeps}{(s.NapolaPoints > 0 ? $" napola={s.NapolaPoints}" : "")} total={s.Total}";
}
