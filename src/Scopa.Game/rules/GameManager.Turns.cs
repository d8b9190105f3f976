using Scopa.Cards;
using System.Collections;
using Scopa.Engine.Runtime;

namespace Scopa.Game;

// The turn cycle as the screen shows it: input gating, the showing of the other seats' decided plays in order,
// the hand-over, the showing of a new deal and the end of the match. The match itself passed the turn already,
// when the play was made.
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
        ShowNextPlay();
        ShowOverdueSeat();
        ShowStandIns();
        if (Setup.giocatore_attivo == 1 && !Setup.is_gameover && !tableLaying && Setup.AutoplaySud && !autoplayPending && carte_in_mano_giocatore.Count > 0) StartCoroutine(AutoplayMove());
    }

    /// <summary>The local player's cards respond only during sud's turn, and never once the match is over.</summary>
    void GateInput()
    {
        bool sudTurn = Setup.giocatore_attivo == 1 && Match.ActiveSeat == Seats.Sud && !Setup.is_gameover && !tableLaying;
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
        int t = Setup.giocatore_attivo;
        Setup.giocatore_attivo = 0;
        handedOver = shownNow;
        shownNow = null;
        ClearSearchState();
        Setup.carte_da_ritirare_da_terra.Clear();
        Setup.carta_da_ritirare_da_giocatore = null;
        Setup.somma_in_terra = 0;
        Setup.somma_in_mano_giocatore = 0;
        StartCoroutine(rallenta_cambio_turno(t));
    }

    /// <summary>The play whose hand-over is running.</summary>
    PlayRecord? handedOver;

    /// <summary>
    /// The rest of the hand-over: half a second later the screen follows what the match decided at the play: the
    /// end of the match after its last play; otherwise the new deal when the play dealt one, and the turn of the
    /// seat that plays next.
    /// </summary>
    public IEnumerator rallenta_cambio_turno(int giocatore_attivo_temporaneo)
    {
        int t = giocatore_attivo_temporaneo;
        var play = handedOver;
        handedOver = null;
        yield return new WaitForSeconds(0.5);
        Setup.giocatore_attivo = t;
        if (matchEnded) yield break;
        if (play is null || play.LastPlay)
        {
            if (Match.IsOver) EndMatch();
            yield break;
        }
        if (dealtAfter.Remove(play, out var dealt)) ShowDeal(dealt);
        UnselectTable();
        Setup.giocatore_attivo = play.NextSeat;
        Timer?.restartTime();
        ShowTurn();
        // A play the next seat has already made starts to show now, not a frame later.
        ShowNextPlay();
    }

    /// <summary>
    /// Starts showing the next decided play of another seat once the screen has shown everything before it: the
    /// last hand-over is over and the table and the hands of the last deal are laid out.
    /// </summary>
    void ShowNextPlay()
    {
        if (toShow.Count == 0 || shownNow is not null || Setup.giocatore_attivo == 0 || tableLaying || dealing > 0 || matchEnded) return;
        var next = toShow.Peek();
        if (next.Play is not { } play)
        {
            toShow.Dequeue();
            ShowTimeOut();
            return;
        }
        var card = HandCards(HandArea(play.Seat)).FirstOrDefault(c => c.Name == play.Card) ?? TurnBackOver(play);
        // A card with no object at all (a position laid out by hand) gets one.
        card ??= CreaCarta(play.Card, HandArea(play.Seat), faceUp: false, draggable: false);
        var taken = TableNodes(play.Taken);
        foreach (var code in play.Taken)
            if (!taken.Exists(n => n.Name == code)) taken.Add(CreaCarta(code, carte_in_terra_tavolo, faceUp: true, draggable: false));
        toShow.Dequeue();
        if (Setup.giocatore_attivo != play.Seat)
        {
            Setup.giocatore_attivo = play.Seat;
            Highlight(play.Seat);
        }
        shownNow = play;
        StartCoroutine(PlayOtherSeat(play, card, taken, next.TakeAfterThrow));
    }

    /// <summary>The seat whose turn the screen shows ran out of time: its side loses.</summary>
    void ShowTimeOut()
    {
        int seat = Setup.giocatore_attivo;
        previous = "timeout";
        time_out = true;
        Link.StopMoveCheck();
        Opponents.Stop();
        gameover(Players == 2 ? 3 : seat == Seats.Sud || seat == Seats.Nord ? 1 : 2);
    }

    /// <summary>
    /// Shows whose turn it is: sud's cards respond, the timer shows and the "your turn" sound plays; another seat's
    /// turn hides the timer (that seat was told its turn when the play before it was made).
    /// </summary>
    void ShowTurn()
    {
        if (Setup.is_gameover && toShow.Count == 0) return;
        Highlight(Setup.giocatore_attivo);
        if (Setup.giocatore_attivo == Seats.Sud)
        {
            ShowTimer(true);
            PlaySound(sound2);
            GateInput();
            return;
        }
        ShowTimer(false);
    }

    bool matchEnded;

    void EndMatch()
    {
        // The end is reached once; a second arrival at it (it cannot happen by the rules) changes nothing.
        if (matchEnded) return;
        matchEnded = true;
        Setup.is_gameover = true;
        Link.StopMoveCheck();
        Opponents.Stop();
        StartCoroutine(FinishMatch());
    }

    IEnumerator FinishMatch()
    {
        yield return presa_finale();
        // Reported before the results panel, which may end an unattended run (the computer's link tells nobody).
        if (Setup.numero_di_giocatori_totali == 4) game_over();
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
