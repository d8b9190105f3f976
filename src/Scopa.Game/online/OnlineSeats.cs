using Scopa.Cards;

namespace Scopa.Game.Online;

/// <summary>
/// The seats of the players of the other devices of an online match. Their moves come in the answers of the server
/// link's move check; each new move is kept in order of arrival and applied to the match as soon as its seat is to
/// play, so two moves that arrive while a card is still in the air are both decided at once, in order, and the
/// screen shows them one after the other. A move of this device's own coming back is dropped; a move that does not
/// fit the match makes the match be read again from the server.
/// </summary>
public sealed partial class OnlineSeats : IOpponentSeats
{
    GameManager game = null!;
    readonly List<string> arrived = [];
    bool stopped;

    /// <summary>Moves heard and not yet applied (for tests).</summary>
    public int Waiting => arrived.Count;

    public void Attach(GameManager game) => this.game = game;

    /// <summary>The server's deck of the match; sud sits at the player's chair, and four players receive their cards in chair order.</summary>
    public ScopaMatch? Deal(int players, int leader)
    {
        string text = game.Setup.deck_string;
        if (text == RatedPlay.SealedDeck) return DealSealed();
        if (text.Length < 5 || !Deck.TryParse(text, out var deck, out _)) return null;
        // The rules the table or the challenge was opened with; the server dealt the deck by them.
        var rules = Scopa.Game.Lobby.OnlineVariants.Of(game.Host).Match;
        var match = new ScopaMatch(players, SudChair(players), dealInChairOrder: true,
            variant: rules.Allows(players) ? rules : null);
        match.Begin(deck!, leader);
        return match;
    }

    /// <summary>The chair the table gave this device's player.</summary>
    public int SudChair(int players) => Math.Clamp(game.Setup.posizione_al_tavolo, 1, players);

    public void TurnOf(int seat)
    {
        if (stopped) return;
        game.Link.StartMoveCheck();
        ApplyArrived();
        LearnDealtHand();
    }

    public void Heard(string move)
    {
        if (stopped || move.Length == 0 || move == game.previous) return;
        game.previous = move;
        if (move == "timeout")
        {
            // The seat to play ran out of time: what could still be played before it is, the rest never will be.
            ApplyArrived();
            arrived.Clear();
            game.SeatTimedOut();
            return;
        }
        arrived.Add(move);
        ApplyArrived();
    }

    public void Stop() => stopped = true;

    /// <summary>
    /// Applies the moves heard, in the order they came, as long as one of them is the play of the seat to play; a
    /// move of a seat whose turn comes later (four players) keeps its place until that turn.
    /// </summary>
    void ApplyArrived()
    {
        // A play applied here passes the turn, which comes back here: the loop that is running takes it on.
        if (applying) return;
        applying = true;
        try { ApplyInOrder(); }
        finally { applying = false; }
    }

    bool applying;

    void ApplyInOrder()
    {
        while (arrived.Count > 0 && !stopped)
        {
            var match = game.Match;
            if (match.IsSealed)
            {
                if (!ApplyTold()) return;
                continue;
            }
            if (match.IsOver)
            {
                arrived.Clear();
                return;
            }
            int seat = match.ActiveSeat, next = -1;
            for (int i = 0; i < arrived.Count && next < 0; i++)
            {
                string move = arrived[i];
                if (!MoveString.TryParse(move, out string card, out _))
                {
                    arrived.RemoveAt(i);
                    game.MatchDisagrees("move " + move + " cannot be read");
                    return;
                }
                int holder = Holder(match, card);
                // A card already played (this device's own move coming back), or a move for no seat of this
                // device's opponents: never to be applied.
                bool never = holder == 0 || holder == Seats.Sud || (match.Players == 2 && holder != seat);
                if (never) arrived.RemoveAt(i--);
                else if (holder == seat) next = i;
            }
            if (next < 0) return;
            string play = arrived[next];
            arrived.RemoveAt(next);
            var resolved = ReceivedMove.Resolve(play, match.Hand(seat), match.Table);
            if (resolved.Status != MoveStatus.Ok || !game.SeatPlays(seat, resolved.HandIndex, resolved.Capture))
            {
                game.MatchDisagrees("move " + play + " does not fit the table (" + resolved.Status + ")");
                return;
            }
            game.MatchMovedOn();
        }
    }

    static int Holder(ScopaMatch match, string card)
    {
        for (int seat = 1; seat <= 4; seat++)
            if (match.Hand(seat).Contains(card)) return seat;
        return 0;
    }
}
