using Scopa.Cards.Protocol;

namespace Scopa.Cards;

// A sealed match: the server deals and tells this device its own hand, the table and each other seat's plays as
// they happen, never another hand or the stock. The cards this device may not know are held as hidden cards (a
// code that names no card, counted and shown as a back); a play of another seat names its card, which then takes
// the place of one of that seat's hidden cards. At the end the revealed deck must replay to the same plays.
public sealed partial class ScopaMatch
{
    /// <summary>What every hidden card's code starts with; no real card code does.</summary>
    public const string HiddenPrefix = "?";

    private int _hiddenMade;
    private readonly Dictionary<string, string> _learned = [];
    /// <summary>The own first hand, null when the match was rebuilt from its plays and never saw it.</summary>
    private IReadOnlyList<string>? _sealedStartHand = [];
    private IReadOnlyList<string> _sealedStartTable = [];
    private string _sealedCommit = "";

    /// <summary>True for a match dealt by the server, whose other hands and stock this device does not know.</summary>
    public bool IsSealed { get; private set; }

    /// <summary>True when <paramref name="code"/> is a hidden card (a back whose face this device does not know).</summary>
    public static bool IsHidden(string? code) => code is not null && code.StartsWith(HiddenPrefix, StringComparison.Ordinal);

    /// <summary>Hidden cards held by a seat.</summary>
    public int HiddenIn(int seat) => _hands[seat].Count(IsHidden);

    /// <summary>The card a hidden card of this device's own hand turned out to be, or the code itself.</summary>
    public string KnownAs(string code) => _learned.TryGetValue(code, out var card) ? card : code;

    /// <summary>
    /// A sealed match from the first view its server gives a member, before any play: sud is the member's chair,
    /// the other seats hold as many hidden cards as the view counts, and the stock is hidden too.
    /// </summary>
    /// <exception cref="ArgumentException">The view is not of a match's start or its counts do not add up to a deck.</exception>
    public static ScopaMatch FromSealedView(SealedView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.Plays != 0 || view.Turn == 0 || view.Deal != 1) throw new ArgumentException("not the view of a match's start", nameof(view));
        if (view.HandCounts[view.Chair - 1] != view.Hand.Count) throw new ArgumentException("the own hand does not match its count", nameof(view));
        int stock = CardCode.DeckSize - view.HandCounts.Sum() - view.Table.Count;
        if (stock < 0 || view.Hand.Concat(view.Table).Distinct().Count() != view.Hand.Count + view.Table.Count)
            throw new ArgumentException("the view's cards do not add up to a deck", nameof(view));

        var match = new ScopaMatch(view.Players, view.Chair, dealInChairOrder: true) { IsSealed = true };
        for (int chair = 1; chair <= view.Players; chair++)
        {
            int seat = match.SeatOf(chair);
            if (chair == view.Chair) match._hands[seat].AddRange(view.Hand);
            else for (int i = 0; i < view.HandCounts[chair - 1]; i++) match._hands[seat].Add(match.NewHidden());
        }
        for (int i = 0; i < stock; i++) match.Deck.Add(match.NewHidden());
        match.Table.AddRange(view.Table);
        match._sealedStartHand = [.. view.Hand];
        match._sealedStartTable = [.. view.Table];
        match._sealedCommit = view.Commit;
        match.Leader = match.SeatOf(view.First);
        match.ActiveSeat = match.SeatOf(view.Turn);
        match.Deals = 1;
        return match;
    }

    /// <summary>
    /// A sealed match as it was dealt, with every hand hidden, this device's own too: the start of a match rebuilt
    /// from the server's plays, which are then told in order (<see cref="PlayTold"/>) and the own hand of the
    /// current deal learnt from the view (<see cref="LearnHand"/>). The standard game deals no table cards.
    /// <paramref name="commit"/> is the deck's commitment the views carry, which the reveal at the end must match.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Not 2 or 4 players, or a chair that is not one of the table.</exception>
    public static ScopaMatch SealedAtStart(int players, int chair, int first, string commit)
    {
        var match = new ScopaMatch(players, chair, dealInChairOrder: true) { IsSealed = true, _sealedCommit = commit };
        if (first < 1 || first > players) throw new ArgumentOutOfRangeException(nameof(first), first, "not a chair of the table");
        int size = match.Variant.HandSize;
        for (int c = 1; c <= players; c++)
            for (int i = 0; i < size; i++) match._hands[match.SeatOf(c)].Add(match.NewHidden());
        for (int i = players * size; i < CardCode.DeckSize; i++) match.Deck.Add(match.NewHidden());
        match._sealedStartHand = null;
        match.Leader = match.SeatOf(first);
        match.ActiveSeat = match.Leader;
        match.Deals = 1;
        return match;
    }

    private string NewHidden() => HiddenPrefix + (++_hiddenMade).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The play of a seat this device does not hold, as the server told it (its move string): the card takes the
    /// place of one of the seat's hidden cards and is played. Null when the play does not fit: not that seat's
    /// turn, a card this device has seen elsewhere, no hidden card left, or a capture the table does not allow.
    /// </summary>
    public PlayRecord? PlayTold(int seat, string move) =>
        TakeTold(seat, move) is { } told ? Play(told.HandIndex, told.Capture) : null;

    /// <summary>
    /// The first half of <see cref="PlayTold"/>, for a screen that makes the play itself: the told card takes the
    /// place of one of the seat's hidden cards (a card the seat is known to hold stays where it is), and the
    /// answer is where it lies in the hand and what it takes. Null, and nothing changes, when the play does not fit.
    /// </summary>
    public (int HandIndex, Capture Capture)? TakeTold(int seat, string move)
    {
        if (!IsSealed || IsOver || seat != ActiveSeat || !MoveString.TryParse(move, out string card, out _)) return null;
        var hand = _hands[seat];
        int index = hand.IndexOf(card);
        if (index < 0)
        {
            index = hand.FindIndex(IsHidden);
            if (index < 0 || Seen(card)) return null;
        }
        var resolved = ReceivedMove.Resolve(move, [card], Table, Variant);
        if (resolved.Status != MoveStatus.Ok) return null;
        hand[index] = card;
        return (index, resolved.Capture);
    }

    /// <summary>True when the card is one this device has already seen: in a hand, on the table, in a pile.</summary>
    private bool Seen(string card) =>
        Table.Contains(card) || SudPile.Contains(card) || OtherPile.Contains(card) || _plays.Exists(p => p.Card == card)
        || Enumerable.Range(1, 4).Any(s => _hands[s].Contains(card));

    /// <summary>
    /// This device's own cards of a new deal, as the server's view names them: they replace the hidden cards the
    /// deal gave the seat, in hand order. False (and nothing changes) when they are not the seat's whole hand (its
    /// known cards and as many new ones as it holds hidden) or a new card is one already seen.
    /// </summary>
    public bool LearnHand(int seat, IReadOnlyList<string> cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        var hand = _hands[seat];
        var known = hand.Where(c => !IsHidden(c)).ToList();
        var fresh = cards.Where(c => !known.Contains(c)).ToList();
        if (cards.Count != hand.Count || !known.All(cards.Contains) || fresh.Count != HiddenIn(seat) || fresh.Distinct().Count() != fresh.Count || fresh.Any(c => !CardCode.IsValid(c) || Seen(c)))
            return false;
        int next = 0;
        for (int i = 0; i < hand.Count; i++)
        {
            if (!IsHidden(hand[i])) continue;
            _learned[hand[i]] = fresh[next];
            hand[i] = fresh[next++];
        }
        return true;
    }

    /// <summary>
    /// Whether the deck revealed at the end (40 codes, top card last, as the server keeps it) is the one this match
    /// was played from: dealt from the first chair it gives this device's first hand and the table, and it replays
    /// every play made here, card for card and capture for capture.
    /// </summary>
    public bool RevealMatches(string deckText)
    {
        if (!IsSealed || !Cards.Deck.TryParse(deckText, out _, out _)) return false;
        RefereedMatch referee;
        try { referee = RefereedMatch.Start(deckText, Players, ChairOf(Leader)); }
        catch (ArgumentException) { return false; }
        if (_sealedStartHand is not null && (!referee.Hand(SudChair).SequenceEqual(_sealedStartHand) || !referee.Table.SequenceEqual(_sealedStartTable)))
            return false;
        foreach (var play in _plays)
        {
            if (referee.Play(ChairOf(play.Seat), play.MoveString, out var record) != PlayVerdict.Ok) return false;
            if (record!.Card != play.Card || !record.Taken.OrderBy(c => c, StringComparer.Ordinal).SequenceEqual(play.Taken.OrderBy(c => c, StringComparer.Ordinal)))
                return false;
        }
        return referee.IsOver == IsOver;
    }

    /// <summary>
    /// Whether the server's deck proof at the end ("/deck_proof.php") holds for this match: its commit is the one
    /// the match's first view carried, its salt and deck hash to that commit, and the deck replays to this match
    /// (<see cref="RevealMatches"/>).
    /// </summary>
    public bool VerifiesReveal(string? proof)
    {
        if (!IsSealed || string.IsNullOrEmpty(proof)) return false;
        var lines = KeyLines.Read(proof);
        return lines.Get("commit") == _sealedCommit && lines.Get("deck") is { } deck && DeckProof.Verifies(proof, deck) && RevealMatches(deck);
    }
}
