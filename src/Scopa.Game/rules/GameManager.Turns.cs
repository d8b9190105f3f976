using Scopa.Cards;
using System.Collections;
using Scopa.Engine.Runtime;

namespace Scopa.Game;

// The turn cycle: input gating, the hand-over, the second deal and the end of the match.
public sealed partial class GameManager
{
    /// <summary>True while the cards of the table are still being laid on the screen.</summary>
    bool tableLaying;

    /// <summary>Hand-overs started so far (each play starts exactly one).</summary>
    public int HandOverCount { get; private set; }

    protected override void Update()
    {
        FollowScreenSize();
        GateInput();
        TryApplyPendingMove();
        ShowOverdueSeat();
        if (giocatore_attivo == 1 && !is_gameover && !tableLaying && AutoplaySud && !autoplayPending && carte_in_mano_giocatore.Count > 0) StartCoroutine(AutoplayMove());
    }

    /// <summary>The local player's cards respond only during sud's turn, and never once the match is over.</summary>
    void GateInput()
    {
        bool sudTurn = giocatore_attivo == 1 && !is_gameover && !tableLaying;
        foreach (var c in carte_mano_giocatore_tavolo.Children) SetDraggable(c, sudTurn);
        foreach (var c in carte_in_terra_tavolo.Children)
            if (c.Tag == CardTag) SetDraggable(c, sudTurn && !inFlight.Contains(c) && carte_in_terra.Contains(c.Name));
    }

    /// <summary>Starts a hand-over: the seat that has just played keeps the turn for half a second, then it passes.</summary>
    public void cambia_turno_giocatore()
    {
        HandOverCount++;
        Timer?.stopTime();
        ShowTimer(false);
        int t = giocatore_attivo;
        giocatore_attivo = 0;
        ClearSearchState();
        carte_da_ritirare_da_terra.Clear();
        carta_da_ritirare_da_giocatore = null;
        somma_in_terra = 0;
        somma_in_mano_giocatore = 0;
        StartCoroutine(rallenta_cambio_turno(t));
    }

    /// <summary>
    /// The rest of the hand-over: half a second later the match ends when its last play was made; otherwise a new
    /// deal is dealt when every hand is empty, and the turn passes to the next seat (four players: the next chair).
    /// </summary>
    public IEnumerator rallenta_cambio_turno(int giocatore_attivo_temporaneo)
    {
        int t = giocatore_attivo_temporaneo;
        yield return new WaitForSeconds(0.5);
        giocatore_attivo = t;
        if (matchEnded) yield break;
        if (is_gameover)
        {
            EndMatch(reportToServer: !contro_computer);
            yield break;
        }
        if (carte_in_mano_giocatore.Count + carte_in_mano_nord.Count + carte_in_mano_est.Count + carte_in_mano_ovest.Count == 0 && deck.Count > 0)
        {
            if (doubleplayer) doubleplayer_dai_carte();
            else dai_carte();
            StartCoroutine(distribuisci());
        }
        UnselectTable();
        if (Players == 4) player_di_mano = Seats.Next(Math.Clamp(player_di_mano, 1, 4), 4);
        giocatore_attivo = Seats.Next(t, Players);
        Timer?.restartTime();
        ShowTurn();
    }

    /// <summary>
    /// Shows whose turn it is and starts it: sud's cards respond and the timer shows; another seat's turn hides the
    /// timer and starts the computer's move or the check for the other device's move.
    /// </summary>
    void ShowTurn()
    {
        if (is_gameover) return;
        Highlight(giocatore_attivo);
        if (giocatore_attivo == Seats.Sud)
        {
            ShowTimer(true);
            PlaySound(sound2);
            GateInput();
            return;
        }
        ShowTimer(false);
        if (doubleplayer) StartCoroutine(doubleplayer_mossa_computer(HandArea(giocatore_attivo), HandList(giocatore_attivo)));
        else if (contro_computer) StartCoroutine(mossa_computer());
        else Link.StartMoveCheck();
    }

    bool matchEnded;

    void EndMatch(bool reportToServer)
    {
        // The end is reached once; a second arrival at it (it cannot happen by the rules) changes nothing.
        if (matchEnded) return;
        matchEnded = true;
        is_gameover = true;
        Link.StopMoveCheck();
        StartCoroutine(FinishMatch(reportToServer));
    }

    IEnumerator FinishMatch(bool reportToServer)
    {
        yield return presa_finale();
        // Reported before the results panel, which may end an unattended run.
        if (reportToServer && numero_di_giocatori_totali == 4) game_over();
        yield return calcolo_punteggi();
    }

    void UnselectTable()
    {
        foreach (var c in carte_in_terra_tavolo.Children)
        {
            if (c.Tag != CardTag) continue;
            Card(c).Drag.cliccked = false;
            SetTint(c, false);
        }
    }

    /// <summary>Reports the end of an online match through the match link.</summary>
    public void game_over() => Link.ReportGameOver();
}
