using Scopa.Cards.Variants;

namespace Scopa.Cards;

/// <summary>One play of a match: who played what, what it took, its move string, and whether it swept or ended the match.</summary>
public sealed record PlayRecord(int Seat, string Card, Capture Capture, IReadOnlyList<string> Taken, string MoveString, bool Sweep, bool LastPlay)
{
    /// <summary>The seat to play after this play (0 after the last play).</summary>
    public int NextSeat { get; init; }

    /// <summary>True when every hand was empty after this play and a new deal was dealt.</summary>
    public bool NewDeal { get; init; }
}

/// <summary>
/// A whole match on plain lists of card codes, the way the game screen keeps it: the deck (top card last), a
/// hand per seat, the table in arrival order and the two capture piles. It deals as the games deal (two players:
/// the leader's ten first, and at the second deal the seat that played last receives first; four players: est,
/// sud, ovest, nord against the computer, chair order 1..4 online), passes the turn at each play, counts sweeps
/// except on the last play, and at the end gives the table to the last taker and scores. Seats are as one device
/// shows them (sud is the device's own seat); <see cref="ChairOf"/> names the table's chairs behind them.
/// </summary>
public sealed partial class ScopaMatch
{
    private readonly List<string>[] _hands = [[], [], [], [], []];
    private readonly List<PlayRecord> _plays = [];
    private readonly bool _dealInChairOrder;

    /// <summary>
    /// A match not dealt yet: <paramref name="sudChair"/> is the chair of the seat shown at sud (1 against the
    /// computer); four players online (<paramref name="dealInChairOrder"/>) receive their cards in chair order.
    /// The rules are the standard ones unless <paramref name="variant"/> names others.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Not 2 or 4 players, or the chair is not one of the table.</exception>
    /// <exception cref="ArgumentException">The variant is not played by that many players.</exception>
    public ScopaMatch(int players, int sudChair = 1, bool dealInChairOrder = false, Variant? variant = null)
    {
        variant ??= Variant.Standard;
        if (players is not (2 or 4)) throw new ArgumentOutOfRangeException(nameof(players), players, "2 or 4 players");
        if (sudChair < 1 || sudChair > players) throw new ArgumentOutOfRangeException(nameof(sudChair), sudChair, "not a chair of the table");
        if (!variant.Allows(players)) throw new ArgumentException($"{variant} is not played by {players}", nameof(variant));
        Variant = variant;
        Players = players;
        SudChair = sudChair;
        _dealInChairOrder = dealInChairOrder && players == 4;
    }

    /// <summary>2 or 4.</summary>
    public int Players { get; }

    /// <summary>The rules the match is played by.</summary>
    public Variant Variant { get; }

    /// <summary>The chair of the table at which the seat shown at sud sits.</summary>
    public int SudChair { get; }

    /// <summary>The seat that plays first; 0 until the first deal.</summary>
    public int Leader { get; private set; }

    /// <summary>The stock; its last element is the top card.</summary>
    public List<string> Deck { get; } = [];

    /// <summary>The cards on the table in table order (the order in which they arrived).</summary>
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

    /// <summary>The seat to play; 0 before the first deal and once the match is over.</summary>
    public int ActiveSeat { get; private set; }

    /// <summary>Deals made so far.</summary>
    public int Deals { get; private set; }

    /// <summary>True once the last play has been made.</summary>
    public bool IsOver { get; private set; }

    /// <summary>The deck as it was before the first deal (top card last); empty until then.</summary>
    public IReadOnlyList<string> StartingDeck { get; private set; } = [];

    /// <summary>True when four players receive their cards in chair order (online), not as against the computer.</summary>
    public bool DealsInChairOrder => _dealInChairOrder;

    /// <summary>The plays made so far, in order.</summary>
    public IReadOnlyList<PlayRecord> Plays => _plays;

    /// <summary>The hand of a seat (1..4), in hand order.</summary>
    public IReadOnlyList<string> Hand(int seat) => _hands[seat];

    /// <summary>The hand list of a seat, for a screen that lays out a position of its own (tests, a rebuilt table).</summary>
    public List<string> HandList(int seat) => _hands[seat];

    /// <summary>The cards held in all hands together.</summary>
    public int CardsInHands => _hands[1].Count + _hands[2].Count + _hands[3].Count + _hands[4].Count;

    /// <summary>The side (<see cref="Seats.SudSide"/> or <see cref="Seats.OtherSide"/>) of a seat.</summary>
    public int SideOf(int seat) => Seats.SideOf(seat, Players);

    /// <summary>
    /// The chair of the table behind a seat, the same on every device of a match: two players, sud is
    /// <see cref="SudChair"/> and nord the other chair; four players, chairs follow the seats round the table.
    /// </summary>
    public int ChairOf(int seat)
    {
        if (Players == 2) return seat == Seats.Sud ? SudChair : 3 - SudChair;
        return ((seat - 1 + SudChair - 1) & 3) + 1;
    }

    /// <summary>The seat at which this device shows a chair (the inverse of <see cref="ChairOf"/>).</summary>
    public int SeatOf(int chair)
    {
        if (Players == 2) return chair == SudChair ? Seats.Sud : Seats.Nord;
        return Seats.SeatOfChair(Math.Clamp(chair, 1, 4), SudChair);
    }

    /// <summary>
    /// Starts a match from a deck of 40 distinct codes (top card last) and deals the first deal, by the standard
    /// rules unless <paramref name="variant"/> names others.
    /// </summary>
    /// <exception cref="ArgumentException">The deck is not 40 distinct codes, the leader is not a seat of the game,
    /// the variant is not played by that many players, or the deck's first deal is void under the variant.</exception>
    public static ScopaMatch Start(IReadOnlyList<string> deck, int players, int leader, Variant? variant = null)
    {
        var match = new ScopaMatch(players, variant: variant);
        match.Begin(deck, leader);
        return match;
    }

    /// <summary>Takes the deck of 40 distinct codes (top card last) and deals the first deal; <paramref name="leader"/> plays first.</summary>
    /// <exception cref="ArgumentException">The deck is not 40 distinct codes, the leader is not a seat of the game,
    /// or the first deal of the deck is void under the match's variant.</exception>
    /// <exception cref="InvalidOperationException">The match has been dealt already.</exception>
    public void Begin(IReadOnlyList<string> deck, int leader)
    {
        ArgumentNullException.ThrowIfNull(deck);
        if (Deals > 0) throw new InvalidOperationException("the match has been dealt already");
        if (deck.Count != CardCode.DeckSize) throw new ArgumentException("a deck holds 40 cards", nameof(deck));
        if (!Cards.Deck.TryParse(Cards.Deck.ToText(deck), out var cards, out var error)) throw new ArgumentException(error, nameof(deck));
        Seats.SideOf(leader, Players);
        if (VariantDeal.IsVoid(Variant, Players, cards!)) throw new ArgumentException("the first deal of that deck is void", nameof(deck));
        Deck.Clear();
        Deck.AddRange(cards!);
        StartingDeck = cards!;
        Leader = leader;
        ActiveSeat = leader;
        Deal(leader);
        Cards.Deck.Deal(Deck, Table, Variant.TableAtStart);
    }

    private void Deal(int firstReceiver)
    {
        int[] order = Players == 2 ? Seats.TwoPlayerDealOrder(firstReceiver)
            : _dealInChairOrder ? Seats.OnlineFourPlayerDealOrder(SudChair) : Seats.FourSeatComputerDealOrder();
        int size = Math.Min(Variant.HandSize, TurnRules.DealSize(Deck.Count, order.Length));
        foreach (int seat in order) Cards.Deck.Deal(Deck, _hands[seat], size);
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
    /// <exception cref="InvalidOperationException">The match is over or not dealt.</exception>
    /// <exception cref="ArgumentException">No such hand card, or the rules do not allow the capture.</exception>
    public PlayRecord Play(int handIndex, Capture capture)
    {
        var hand = ActiveHand();
        if ((uint)handIndex >= (uint)hand.Count) throw new ArgumentException($"no hand card at {handIndex}", nameof(handIndex));
        string card = hand[handIndex];
        if (!IsLegal(card, capture)) throw new ArgumentException($"{card} may not make that capture", nameof(capture));

        int seat = ActiveSeat;
        int side = SideOf(seat);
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
            if (TurnRules.IsSweep(Table.Count, last) && !aceTakesAll)
            {
                sweep = true;
                if (side == Seats.SudSide) SudSweeps++;
                else OtherSweeps++;
            }
        }
        else Table.Add(card);

        bool dealt = Advance(seat);
        var play = new PlayRecord(seat, card, capture, taken, move, sweep, last) { NextSeat = ActiveSeat, NewDeal = dealt };
        _plays.Add(play);
        return play;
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

    /// <summary>Passes the turn after the play of <paramref name="seat"/>; true when a new deal was dealt.</summary>
    private bool Advance(int seat)
    {
        bool dealt = false;
        switch (TurnRules.AfterPlay(CardsInHands, Deck.Count))
        {
            case TurnStep.Over:
                IsOver = true;
                ActiveSeat = 0;
                return false;
            case TurnStep.Deal:
                Deal(seat);
                dealt = true;
                break;
        }
        ActiveSeat = Seats.Next(seat, Players);
        return dealt;
    }

    private List<string> ActiveHand()
    {
        if (IsOver) throw new InvalidOperationException("the match is over");
        if (ActiveSeat == 0) throw new InvalidOperationException("the match has not been dealt");
        return _hands[ActiveSeat];
    }

    /// <summary>
    /// Sets the counts of a position laid out by hand (with <see cref="HandList"/>, <see cref="Table"/>,
    /// <see cref="Deck"/> and the piles): the sweeps of each side, the last taker and the seat to play.
    /// </summary>
    public void SetCounts(int sudSweeps, int otherSweeps, int lastTakerSeat, int activeSeat)
    {
        if (sudSweeps < 0 || otherSweeps < 0) throw new ArgumentOutOfRangeException(nameof(sudSweeps), "sweeps are never negative");
        if (lastTakerSeat != 0) SideOf(lastTakerSeat);
        if (activeSeat != 0) SideOf(activeSeat);
        SudSweeps = sudSweeps;
        OtherSweeps = otherSweeps;
        LastTakerSeat = lastTakerSeat;
        if (!IsOver) ActiveSeat = activeSeat;
    }

    /// <summary>
    /// The end of the match: the cards left on the table go to the side of the last taker (they stay, counting for
    /// nobody, when nobody captured). Returns the seat of the last taker (0: nobody) and the cards it took.
    /// </summary>
    /// <exception cref="InvalidOperationException">The match is not over or has already been finished.</exception>
    public (int Seat, IReadOnlyList<string> Cards) TakeLastCards()
    {
        if (!IsOver) throw new InvalidOperationException("the match is not over");
        if (LastCardsTaken) throw new InvalidOperationException("the last cards have been taken already");
        LastCardsTaken = true;
        if (LastTakerSeat == 0) return (0, []);
        var cards = Table.ToList();
        (SideOf(LastTakerSeat) == Seats.SudSide ? SudPile : OtherPile).AddRange(cards);
        Table.Clear();
        return (LastTakerSeat, cards);
    }

    /// <summary>True once the last taker has taken the table.</summary>
    public bool LastCardsTaken { get; private set; }

    /// <summary>Scores the piles as they are; a card found in both piles counts once, for the first.</summary>
    public MatchScore Score()
    {
        var sud = SudPile.Distinct().ToList();
        var other = OtherPile.Distinct().Where(c => !sud.Contains(c)).ToList();
        return Variant.IsStandard ? Scoring.Score(sud, other, SudSweeps, OtherSweeps)
            : VariantRules.ScoreMatch(Variant, Scoring.Mask(sud), Scoring.Mask(other), SudSweeps, OtherSweeps);
    }
}
