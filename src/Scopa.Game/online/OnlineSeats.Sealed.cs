using Scopa.Cards;

namespace Scopa.Game.Online;

// The other seats of a sealed (rated) match: this device starts from its own view of the deal, holds the other
// hands as backs, and learns each of their plays from the server's answer, which names the card and what it took.
public sealed partial class OnlineSeats
{
    bool learning;

    /// <summary>The match of the view read before the game screen loaded; null without one.</summary>
    ScopaMatch? DealSealed()
    {
        if (RatedPlay.For(game.Host).View is not { } view) return null;
        // A view that is not of a match's start deals nothing: the screen ends the match as for a missing deck.
        // A view of a match under way (a rebuild) starts from the deal with every hand hidden: the screen replays
        // the server's plays onto it and then learns this device's hand from the view.
        try { return view.Plays == 0 ? ScopaMatch.FromSealedView(view) : ScopaMatch.SealedAtStart(view.Players, view.Chair, view.First, view.Commit); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>
    /// Applies the first heard move that can be applied now; false when none can. Every move the link delivers is
    /// the match's next play: this device's own coming back is dropped, another seat's is told to the match.
    /// </summary>
    bool ApplyTold()
    {
        var match = game.Match;
        if (match.IsOver)
        {
            arrived.Clear();
            return false;
        }
        string move = arrived[0];
        if (!MoveString.TryParse(move, out string card, out _))
        {
            arrived.RemoveAt(0);
            game.MatchDisagrees("move " + move + " cannot be read");
            return false;
        }
        if (match.Plays.Any(p => p.Card == card) || match.Hand(Seats.Sud).Contains(card))
        {
            arrived.RemoveAt(0);
            return true;
        }
        int seat = match.ActiveSeat;
        // Sud's own play has not been made yet: the move waits (it can only be a later one).
        if (seat == Seats.Sud) return false;
        arrived.RemoveAt(0);
        if (match.TakeTold(seat, move) is not { } told || !game.SeatPlays(seat, told.HandIndex, told.Capture))
        {
            game.MatchDisagrees("move " + move + " does not fit the sealed match");
            return false;
        }
        game.MatchMovedOn();
        LearnDealtHand();
        return true;
    }

    /// <summary>A new deal gave this device cards it has not seen: its view names them.</summary>
    void LearnDealtHand()
    {
        var match = game.Match;
        if (!match.IsSealed || learning || stopped || match.HiddenIn(Seats.Sud) == 0) return;
        learning = true;
        game.StartCoroutine(RatedPlay.ReadView(game.Host, game.Setup.password_game, match.Players, match.Deals, view =>
        {
            learning = false;
            if (stopped) return;
            if (view is null || !match.LearnHand(Seats.Sud, view.Hand)) game.MatchDisagrees("the new hand could not be read");
        }));
    }
}
