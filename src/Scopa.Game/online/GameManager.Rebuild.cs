using Scopa.Cards;
using Scopa.Cards.Protocol;
using Scopa.Game.Online;

namespace Scopa.Game;

// A match rebuilt from the server's record of it: the same deck dealt again and every accepted play replayed on
// the lists without any movement, then the screen shows the result and the match goes on from the chair to play.
public sealed partial class GameManager
{
    const int MaxRebuildsInARow = 3;

    /// <summary>The match moved on: later rebuilds start counting again.</summary>
    public void MatchMovedOn() => Setup.rebuildsInARow = 0;

    MatchState? resuming;
    bool replaying, replayFailed;
    int? resumeSecondsLeft;

    /// <summary>True when this screen rebuilt its match from the server's record.</summary>
    public bool Rebuilt => resuming is not null;

    /// <summary>Takes the match to rebuild, at the start of the set-up.</summary>
    void TakeResume()
    {
        resuming = Setup.ResumeFrom;
        Setup.ResumeFrom = null;
        if (resuming is { } r) resumeSecondsLeft = r.SecondsLeft;
        // A device that comes back to a match of other rules (after a crash too) deals it by the rules the server keeps.
        if (resuming is { Rules: { } rules }) Lobby.OnlineVariants.Of(Host).Match = rules;
        else MatchMovedOn();
    }

    /// <summary>Writes the match parameters of a match to rebuild, as the lobby writes them before a match.</summary>
    public static void TakeParameters(MatchSetup setup, MatchState r)
    {
        setup.numero_di_giocatori_totali = r.Players;
        setup.contro_computer = false;
        setup.doubleplayer = false;
        setup.deck_string = r.Deck;
        setup.posizione_al_tavolo = r.Chair;
        if (r.Players == 4) setup.di_mano_a_caso = r.First;
        else setup.giocatore_attivo = r.First == r.Chair ? Seats.Sud : Seats.Nord;
    }

    /// <summary>Replays the accepted plays on the freshly dealt match (it deals again where a deal ran out).</summary>
    void ReplayWithoutAnimation()
    {
        if (resuming is not { } r) return;
        replaying = true;
        var traced = TracedPlays();
        try
        {
            foreach (var p in r.Plays)
            {
                int seat = SeatOfChair(p.Chair);
                var resolved = seat != Match.ActiveSeat ? new ResolvedMove(MoveStatus.NotInHand, -1, Capture.None)
                    : Match.IsSealed ? SealedResolve(seat, p.Move)
                    : ReceivedMove.Resolve(p.Move, Match.Hand(seat), Match.Table);
                if (resolved.Status != MoveStatus.Ok)
                {
                    // The record does not fit the deck: the rest cannot be replayed.
                    Log($"play {p.Number} {p.Move} of chair {p.Chair} does not fit the rebuilt table ({resolved.Status})");
                    replayFailed = true;
                    break;
                }
                var play = MakePlay(resolved.HandIndex, resolved.Capture);
                previous = p.Move;
                // Plays this device had not applied before it went away join its trace now, in their place, and so
                // does the server's play where this device had traced another (its own play that was refused).
                string line = FormattableString.Invariant($"play {p.Number} chair={p.Chair} {play.MoveString}");
                if (!traced.TryGetValue(p.Number, out var seen) || seen != line) Trace(line);
            }
        }
        finally { replaying = false; }
        if (!replayFailed && Match.IsSealed && !LearnSealedHand()) replayFailed = true;
        // The hands are shown as they are now: the deals made while replaying need no showing of their own.
        dealtAfter.Clear();
        numero_di_mano = Match.Deals - 1;
        tableLaying = carte_in_terra.Count > 0;
        foreach (var code in SudPile) Arrive(CreaCarta(code, mazzetto_giocatore, false, false), mazzetto_giocatore, keepTurn: false, quiet: true);
        foreach (var code in OtherPile) Arrive(CreaCarta(code, mazzetto_nord, false, false), mazzetto_nord, keepTurn: false, quiet: true);
        if (punto_scopa_giocatore > 0)
            SetText(punti_giocatore, Players == 2 ? Phrase("scopa").Trim() + ": " + punto_scopa_giocatore : "Scope: " + punto_scopa_giocatore);
    }

    /// <summary>The play lines the trace holds for the match now being played, by number (the latest line of each).</summary>
    Dictionary<int, string> TracedPlays()
    {
        var plays = new Dictionary<int, string>();
        if (Node?.Host?.Services.TryGet<MatchTrace>() is not { } trace || !File.Exists(trace.Path)) return plays;
        try
        {
            foreach (var line in File.ReadLines(trace.Path))
            {
                var parts = line.Split(' ', 3);
                if (parts[0] is "total" or "timeout" or "abandoned") plays.Clear();
                else if (parts.Length >= 2 && parts[0] == "play" && int.TryParse(parts[1], System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out int n)) plays[n] = line;
            }
        }
        catch (IOException) { plays.Clear(); }
        return plays;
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
        if (PlaysMade > 0 && !Match.IsOver) Setup.giocatore_attivo = Match.ActiveSeat;
        Host.Services.TryGet<UnattendedRun>()?.Note(FormattableString.Invariant($"rebuilt plays={PlaysMade}"));
        if (Players == 4) player_di_mano = ChairOfSeat(Setup.giocatore_attivo);
        if (r.State == "timeout" && r.TimeOutChair > 0)
        {
            Setup.giocatore_attivo = SeatOfChair(r.TimeOutChair);
            if (Players == 2 && Setup.giocatore_attivo == Seats.Sud)
            {
                // This device's own chair ran out of time (the server decided it while the device was away): the
                // check's "timeout" would blame the opponent, so the local time-out ends the match here.
                time_out = true;
                Link.StopMoveCheck();
                gameover(1);
                return;
            }
            previous = "timeout";
            SeatTimedOut();
            return;
        }
        if (Setup.is_gameover) return;
        Highlight(Setup.giocatore_attivo);
        ShowTimer(Setup.giocatore_attivo == Seats.Sud);
    }

    /// <summary>The match cannot be rebuilt on this device: it ends with a message and is no longer kept.</summary>
    void CannotRebuild()
    {
        matchEnded = true;
        Setup.is_gameover = true;
        Link.StopMoveCheck();
        LiveMatch.Remove(Host);
        ReportRun(run => run.Error("the match could not be rebuilt from the server's record"));
        StartCoroutine(esci_gioco(Phrase("rebuild_failed")));
    }

    /// <summary>Loads the game screen again to rebuild the match from the server's record.</summary>
    public void RebuildFrom(MatchState state)
    {
        if (Leaving || RebuildSealed(state)) return;
        if (++Setup.rebuildsInARow > MaxRebuildsInARow)
        {
            // Rebuilt again and again without the match moving on: this device cannot follow it.
            Setup.rebuildsInARow = 0;
            CannotRebuild();
            return;
        }
        Setup.ResumeFrom = state;
        TakeParameters(Setup, state);
        Leaving = true;
        Host.Scenes.Load(ScopaApp.GameScene);
    }

    /// <summary>The server knows the match no more (it ended elsewhere): the screen leaves with the disconnection message.</summary>
    public void MatchGoneOnServer()
    {
        if (matchEnded) return;
        matchEnded = true;
        Setup.is_gameover = true;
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
