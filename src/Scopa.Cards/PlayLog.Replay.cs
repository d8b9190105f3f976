using Scopa.Cards.Variants;

namespace Scopa.Cards;

public sealed partial class PlayLog
{
    /// <summary>
    /// The log of the plays recorded by <paramref name="match"/>, built the way a log kept during the match would
    /// be: the table before each play replayed from the cards laid face up at the start (those on the table or taken
    /// that no hand played), the stock's size from the deals of the match's rules.
    /// </summary>
    /// <exception cref="FormatException">A recorded card is not a card code.</exception>
    /// <exception cref="ArgumentException">The plays cannot be those of one match: a card taken twice, a capture
    /// of cards not on the table, a seat that is none.</exception>
    /// <exception cref="InvalidOperationException">More plays than a match has.</exception>
    public static PlayLog Of(ScopaMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        ulong played = 0, taken = 0;
        foreach (var p in match.Plays)
        {
            played |= 1UL << CardCode.ToIndex(p.Card);
            taken |= Scoring.Mask(p.Taken);
        }
        ulong atStart = (Scoring.Mask(match.Table) | taken) & ~played;
        var log = new PlayLog();
        log.Replay(match.Variant, match.Players, atStart, match.Plays.Select(p => (p.Seat, CardCode.ToIndex(p.Card), Scoring.Mask(p.Taken))));
        return log;
    }

    /// <summary>
    /// Records <paramref name="plays"/> (seat, card as a deck index, the table cards it took as a mask) of a match
    /// of <paramref name="players"/> under <paramref name="variant"/> that began with <paramref name="tableAtStart"/>
    /// face up: the table before each play follows from the plays, the stock from the variant's deals (every hand
    /// dealt again once all are empty, while the stock lasts).
    /// </summary>
    /// <exception cref="ArgumentException">As <see cref="Add(int, int, ulong, ulong, int)"/>.</exception>
    /// <exception cref="InvalidOperationException">More plays than a match has.</exception>
    public void Replay(Variant variant, int players, ulong tableAtStart, IEnumerable<(int Seat, int Card, ulong Taken)> plays)
    {
        ArgumentNullException.ThrowIfNull(variant);
        ArgumentNullException.ThrowIfNull(plays);
        Clear();
        ulong table = tableAtStart;
        int stock = CardCode.DeckSize - System.Numerics.BitOperations.PopCount(tableAtStart), inHands = 0;
        Deal();
        foreach (var (seat, card, taken) in plays)
        {
            Add(seat, card, table, taken, stock);
            table = taken != 0 ? table & ~taken : table | 1UL << card;
            if (--inHands == 0 && stock > 0) Deal();
        }

        // The game deals the hands before laying the table cards, so the stock at the first play is already short
        // of both; each deal gives every hand the variant's size, or what the stock still has for all.
        void Deal()
        {
            int size = Math.Min(variant.HandSize, TurnRules.DealSize(stock, players));
            stock -= size * players;
            inHands = size * players;
        }
    }
}
