using System.Numerics;
using Scopa.Cards.Variants;

namespace Scopa.Cards;

/// <summary>One play of a <see cref="LeanMatch"/>: the seat, the played card's deck index, the deck indices it took as a mask, and its flags.</summary>
public readonly record struct LeanPlay(int Seat, int Card, CaptureKind Kind, ulong TakenCards, bool Sweep, bool LastPlay);

/// <summary>
/// A match held in small arrays and bit masks, for simulation and search: cards are deck indices, piles are
/// 40-bit masks. It follows exactly the rules of <see cref="ScopaMatch"/> (same dealing, turns, sweeps, last
/// taker and scoring) and makes no allocation after construction; one instance is reused for many matches.
/// </summary>
public sealed class LeanMatch
{
    private readonly byte[] _deck = new byte[CardCode.DeckSize];
    private readonly byte[] _hands = new byte[5 * 10];
    private readonly int[] _handCount = new int[5];
    private readonly byte[] _table = new byte[CardCode.DeckSize];
    private int _deckCount, _tableCount;
    private ulong _sudPile, _otherPile;
    private int _handSize = 10;
    private bool _aceTakesAll;

    /// <summary>The rules the match is played by.</summary>
    public Variant Variant { get; private set; } = Variant.Standard;

    /// <summary>2 or 4.</summary>
    public int Players { get; private set; }
    /// <summary>The seat to play; 0 once the match is over.</summary>
    public int ActiveSeat { get; private set; }
    /// <summary>The seat that captured last, 0 while nobody has captured.</summary>
    public int LastTakerSeat { get; private set; }
    /// <summary>Sweeps of the sud side.</summary>
    public int SudSweeps { get; private set; }
    /// <summary>Sweeps of the other side.</summary>
    public int OtherSweeps { get; private set; }
    /// <summary>True once the last play has been made.</summary>
    public bool IsOver { get; private set; }
    /// <summary>Cards left in the stock.</summary>
    public int DeckCount => _deckCount;
    /// <summary>The sud side's pile as a mask of deck indices.</summary>
    public ulong SudPile => _sudPile;
    /// <summary>The other side's pile as a mask of deck indices.</summary>
    public ulong OtherPile => _otherPile;

    /// <summary>The table cards (deck indices) in table order.</summary>
    public ReadOnlySpan<byte> Table => _table.AsSpan(0, _tableCount);

    /// <summary>The hand of a seat (deck indices in hand order).</summary>
    public ReadOnlySpan<byte> Hand(int seat) => _hands.AsSpan(seat * 10, _handCount[seat]);

    /// <summary>
    /// Starts a match from a deck of 40 distinct deck indices (top card last) and deals the first deal. The deck
    /// is checked to hold every card once.
    /// </summary>
    /// <exception cref="ArgumentException">The deck is not a permutation of 0..39, the leader is not a seat of the
    /// game, the variant is not played by that many players or its first deal of the deck is void.</exception>
    public void Start(ReadOnlySpan<byte> deck, int players, int leader, Variant? variant = null)
    {
        if (deck.Length != CardCode.DeckSize) throw new ArgumentException("a deck holds 40 cards", nameof(deck));
        ulong seen = 0;
        foreach (byte c in deck)
        {
            if (c >= CardCode.DeckSize || (seen & (1UL << c)) != 0) throw new ArgumentException("the deck must hold each card once", nameof(deck));
            seen |= 1UL << c;
        }
        Seats.SideOf(leader, players);
        variant ??= Variant.Standard;
        if (!variant.Allows(players)) throw new ArgumentException($"{variant} is not played by {players}", nameof(variant));
        if (VariantDeal.IsVoid(variant, players, deck)) throw new ArgumentException("the first deal of that deck is void", nameof(deck));
        UseVariant(variant);
        deck.CopyTo(_deck);
        _deckCount = CardCode.DeckSize;
        Array.Clear(_handCount);
        _tableCount = 0;
        _sudPile = _otherPile = 0;
        SudSweeps = OtherSweeps = 0;
        LastTakerSeat = 0;
        IsOver = false;
        Players = players;
        ActiveSeat = leader;
        Deal(leader);
        for (int i = 0; i < variant.TableAtStart; i++) _table[_tableCount++] = _deck[--_deckCount];
    }

    private void UseVariant(Variant variant)
    {
        Variant = variant;
        _handSize = variant.HandSize;
        _aceTakesAll = variant.AssoPigliaTutto;
    }

    /// <summary>
    /// Sets up a position in the middle of a match: the stock (top card last), the four hands by seat (ovest and
    /// est empty with two players), the table in table order, the piles, the sweeps, the last taker and the seat
    /// to play. Every card must be in exactly one place.
    /// </summary>
    /// <exception cref="ArgumentException">A card is missing or in two places, a hand holds more than ten cards, the stock does not deal whole hands, or a seat is wrong.</exception>
    public void SetPosition(int players, int activeSeat, ReadOnlySpan<byte> deck,
        ReadOnlySpan<byte> sud, ReadOnlySpan<byte> ovest, ReadOnlySpan<byte> nord, ReadOnlySpan<byte> est,
        ReadOnlySpan<byte> table, ulong sudPile, ulong otherPile, int sudSweeps, int otherSweeps, int lastTakerSeat,
        Variant? variant = null)
    {
        variant ??= Variant.Standard;
        Seats.SideOf(activeSeat, players);
        if (lastTakerSeat != 0) Seats.SideOf(lastTakerSeat, players);
        if (players == 2 && (ovest.Length != 0 || est.Length != 0)) throw new ArgumentException("the two-player game has no ovest or est hand");
        ulong seen = 0;
        Take(ref seen, deck);
        Take(ref seen, sud);
        Take(ref seen, ovest);
        Take(ref seen, nord);
        Take(ref seen, est);
        Take(ref seen, table);
        if ((sudPile & otherPile) != 0 || ((sudPile | otherPile) & seen) != 0) throw new ArgumentException("a card is in two places");
        seen |= sudPile | otherPile;
        if (seen != (1UL << CardCode.DeckSize) - 1) throw new ArgumentException("every card must be somewhere");
        if (sud.Length > 10 || ovest.Length > 10 || nord.Length > 10 || est.Length > 10) throw new ArgumentException("a hand holds at most ten cards");
        if (deck.Length % (variant.HandSize * players) != 0) throw new ArgumentException("the stock must deal whole hands");
        UseVariant(variant);

        Players = players;
        ActiveSeat = activeSeat;
        deck.CopyTo(_deck);
        _deckCount = deck.Length;
        SetHand(Seats.Sud, sud);
        SetHand(Seats.Ovest, ovest);
        SetHand(Seats.Nord, nord);
        SetHand(Seats.Est, est);
        table.CopyTo(_table);
        _tableCount = table.Length;
        _sudPile = sudPile;
        _otherPile = otherPile;
        SudSweeps = sudSweeps;
        OtherSweeps = otherSweeps;
        LastTakerSeat = lastTakerSeat;
        IsOver = false;
    }

    private static void Take(ref ulong seen, ReadOnlySpan<byte> cards)
    {
        foreach (byte c in cards)
        {
            if (c >= CardCode.DeckSize || (seen & (1UL << c)) != 0) throw new ArgumentException("a card is missing or in two places");
            seen |= 1UL << c;
        }
    }

    private void SetHand(int seat, ReadOnlySpan<byte> cards)
    {
        cards.CopyTo(_hands.AsSpan(seat * 10));
        _handCount[seat] = cards.Length;
    }

    /// <summary>Makes this match an exact copy of <paramref name="other"/>, without allocating.</summary>
    public void CopyFrom(LeanMatch other)
    {
        ArgumentNullException.ThrowIfNull(other);
        other._deck.CopyTo(_deck, 0);
        other._hands.CopyTo(_hands, 0);
        other._handCount.CopyTo(_handCount, 0);
        other._table.CopyTo(_table, 0);
        _deckCount = other._deckCount;
        _tableCount = other._tableCount;
        _sudPile = other._sudPile;
        _otherPile = other._otherPile;
        Players = other.Players;
        ActiveSeat = other.ActiveSeat;
        LastTakerSeat = other.LastTakerSeat;
        SudSweeps = other.SudSweeps;
        OtherSweeps = other.OtherSweeps;
        IsOver = other.IsOver;
        if (!ReferenceEquals(Variant, other.Variant)) UseVariant(other.Variant);
    }

    /// <summary>Number of cards in a seat's hand.</summary>
    public int HandCount(int seat) => _handCount[seat];

    private void Deal(int firstReceiver)
    {
        if (Players == 2)
        {
            DealTo(firstReceiver);
            DealTo(firstReceiver == Seats.Sud ? Seats.Nord : Seats.Sud);
        }
        else
        {
            DealTo(Seats.Est);
            DealTo(Seats.Sud);
            DealTo(Seats.Ovest);
            DealTo(Seats.Nord);
        }
    }

    private void DealTo(int seat)
    {
        int at = seat * 10, size = _handSize;
        for (int i = 0; i < size; i++) _hands[at + i] = _deck[--_deckCount];
        _handCount[seat] = size;
    }

    /// <summary>The active seat plays the computer's greedy choice.</summary>
    public LeanPlay PlayGreedy()
    {
        if (IsOver) throw new InvalidOperationException("the match is over");
        var sums = TableSums.Analyze(Table);
        var choice = Computer.Choose(Hand(ActiveSeat), sums);
        return Apply(choice.HandIndex, Lawful(choice.HandIndex, choice.Capture));
    }

    /// <summary>
    /// The capture the rules make of the active seat's hand card at <paramref name="handIndex"/> played with
    /// <paramref name="capture"/>: the capture itself, except for an ace that takes the whole table, which takes
    /// it whatever the standard search offered (a discard).
    /// </summary>
    public Capture Lawful(int handIndex, Capture capture)
    {
        if (!_aceTakesAll) return capture;
        var hand = Hand(ActiveSeat);
        if ((uint)handIndex >= (uint)hand.Length) return capture;
        return VariantRules.AceTakesAll(Variant, CardCode.ValueOf(hand[handIndex]), Table) ? VariantRules.AllOf(_tableCount) : capture;
    }

    /// <summary>
    /// Every play the match's rules allow the seat to move, as <see cref="LegalCaptures.AllPlays"/> lists them
    /// (an ace that takes all in place of its discard). Returns how many; stops when the buffers are full.
    /// </summary>
    public int AllPlays(Span<int> cards, Span<Capture> captures)
    {
        int plays = LegalCaptures.AllPlays(Hand(ActiveSeat), Table, cards, captures);
        if (_aceTakesAll)
            for (int i = 0; i < plays; i++) captures[i] = Lawful(cards[i], captures[i]);
        return plays;
    }

    /// <summary>
    /// The active seat plays the hand card at <paramref name="handIndex"/> with <paramref name="capture"/>
    /// (table positions). The capture is not checked against the rules: callers pass choices the rules made
    /// (an ace that takes all takes the table even when passed as a discard).
    /// </summary>
    public LeanPlay Apply(int handIndex, Capture capture)
    {
        if (IsOver) throw new InvalidOperationException("the match is over");
        int seat = ActiveSeat;
        int count = _handCount[seat];
        if ((uint)handIndex >= (uint)count) throw new ArgumentOutOfRangeException(nameof(handIndex));
        int at = seat * 10;
        int card = _hands[at + handIndex];
        bool aceAll = false;
        if (_aceTakesAll && VariantRules.AceTakesAll(Variant, CardCode.ValueOf(card), Table))
        {
            aceAll = true;
            capture = VariantRules.AllOf(_tableCount);
        }
        for (int i = handIndex; i < count - 1; i++) _hands[at + i] = _hands[at + i + 1];
        _handCount[seat] = count - 1;

        int side = Players == 2 ? (seat == Seats.Sud ? Seats.SudSide : Seats.OtherSide) : ((seat & 1) == 1 ? Seats.SudSide : Seats.OtherSide);
        bool last = IsLastPlay(side);
        bool sweep = false;
        ulong taken = 0;
        if (capture.Kind != CaptureKind.Discard)
        {
            int kept = 0;
            for (int i = 0; i < _tableCount; i++)
            {
                if ((capture.Positions & (1UL << i)) != 0) taken |= 1UL << _table[i];
                else _table[kept++] = _table[i];
            }
            _tableCount = kept;
            ulong gained = taken | (1UL << card);
            if (side == Seats.SudSide) _sudPile |= gained;
            else _otherPile |= gained;
            LastTakerSeat = seat;
            if (TurnRules.IsSweep(kept, last) && !aceAll)
            {
                sweep = true;
                if (side == Seats.SudSide) SudSweeps++;
                else OtherSweeps++;
            }
        }
        else _table[_tableCount++] = (byte)card;

        Advance(seat);
        return new LeanPlay(seat, card, capture.Kind, taken, sweep, last);
    }

    private bool IsLastPlay(int side)
    {
        if (_deckCount != 0) return false;
        Span<int> counts = [0, _handCount[1], _handCount[2], _handCount[3], _handCount[4]];
        return Seats.IsLastPlay(Players, side, 0, counts);
    }

    private void Advance(int seat)
    {
        switch (TurnRules.AfterPlay(_handCount[1] + _handCount[2] + _handCount[3] + _handCount[4], _deckCount))
        {
            case TurnStep.Over:
                IsOver = true;
                ActiveSeat = 0;
                return;
            case TurnStep.Deal:
                Deal(seat);
                break;
        }
        ActiveSeat = Players == 2 ? (seat == Seats.Sud ? Seats.Nord : Seats.Sud) : (seat == Seats.Est ? Seats.Sud : seat + 1);
    }

    /// <summary>
    /// Gives the cards left on the table to the side of the last taker (when anybody captured) and returns them
    /// as a mask of deck indices.
    /// </summary>
    public ulong TakeLastCards()
    {
        if (!IsOver) throw new InvalidOperationException("the match is not over");
        if (LastTakerSeat == 0 || _tableCount == 0) return 0;
        ulong rest = 0;
        for (int i = 0; i < _tableCount; i++) rest |= 1UL << _table[i];
        _tableCount = 0;
        int side = Seats.SideOf(LastTakerSeat, Players);
        if (side == Seats.SudSide) _sudPile |= rest;
        else _otherPile |= rest;
        return rest;
    }

    /// <summary>Scores the piles as they are.</summary>
    public MatchScore Score()
    {
        var score = Scoring.Score(_sudPile, _otherPile, SudSweeps, OtherSweeps);
        return ReferenceEquals(Variant, Variant.Standard) ? score : VariantRules.Adjust(Variant, score, _sudPile, _otherPile);
    }

    /// <summary>Plays the whole match greedy against greedy, takes the last cards and scores.</summary>
    public MatchScore PlayOutGreedy()
    {
        while (!IsOver) PlayGreedy();
        TakeLastCards();
        return Score();
    }

    /// <summary>Number of cards in the piles, the hands, the table and the deck: always 40.</summary>
    internal int CardsAccountedFor() =>
        BitOperations.PopCount(_sudPile) + BitOperations.PopCount(_otherPile) + _tableCount + _deckCount
        + _handCount[1] + _handCount[2] + _handCount[3] + _handCount[4];
}
