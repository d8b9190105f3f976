using System.Collections;
using Scopa.Engine.Runtime;

namespace Scopa.Game;

// The ways out of the game screen: the abandon button, the exit of the results panel, the end by time-out and the
// declared abandonment of another seat.
public sealed partial class GameManager
{
    /// <summary>True once the screen has asked to leave (it leaves once).</summary>
    public bool Leaving { get; private set; }

    /// <summary>Shows the loaded interstitial advertisement when one is ready.</summary>
    public void mostra_interstitial()
    {
        if (!AdManagerScript.Service(Host).ShowInterstitial()) Log("no interstitial ready");
    }

    /// <summary>The red abandon button.</summary>
    public void btn_abbandona_gioco_rosso_cliccked()
    {
        if (Leaving) return;
        AppHooks.For(Host).SetOpenScorePanel(1);
        string msg = Phrase("hai_abbandonato");
        // The link tells the table and the server, when there are any; the computer's match shows an interstitial.
        Link.LeaveTable();
        Link.ReportAbandonment();
        if (Setup.contro_computer) mostra_interstitial();
        ReportRun(run => run.Error("the match was abandoned on this device"));
        Setup.is_gameover = true;
        matchEnded = true;
        StartCoroutine(esci_gioco(msg));
    }

    /// <summary>Shows a message in the strip with the leaving sign, then returns to the menu.</summary>
    public IEnumerator esci_gioco(string msg)
    {
        if (Leaving) yield break;
        Leaving = true;
        panel_warning.SetActive(true);
        SetText(panel_warning.GetChild(0), msg);
        if (panel_warning.ChildCount > 1) panel_warning.GetChild(1).SetActive(true);
        yield return new WaitForSeconds(2);
        if (panel_warning.ChildCount > 1) panel_warning.GetChild(1).SetActive(false);
        LeaveToMenu(1);
    }

    /// <summary>The exit button of the results panel: leave at once, results panel next.</summary>
    public void esci_gioco_da_punteggiPanel()
    {
        if (Leaving) return;
        Leaving = true;
        if (NextSeriesHand()) return;
        LeaveToMenu(ScorePanelAfterMatch);
    }

    /// <summary>After a rematch request: wait 2 s, leave, challenges panel next.</summary>
    public IEnumerator torna_menu_principale()
    {
        if (Leaving) yield break;
        Leaving = true;
        yield return new WaitForSeconds(2);
        LeaveToMenu(2);
    }

    /// <summary>Longest wait, in seconds of the clock, for the server's word on a silent seat.</summary>
    public const double ServerWordWait = 120;

    /// <summary>
    /// Another seat is 20 s past its time: it is taken to have left; the screen returns to the menu 3 s later. In an
    /// online match the server has the last word: while this device cannot reach it, nothing is decided; a server
    /// that keeps every turn's time and still waits for that seat (whose device may be on its way back) is waited
    /// for, as its own time-out will end the match; only a server that keeps no time, or that no longer knows the
    /// match, leaves the seat to be given up here.
    /// </summary>
    public void DeclareAbandoned(string message)
    {
        if (Link is Online.ServerLink server) StartCoroutine(DeclareOnceServerHeard(server, message));
        else DeclareAbandonedNow(message);
    }

    IEnumerator DeclareOnceServerHeard(Online.ServerLink server, string message)
    {
        int made = PlaysMade;
        double until = Time.Time + ServerWordWait;
        bool Over() => matchEnded || Leaving || Setup.is_gameover || PlaysMade != made;
        while (Time.Time < until)
        {
            while (ConnectionLostShown && Time.Time < until && !Over()) yield return null;
            bool heard = false;
            Scopa.Cards.Protocol.MatchState? state = null;
            yield return server.AskMatchState(s => (heard, state) = (true, s));
            if (Over()) break;
            if (!heard)
            {
                yield return new WaitForSeconds(Online.ServerLink.CheckInterval);
                continue;
            }
            if (state is null || !state.ServerKeepsTime) break;
            if (state.State != Scopa.Cards.Protocol.MatchState.Live || state.Plays.Count != PlaysMade)
            {
                MatchDisagrees("the server's record of the silent seat's turn differs");
                yield break;
            }
            // The server still gives the seat time: asked again once that is over.
            yield return new WaitForSeconds(Math.Max(state.SecondsLeft, 1) + 1);
        }
        if (PlaysMade != made)
        {
            // The seat played after all: a later silence is judged again.
            if (Timer is { } timer) timer.bloccato = false;
            yield break;
        }
        if (matchEnded || Leaving || Setup.is_gameover) yield break;
        DeclareAbandonedNow(message);
    }

    void DeclareAbandonedNow(string message)
    {
        int chair = Setup.giocatore_attivo is >= 1 and <= 4 && (Players == 4 || Setup.giocatore_attivo is 1 or 3) ? ChairOfSeat(Setup.giocatore_attivo) : 0;
        Trace(FormattableString.Invariant($"abandoned chair={chair}"));
        panel_warning.SetActive(true);
        SetText(panel_warning.GetChild(0), message);
        if (panel_warning.ChildCount > 1) panel_warning.GetChild(1).SetActive(false);
        StartCoroutine(notifica_abbandono());
        Link.ReportAbandonment();
        ReportRun(run => run.Error(FormattableString.Invariant($"chair {chair} left the match")));
    }

    IEnumerator notifica_abbandono()
    {
        if (Leaving) yield break;
        Leaving = true;
        yield return new WaitForSeconds(3);
        LeaveToMenu(1);
    }

    void LeaveToMenu(int openscorepanel)
    {
        Setup.is_gameover = true;
        AppHooks.For(Host).SetOpenScorePanel(openscorepanel);
        AdManagerScript.DestroyBannerView(Host);
        ScopaApp.LeaveGame(Host);
    }

    /// <summary>
    /// Ends an unattended run with its report once the match link and the last requests have nothing on their way
    /// any more (at most 20 s later), so the last play, the reports, the score and the deck proof reach the server
    /// before the app ends.
    /// </summary>
    void ReportRun(Action<UnattendedRun> report)
    {
        if (Host.Services.TryGet<UnattendedRun>() is not { } run) return;
        var link = Link;
        bool Done() => link.Idle && LastRequestsDone;
        if (Done())
        {
            report(run);
            return;
        }
        // Long enough for another app to take the serving over when the one that served has quit: that happens in
        // the machine's time, whatever the speed of this app's clock, so the patience is the system's seconds.
        var time = TimeProvider.System;
        long from = time.GetTimestamp();
        run.Expect();
        _ = Task.Run(async () =>
        {
            try
            {
                while (!Done() && time.GetElapsedTime(from) < TimeSpan.FromSeconds(20)) await Task.Delay(10).ConfigureAwait(false);
                report(run);
            }
            finally { run.Arrived(); }
        });
    }
}
