using Scopa.Cards.Variants;

namespace Scopa.Cards;

/// <summary>One play of a match: who played what, what it took, its move string, and whether it swept or ended the match.</summary>
public sealed record PlayRecord(int Seat, string Card, Capture Capture, IReadOnlyList<string> Taken, string MoveString, bool Sweep, bool LastPlay);

/// <summary>
/// A whole match on plain lists of card codes, the way the game screen keeps it: the deck (top card last), a
/// hand per seat, the table in arrival order and the two capture piles. It deals as the computer games deal
/// (two players: the leader's ten first, and at the second deal the seat that played last receives first; four
/// players: est, sud, ovest, nord), passes the turn, counts sweeps except on the last play, and at the end gives
/// the table to the last taker and scores.
/// </summary>
public sealed class ScopaMatch
{
    private readonly List<string>[] _hands = [[], [], [], [], []];

    private ScopaMatch(List<string> deck, int players, int leader, Variant variant)
    {
        Variant = variant;
        Deck = deck;
        Players = players;
        Leader = leader;
        ActiveSeat = leader;
    }

    /// <summary>2 or 4.</summary>
    public int Players { get; }

    /// <summary>The rules the match is played by.</summary>
    public Variant Variant { get; }

    /// <summary>The seat that plays first.</summary>
    public int Leader { get; }

    /// <summary>The stock; its last element is the top card.</summary>
    public List<string> Deck { get; }

    /// <summary>The cards on the table in table order.</summary>
    public List<string> Table { get; } = [];

    /// <summary>The sud side's captures, in the order they arrived.</summary>
    public List<string> SudPile { get; } = [];

    /// <summary>The other side's captures, in the order they arrived.</summary>
    public List<string> OtherPile { get; } = [];

    /// <summary>Sweeps of the sud side.</summary>
    public int SudSweeps { get; private set; }

    /// <summary>Sweeps of the other side.</summary>
    public int OtherSweeps { get; private set; }

    /// <summary>The seat that captured last, 0 while nobody has captured.</summary>
    public int LastTakerSeat { get; private set; }

    /// <summary>The seat to play; 0 once the match is over.</summary>
    public int ActiveSeat { get; private set; }

    /// <summary>Deals made so far.</summary>
    public int Deals { get; private set; }

    /// <summary>True once the last play has been made.</summary>
    public bool IsOver { get; private set; }

    /// <summary>The hand of a seat (1..4), in hand order.</summary>
    public IReadOnlyList<string> Hand(int seat) => _hands[seat];

    /// <summary>
    /// Starts a match from a deck of 40 distinct codes (top card last) and deals the first deal, by the standard
    /// rules unless <paramref name="variant"/> names others.
    /// </summary>
    /// <exception cref="ArgumentException">The deck is not 40 distinct codes, the leader is not a seat of the game,
    /// the variant is not played by that many players, or the deck's first deal is void under the variant.</exception>
    public static ScopaMatch Start(IReadOnlyList<string> deck, int players, int leader, Variant? variant = null)
    {
        variant ??= Variant.Standard;
        ArgumentNullException.ThrowIfNull(deck);
        if (deck.Count != CardCode.DeckSize) throw new ArgumentException("a deck holds 40 cards", nameof(deck));
        if (!Cards.Deck.TryParse(Cards.Deck.ToText(deck), out var cards, out var error)) throw new ArgumentException(error, nameof(deck));
        Seats.SideOf(leader, players);
        if (!variant.Allows(players)) throw new ArgumentException($"{variant} is not played by {players}", nameof(variant));
        if (VariantDeal.IsVoid(variant, players, cards!)) throw new ArgumentException("the first deal of that deck is void", nameof(deck));
        var match = new ScopaMatch(cards!, players, leader, variant);
        match.Deal(leader);
        Cards.Deck.Deal(match.Deck, match.Table, variant.TableAtStart);
        return match;
    }

    private void Deal(int firstReceiver)
    {
        int[] order = Players == 2 ? Seats.TwoPlayerDealOrder(firstReceiver) : Seats.FourSeatComputerDealOrder();
        foreach (int seat in order) Cards.Deck.Deal(Deck, _hands[seat], Variant.HandSize);
        Deals++;
    }

    /// <summary>The active seat plays the computer's choice.</summary>
    public PlayRecord PlayComputer()
    {
        var hand = ActiveHand();
        var choice = Computer.Choose(hand, Table);
        return Play(choice.HandIndex, ForcedCapture(hand[choice.HandIndex]) ?? choice.Capture);
    }

    /// <summary>The active seat plays its hand card at <paramref name="handIndex"/> with <paramref name="capture"/>.</summary>
    /// <exception cref="InvalidOperationException">The match is over.</exception>
    /// <exception cref="ArgumentException">No such hand card, or the rules do not allow the capture.</exception>
    public PlayRecord Play(int handIndex, Capture capture)
    {
        var hand = ActiveHand();
        if ((uint)handIndex >= (uint)hand.Count) throw new ArgumentException($"no hand card at {handIndex}", nameof(handIndex));
        string card = hand[handIndex];
        if (!IsLegal(card, capture)) throw new ArgumentException($"{card} may not make that capture", nameof(capture));

        int seat = ActiveSeat;
        int side = Seats.SideOf(seat, Players);
        var taken = Captures.Taken(capture, Table);
        string move = Captures.MoveString(card, capture, Table);
        hand.RemoveAt(handIndex);

        bool sweep = false, last = IsLastPlay(side);
        bool aceTakesAll = Variant.AssoPigliaTutto && AceTakesAll(card);
        if (capture.Takes)
        {
            foreach (int p in capture.PositionList().Reverse()) Table.RemoveAt(p);
            var pile = side == Seats.SudSide ? SudPile : OtherPile;
            pile.Add(card);
            pile.AddRange(taken);
            LastTakerSeat = seat;
            if (Table.Count == 0 && !last && !aceTakesAll)
            {
                sweep = true;
                if (side == Seats.SudSide) SudSweeps++;
                else OtherSweeps++;
            }
        }
        else Table.Add(card);

        Advance(seat);
        return new PlayRecord(seat, card, capture, taken, move, sweep, last);
    }

    /// <summary>Whether the active seat may play <paramref name="card"/> with <paramref name="capture"/> under the match's rules.</summary>
    public bool IsLegal(string card, Capture capture)
    {
        if (!Variant.AssoPigliaTutto) return PlayCheck.IsLegal(card, Table, capture);
        return VariantRules.IsLegal(Variant, CardCode.Value(card), TableIndices(), capture);
    }

    /// <summary>The capture the rules impose on <paramref name="card"/>, if any: the whole table for an ace that takes all.</summary>
    public Capture? ForcedCapture(string card) =>
        Variant.AssoPigliaTutto && AceTakesAll(card) ? VariantRules.AllOf(Table.Count) : null;

    private bool AceTakesAll(string card) => VariantRules.AceTakesAll(Variant, CardCode.Value(card), TableIndices());

    private byte[] TableIndices() => ReceivedMove.Indices(Table);

    private bool IsLastPlay(int side)
    {
        Span<int> counts = [0, _hands[1].Count, _hands[2].Count, _hands[3].Count, _hands[4].Count];
        return Seats.IsLastPlay(Players, side, Deck.Count, counts);
    }

    private void Advance(int seat)
    {
        if (_hands[1].Count + _hands[2].Count + _hands[3].Count + _hands[4].Count == 0)
        {
            if (Deck.Count == 0)
            {
                IsOver = true;
                ActiveSeat = 0;
                return;
            }
            Deal(seat);
        }
        ActiveSeat = Seats.Next(seat, Players);
    }

    private List<string> ActiveHand()
    {
        if (IsOver) throw new InvalidOperationException("the match is over");
        return _hands[ActiveSeat];
    }

    /// <summary>
    /// The end of the match: the cards left on the table go to the side of the last taker (they stay, counting for
    /// nobody, when nobody captured). Returns the seat of the last taker (0: nobody) and the cards it took.
    /// </summary>
    /// <exception cref="InvalidOperationException">The match is not over or has already been finished.</exception>
    public (int Seat, IReadOnlyList<string> Cards) TakeLastCards()
    {
        if (!IsOver) throw new InvalidOperationException("the match is not over");
        if (_finished) throw new InvalidOperationException("the last cards have been taken already");
        _finished = true;
        if (LastTakerSeat == 0) return (0, []);
        var cards = Table.ToList();
        (Seats.SideOf(LastTakerSeat, Players) == Seats.SudSide ? SudPile : OtherPile).AddRange(cards);
        Table.Clear();
        return (LastTakerSeat, cards);
    }

    private bool _finished;

    /// <summary>Scores the piles as they are.</summary>
    public MatchScore Score() =>
        Variant.IsStandard ? Scoring.Score(SudPile, OtherPile, SudSweeps, OtherSweeps)
            : VariantRules.ScoreMatch(Variant, Scoring.Mask(SudPile), Scoring.Mask(OtherPile), SudSweeps, OtherSweeps);
}
