namespace Scopa.Cards;

/// <summary>
/// The plays of one match as every seat saw them: who played which card on which table, and whether it took
/// anything. Players that draw inferences from the others' plays read it; whoever runs the match adds each play
/// just before applying it. It holds only what was played face up, so reading it reveals no hidden card.
/// </summary>
public sealed partial class PlayLog
{
    /// <summary>One play: the seat, the card (deck index), the table before it and the table cards it took as masks of deck indices, and the stock's size then.</summary>
    public readonly record struct Entry(int Seat, int Card, ulong TableBefore, ulong Taken, int DeckCount)
    {
        /// <summary>True when the play took cards.</summary>
        public bool Took => Taken != 0;

        /// <summary>True when the play took every table card.</summary>
        public bool Swept => Taken != 0 && Taken == TableBefore;
    }

    private readonly Entry[] _entries = new Entry[CardCode.DeckSize];

    /// <summary>Plays recorded since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>The plays in the order they were made.</summary>
    public ReadOnlySpan<Entry> Entries => _entries.AsSpan(0, Count);

    /// <summary>Makes this log a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(PlayLog other)
    {
        ArgumentNullException.ThrowIfNull(other);
        other._entries.CopyTo(_entries, 0);
        Count = other.Count;
    }

    /// <summary>Forgets every play: a new match starts.</summary>
    public void Clear() => Count = 0;

    /// <summary>Records the play that the seat to move in <paramref name="before"/> is about to make.</summary>
    /// <exception cref="InvalidOperationException">The match is over, or more plays than a match has.</exception>
    public void Add(LeanMatch before, int handIndex, Capture capture)
    {
        ArgumentNullException.ThrowIfNull(before);
        if (before.IsOver) throw new InvalidOperationException("the match is over");
        var hand = before.Hand(before.ActiveSeat);
        if ((uint)handIndex >= (uint)hand.Length) throw new ArgumentOutOfRangeException(nameof(handIndex));
        ulong table = 0, taken = 0;
        var cards = before.Table;
        for (int i = 0; i < cards.Length; i++)
        {
            table |= 1UL << cards[i];
            if (capture.Takes && (capture.Positions & (1UL << i)) != 0) taken |= 1UL << cards[i];
        }
        Add(before.ActiveSeat, hand[handIndex], table, taken, before.DeckCount);
    }

    /// <summary>Records a play given by its parts (masks of deck indices).</summary>
    /// <exception cref="ArgumentException">A seat, card or stock size that no play has, or taken cards that were not on the table.</exception>
    /// <exception cref="InvalidOperationException">More plays than a match has.</exception>
    public void Add(int seat, int card, ulong tableBefore, ulong taken, int deckCount)
    {
        if (Count == _entries.Length) throw new InvalidOperationException("a match has no more plays");
        if (seat is < Seats.Sud or > Seats.Est) throw new ArgumentException("no such seat", nameof(seat));
        if ((uint)card >= CardCode.DeckSize || (tableBefore & (1UL << card)) != 0) throw new ArgumentException("not a card from the hand", nameof(card));
        if ((taken & ~tableBefore) != 0 || tableBefore >> CardCode.DeckSize != 0) throw new ArgumentException("taken cards must come from the table", nameof(taken));
        if (deckCount is < 0 or > CardCode.DeckSize) throw new ArgumentException("no such stock", nameof(deckCount));
        _entries[Count++] = new Entry(seat, card, tableBefore, taken, deckCount);
    }

    /// <summary>
    /// True when the log could belong to <paramref name="match"/>: as many plays as cards have left the hands and
    /// the stock (the cards its rules lay face up on the table at the start were never played). A log that does not
    /// fit is better not read.
    /// </summary>
    public bool Fits(LeanMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        int left = match.DeckCount;
        for (int s = 1; s <= 4; s++) left += match.HandCount(s);
        return Count == CardCode.DeckSize - match.Variant.TableAtStart - left;
    }
}

/// <summary>A player that reads the <see cref="PlayLog"/> of the match it plays in.</summary>
public interface IReadsPlays
{
    /// <summary>The log of the current match, kept by whoever runs it; null when there is none.</summary>
    PlayLog? Log { get; set; }
}
