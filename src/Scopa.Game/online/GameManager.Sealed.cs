using Scopa.Cards;
using Scopa.Cards.Protocol;
using Scopa.Engine.Scene;

namespace Scopa.Game;

// The screen of a sealed (rated) match: the other seats' cards lie as backs that name no card, and the back of a
// seat that plays makes way for the card the server told.
public sealed partial class GameManager
{
    /// <summary>The card of a told play, in the place of one of its seat's backs; null when the seat shows none.</summary>
    Node? TurnBackOver(PlayRecord play)
    {
        var area = HandArea(play.Seat);
        if (HandCards(area).FirstOrDefault(c => ScopaMatch.IsHidden(c.Name)) is not { } back) return null;
        var card = CreaCarta(play.Card, area, faceUp: false, draggable: false);
        card.LocalPosition = back.LocalPosition;
        card.Rotation = back.Rotation;
        card.Scale = back.Scale;
        back.Destroy();
        return card;
    }
}

// The rating at the end of a rated match: read again from the server, shown on the results panel as a whole number
// with its change (and "provisional" while the player has few rated matches), and reported by an unattended run.
public sealed partial class GameManager
{
    /// <summary>The results panel's line of the player's rating; empty after an unrated match.</summary>
    public Node? rating_line;

    /// <summary>The rating read after the match; null until then, or when it could not be read.</summary>
    public Online.PlayerRating? RatingAfter { get; private set; }

    const int RatingTries = 20;

    System.Collections.IEnumerator ShowRatingThen(Action report)
    {
        var rated = Online.RatedPlay.For(Host);
        var before = rated.Before;
        var server = Lobby.GameServer.For(Host);
        string me = Lobby.DuelMatch.PushId(Host);
        // The server rates the match at its last play; a read that comes first still shows the old count.
        for (int attempt = 0; attempt < RatingTries; attempt++)
        {
            Online.PlayerRating? read = null;
            yield return Online.RatedPlay.ReadRating(server, me, Players, r => read = r);
            if (read is not null) RatingAfter = read;
            if (read is not null && (before is null || read.Matches > before.Matches)) break;
            yield return new Engine.Runtime.WaitForSeconds(0.5);
        }
        rated.Forget();
        if (RatingAfter is { } after)
        {
            int from = before?.Shown ?? after.Shown;
            int change = after.Shown - from;
            string text = Phrase("rating") + " " + after.Shown.ToString(EnUs)
                + " (" + (change >= 0 ? "+" : "") + change.ToString(EnUs) + ")"
                + (after.Provisional ? " · " + Phrase("rating_provisional") : "");
            if (rating_line is not null) SetText(rating_line, text);
            if (rating_line?.GetComponent<Engine.Widgets.Label>() is { } label)
                label.Color = change > 0 ? UI.Theme.Win : change < 0 ? UI.Theme.Danger : UI.Theme.Ink;
            Trace("rating " + after.Shown.ToString(EnUs));
            Lobby.DuelMatch.Progress(Host, FormattableString.Invariant($"rating before={from} after={after.Shown}"));
        }
        report();
    }
}

// A sealed match rebuilt from the server's record: the record carries no deck, so the device reads its own view
// again, deals every hand hidden, replays the plays as told and then learns its own hand from the view.
public sealed partial class GameManager
{
    /// <summary>
    /// True when the rebuild goes on once the view is read again: the record came bare, as a sealed match's does
    /// while it runs (on the screen of that match, or on the way back to it after the app was closed). A record
    /// with its deck (a sealed match already over shows it) is rebuilt from the deck as any other.
    /// </summary>
    bool RebuildSealed(MatchState state)
    {
        if (!state.IsSealed) return false;
        StartCoroutine(Online.RatedPlay.For(Host).Reread(Host, Setup.password_game, Players, ok =>
        {
            if (ok) RebuildFrom(state with { Deck = Online.RatedPlay.SealedDeck });
            else CannotRebuild();
        }));
        return true;
    }

    ResolvedMove SealedResolve(int seat, string move) =>
        Match.TakeTold(seat, move) is { } told ? new ResolvedMove(MoveStatus.Ok, told.HandIndex, told.Capture)
            : new ResolvedMove(MoveStatus.NotInHand, -1, Capture.None);

    bool LearnSealedHand() =>
        Match.HiddenIn(Seats.Sud) == 0 || Online.RatedPlay.For(Host).View is { } view && Match.LearnHand(Seats.Sud, view.Hand);
}
