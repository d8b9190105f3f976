using Scopa.Cards.Variants;

namespace Scopa.Cards;

/// <summary>What the referee found when a chair asked to make a play.</summary>
public enum PlayVerdict
{
    /// <summary>The play is legal (and, for <see cref="RefereedMatch.Play"/>, has been made).</summary>
    Ok,
    /// <summary>The text is not a move string.</summary>
    Malformed,
    /// <summary>Another chair is to play.</summary>
    NotYourTurn,
    /// <summary>The played card is not in the chair's hand.</summary>
    NotInHand,
    /// <summary>A captured card is not on the table.</summary>
    NotOnTable,
    /// <summary>The cards are there, but the rules do not take that capture (or do not allow that discard).</summary>
    NotAllowed,
    /// <summary>All forty cards have been played.</summary>
    MatchOver,
}

/// <summary>
/// An online match as the server sees it: the chairs of the table instead of the seats of one device, the deck
/// text the devices deal from, and the plays made so far. Two players: chair 1 is the inviter, chair 2 the
/// invitee; four players: chairs 1 to 4 of the table, dealt ten cards each in chair order from the top of the
/// deck and playing in chair order from the first chair. Every device deals and plays exactly this way, so a
/// play the referee takes is one every device can apply.
/// </summary>
public sealed class RefereedMatch
{
    private readonly ScopaMatch _match;
    private readonly int _firstChair;

    private RefereedMatch(ScopaMatch match, int firstChair)
    {
        _match = match;
        _firstChair = firstChair;
    }

    /// <summary>2 or 4.</summary>
    public int Players => _match.Players;

    /// <summary>The rules the match is refereed by.</summary>
    public Variant Variant => _match.Variant;

    /// <summary>The chair that made the first play.</summary>
    public int FirstChair => _firstChair;

    /// <summary>Plays made so far (0 to 40).</summary>
    public int Plays { get; private set; }

    /// <summary>True once the fortieth card has been played.</summary>
    public bool IsOver => _match.IsOver;

    /// <summary>Deals made so far: 1 from the start, 2 once the two-player game's hands were dealt again.</summary>
    public int Deals => _match.Deals;

    /// <summary>The chair to play; 0 once the match is over.</summary>
    public int TurnChair => _match.IsOver ? 0 : ChairOf(_match.ActiveSeat);

    /// <summary>The cards on the table, in table order.</summary>
    public IReadOnlyList<string> Table => _match.Table;

    /// <summary>The cards taken so far by chair 1's side (with chair 3 in the four-player game) and by the other side.</summary>
    public (IReadOnlyList<string> ChairOneSide, IReadOnlyList<string> OtherSide) Piles =>
        Seats.SideOf(SeatOf(1), Players) == Seats.SudSide ? (_match.SudPile, _match.OtherPile) : (_match.OtherPile, _match.SudPile);

    /// <summary>The hand of a chair.</summary>
    public IReadOnlyList<string> Hand(int chair) => _match.Hand(SeatOf(chair));

    /// <summary>
    /// Starts the match from the deck text (40 distinct codes joined by ",", top card last) with
    /// <paramref name="firstChair"/> to lead.
    /// </summary>
    /// <exception cref="FormatException">The deck text is not 40 distinct card codes.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The player count or the first chair is not one of the game.</exception>
    /// <exception cref="ArgumentException">The variant is not played by that many players, or the deck's first deal is void under it.</exception>
    public static RefereedMatch Start(string deckText, int players, int firstChair, Variant? variant = null)
    {
        if (players is not (2 or 4)) throw new ArgumentOutOfRangeException(nameof(players), players, "2 or 4 players");
        if (firstChair < 1 || firstChair > players) throw new ArgumentOutOfRangeException(nameof(firstChair), firstChair, "not a chair of the table");
        var deck = Deck.Parse(deckText);
        return new RefereedMatch(ScopaMatch.Start(deck, players, SeatOf(firstChair, players, firstChair), variant), firstChair);
    }

    /// <summary>Whether <paramref name="chair"/> may make the play <paramref name="move"/> now; changes nothing.</summary>
    public PlayVerdict Check(int chair, string? move) => Resolve(chair, move, out _, out _);

    /// <summary>
    /// Makes the play when it is legal. <paramref name="record"/> then holds it, with its move string written
    /// the one way the devices write it (a discard without a trailing ",", for example).
    /// </summary>
    public PlayVerdict Play(int chair, string? move, out PlayRecord? record)
    {
        record = null;
        var verdict = Resolve(chair, move, out int handIndex, out var capture);
        if (verdict != PlayVerdict.Ok) return verdict;
        record = _match.Play(handIndex, capture);
        Plays++;
        return PlayVerdict.Ok;
    }

    /// <summary>
    /// The points of the two sides once the match is over, after the last taker took the table: in the
    /// two-player game (chair 1, chair 2); in the four-player game (chairs 1 and 3, chairs 2 and 4).
    /// </summary>
    /// <exception cref="InvalidOperationException">The match is not over.</exception>
    public (int, int) FinalPoints()
    {
        if (!_match.IsOver) throw new InvalidOperationException("the match is not over");
        if (!_scored)
        {
            _match.TakeLastCards();
            _scored = true;
        }
        var score = _match.Score();
        bool chairOneOnSud = Seats.SideOf(SeatOf(1), Players) == Seats.SudSide;
        return chairOneOnSud ? (score.Sud.Total, score.Other.Total) : (score.Other.Total, score.Sud.Total);
    }

    private bool _scored;

    private PlayVerdict Resolve(int chair, string? move, out int handIndex, out Capture capture)
    {
        handIndex = -1;
        capture = Capture.None;
        if (_match.IsOver) return PlayVerdict.MatchOver;
        if (!MoveString.TryParse(move, out _, out _)) return PlayVerdict.Malformed;
        if (chair != TurnChair) return PlayVerdict.NotYourTurn;
        var resolved = ReceivedMove.Resolve(move, _match.Hand(_match.ActiveSeat), _match.Table, _match.Variant);
        handIndex = resolved.HandIndex;
        capture = resolved.Capture;
        return resolved.Status switch
        {
            MoveStatus.Ok => PlayVerdict.Ok,
            MoveStatus.NotInHand => PlayVerdict.NotInHand,
            MoveStatus.NotOnTable => PlayVerdict.NotOnTable,
            MoveStatus.Malformed => PlayVerdict.Malformed,
            _ => PlayVerdict.NotAllowed,
        };
    }

    // Two players: the leading chair sits at sud, the other at nord. Four players: chair c sits where the
    // device of chair 2 shows it, which makes the deal order est, sud, ovest, nord the chair order 1, 2, 3, 4.
    private int SeatOf(int chair) => SeatOf(chair, Players, _firstChair);

    private static int SeatOf(int chair, int players, int firstChair)
    {
        if (chair < 1 || chair > players) throw new ArgumentOutOfRangeException(nameof(chair), chair, "not a chair of the table");
        return players == 2 ? (chair == firstChair ? Seats.Sud : Seats.Nord) : Seats.SeatOfChair(chair, 2);
    }

    private int ChairOf(int seat)
    {
        if (Players == 2) return seat == Seats.Sud ? _firstChair : 3 - _firstChair;
        for (int chair = 1; chair <= 4; chair++) if (Seats.SeatOfChair(chair, 2) == seat) return chair;
        throw new ArgumentOutOfRangeException(nameof(seat), seat, "not a seat");
    }
}
