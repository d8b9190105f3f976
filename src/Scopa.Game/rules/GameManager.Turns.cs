using System.Collections;
using Scopa.Engine.Runtime;

namespace Scopa.Game;

// The turn cycle: input gating, the hand-over, the second deal and the end of the match.
public sealed partial class GameManager
{
    /// <summary>Hand-overs started so far (each play starts exactly one).</summary>
    public int HandOverCount { get; private set; }

    protected override void Update()
    {
        FollowScreenSize();
        GateInput();
        if (giocatore_attivo == 1 && !is_gameover && AutoplaySud && !autoplayPending && carte_in_mano_giocatore.Count > 0) StartCoroutine(AutoplayMove());
    }

    /// <summary>The local player's cards respond only during sud's turn, and never once the match is over.</summary>
    void GateInput()
    {
        bool sudTurn = giocatore_attivo == 1 && !is_gameover;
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

    /// <summary>The rest of the hand-over.</summary>
    public IEnumerator rallenta_cambio_turno(int giocatore_attivo_temporaneo)
    {
        int t = giocatore_attivo_temporaneo;
        yield return new WaitForSeconds(0.5);
        giocatore_attivo = t;
        if (doubleplayer || numero_di_giocatori_totali != 2)
        {
            if (carte_in_mano_giocatore.Count == 0 && carte_in_mano_nord.Count == 0 &&
                carte_in_mano_est.Count == 0 && carte_in_mano_ovest.Count == 0)
            {
                if (deck.Count > 0)
                {
                    if (doubleplayer) doubleplayer_dai_carte();
                    else dai_carte();
                    StartCoroutine(distribuisci());
                }
                else
                {
                    EndMatch(reportToServer: !doubleplayer);
                    yield break;
                }
            }
            UnselectTable();
            player_di_mano = player_di_mano % 4 + 1;
            giocatore_attivo = giocatore_attivo % 4 + 1;
            Timer?.restartTime();
            if (is_gameover) yield break;
            if (giocatore_attivo == 1)
            {
                ShowTimer(true);
                Highlight(1);
                PlaySound(sound2);
                GateInput();
            }
            else
            {
                ShowTimer(false);
                Highlight(giocatore_attivo);
                if (doubleplayer)
                    StartCoroutine(doubleplayer_mossa_computer(HandArea(giocatore_attivo), HandList(giocatore_attivo)));
                else StartMoveCheck();
            }
            yield break;
        }

        if (carte_in_mano_giocatore.Count == carte_in_mano_nord.Count && carte_in_mano_giocatore.Count == 0)
        {
            if (deck.Count > 0)
            {
                dai_carte();
                StartCoroutine(distribuisci());
            }
            else
            {
                EndMatch(reportToServer: !contro_computer);
                yield break;
            }
        }
        UnselectTable();
        giocatore_attivo = t + 2 == 5 ? 1 : t + 2;
        Timer?.restartTime();
        if (giocatore_attivo == 1)
        {
            ShowTimer(true);
            Highlight(1);
            PlaySound(sound2);
            GateInput();
        }
        else
        {
            ShowTimer(false);
            Highlight(3);
            if (contro_computer) StartCoroutine(mossa_computer());
            else StartMoveCheck();
        }
    }

    bool matchEnded;

    void EndMatch(bool reportToServer)
    {
        // The end is reached once; a second arrival at it (it cannot happen by the rules) changes nothing.
        if (matchEnded) return;
        matchEnded = true;
        is_gameover = true;
        StopMoveCheck();
        StartCoroutine(FinishMatch(reportToServer));
    }

    IEnumerator FinishMatch(bool reportToServer)
    {
        yield return presa_finale();
        yield return calcolo_punteggi();
        if (reportToServer && numero_di_giocatori_totali == 4) game_over(password_game);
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

    /// <summary>Reports the end of an online match to the server (the online layer supplies it).</summary>
    public void game_over(string password) => ReportGameOver(password);
    partial void ReportGameOver(string password);
}
