using Scopa.Cards;
using Scopa.Game.Online;

namespace Scopa.Game;

// A match rebuilt from the server's record of it: the same deck dealt again and every accepted play replayed on
// the lists without any movement, then the screen shows the result and the match goes on from the chair to play.
public sealed partial class GameManager
{
    /// <summary>The match the next game screen rebuilds (set just before the screen is loaded again); taken once.</summary>
    public static MatchState? ResumeFrom;

    /// <summary>Rebuilds since the match last moved on (a play acknowledged or another device's play applied).</summary>
    static int rebuildsInARow;
    const int MaxRebuildsInARow = 3;

    /// <summary>The match moved on: later rebuilds start counting again.</summary>
    public static void MatchMovedOn() => rebuildsInARow = 0;

    MatchState? resuming;
    bool replaying, replayFailed;
    int? resumeSecondsLeft;

    /// <summary>True when this screen rebuilt its match from the server's record.</summary>
    public bool Rebuilt => resuming is not null;

    /// <summary>Takes the match to rebuild, at the start of the set-up.</summary>
    void TakeResume()
    {
        resuming = ResumeFrom;
        ResumeFrom = null;
        if (resuming is { } r) resumeSecondsLeft = r.SecondsLeft;
        else MatchMovedOn();
    }

    /// <summary>Writes the match parameters of a match to rebuild, as the lobby writes them before a match.</summary>
    public static void TakeParameters(MatchState r)
    {
        numero_di_giocatori_totali = r.Players;
        contro_computer = false;
        doubleplayer = false;
        deck_string = r.Deck;
        posizione_al_tavolo = r.Chair;
        if (r.Players == 4) di_mano_a_caso = r.First;
        else giocatore_attivo = r.First == r.Chair ? Seats.Sud : Seats.Nord;
    }

    /// <summary>Replays the accepted plays on the freshly dealt match (it deals again where a deal ran out).</summary>
    void ReplayWithoutAnimation()
    {
        if (resuming is not { } r) return;
        replaying = true;
        int traced = LastTracedPlay();
        try
        {
            foreach (var p in r.Plays)
            {
                int seat = SeatOfChair(p.Chair);
                var resolved = seat == Match.ActiveSeat ? ReceivedMove.Resolve(p.Move, Match.Hand(seat), Match.Table)
                    : new ResolvedMove(MoveStatus.NotInHand, -1, Capture.None);
                if (resolved.Status != MoveStatus.Ok)
                {
                    // The record does not fit the deck: the rest cannot be replayed.
                    Log($"play {p.Number} {p.Move} of chair {p.Chair} does not fit the rebuilt table ({resolved.Status})");
                    replayFailed = true;
                    break;
                }
                var play = MakePlay(resolved.HandIndex, resolved.Capture);
                previous = p.Move;
                // Plays this device had not applied before it went away join its trace now, in their place.
                if (p.Number > traced) Trace(FormattableString.Invariant($"play {p.Number} chair={p.Chair} {play.MoveString}"));
            }
        }
        finally { replaying = false; }
        // The hands are shown as they are now: the deals made while replaying need no showing of their own.
        dealtAfter.Clear();
        numero_di_mano = Match.Deals - 1;
        tableLaying = carte_in_terra.Count > 0;
        foreach (var code in SudPile) Arrive(CreaCarta(code, mazzetto_giocatore, false, false), mazzetto_giocatore, keepTurn: false, quiet: true);
        foreach (var code in OtherPile) Arrive(CreaCarta(code, mazzetto_nord, false, false), mazzetto_nord, keepTurn: false, quiet: true);
        if (punto_scopa_giocatore > 0)
            SetText(punti_giocatore, Players == 2 ? Phrase("scopa").Trim() + ": " + punto_scopa_giocatore : "Scope: " + punto_scopa_giocatore);
    }

    /// <summary>The number of the last play the trace holds for the match now being played (0 when none).</summary>
    int LastTracedPlay()
    {
        if (Node?.Host?.Services.TryGet<MatchTrace>() is not { } trace || !File.Exists(trace.Path)) return 0;
        int last = 0;
        try
        {
            foreach (var line in File.ReadLines(trace.Path))
            {
                var parts = line.Split(' ', 3);
                if (parts[0] is "total" or "timeout" or "abandoned") last = 0;
                else if (parts.Length >= 2 && parts[0] == "play" && int.TryParse(parts[1], System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out int n)) last = n;
            }
        }
        catch (IOException) { return 0; }
        return last;
    }

    /// <summary>At the end of the set-up: the rebuilt match goes on from the seat to play.</summary>
    void TakeResumedTurn()
    {
        if (resuming is not { } r) return;
        if (replayFailed)
        {
            // Never a half-built table: the match ends here with a clear message.
            CannotRebuild();
            return;
        }
        if (PlaysMade > 0 && !Match.IsOver) giocatore_attivo = Match.ActiveSeat;
        Host.Services.TryGet<UnattendedRun>()?.Note(FormattableString.Invariant($"rebuilt plays={PlaysMade}"));
        if (Players == 4) player_di_mano = ChairOfSeat(giocatore_attivo);
        if (r.State == "timeout" && r.TimeOutChair > 0)
        {
            giocatore_attivo = SeatOfChair(r.TimeOutChair);
            previous = "timeout";
            SeatTimedOut();
            return;
        }
        if (is_gameover) return;
        Highlight(giocatore_attivo);
        ShowTimer(giocatore_attivo == Seats.Sud);
    }

    /// <summary>The match cannot be rebuilt on this device: it ends with a message and is no longer kept.</summary>
    void CannotRebuild()
    {
        matchEnded = true;
        is_gameover = true;
        Link.StopMoveCheck();
        LiveMatch.Remove(Host);
        ReportRun(run => run.Error("the match could not be rebuilt from the server's record"));
        StartCoroutine(esci_gioco(Phrase("rebuild_failed")));
    }

    /// <summary>Loads the game screen again to rebuild the match from the server's record.</summary>
    public void RebuildFrom(MatchState state)
    {
        if (Leaving) return;
        if (++rebuildsInARow > MaxRebuildsInARow)
        {
            // Rebuilt again and again without the match moving on: this device cannot follow it.
            rebuildsInARow = 0;
            CannotRebuild();
            return;
        }
        ResumeFrom = state;
        TakeParameters(state);
        Leaving = true;
        Host.Scenes.Load(ScopaApp.GameScene);
    }

    /// <summary>The server knows the match no more (it ended elsewhere): the screen leaves with the disconnection message.</summary>
    public void MatchGoneOnServer()
    {
        if (matchEnded) return;
        matchEnded = true;
        is_gameover = true;
        ReportRun(run => run.Error("the server knows this match no more"));
        if (goingBack is not null)
        {
            // A stored match the server no longer knows is dropped without a word.
            Leaving = true;
            LeaveToMenu(0);
            return;
        }
        StartCoroutine(esci_gioco("Mi spiace! L'altro utente è momentaneamente disconnesso"));
    }
}
