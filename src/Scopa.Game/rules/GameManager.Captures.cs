using Scopa.Cards;
using Scopa.Engine.Scene;

namespace Scopa.Game;

// What a play captures and the play itself, decided in the match of Scopa.Cards at the moment it is made: hands,
// table, piles, sweeps, the last taker, the next seat, the next deal and the end of the match. The card movements
// started here only show what is already decided.
public sealed partial class GameManager
{
    /// <summary>
    /// The table cards as the rules see them: the table area's children in child order that are cards lying on the
    /// table (their code is in <see cref="carte_in_terra"/> and they are not already travelling to a pile).
    /// </summary>
    public List<Node> TableCards()
    {
        var list = new List<Node>(carte_in_terra_tavolo.ChildCount);
        foreach (var child in carte_in_terra_tavolo.Children)
            if (child.Tag == CardTag && !child.IsDestroyed && !inFlight.Contains(child) && carte_in_terra.Contains(child.Name))
                list.Add(child);
        return list;
    }

    /// <summary>Applies the local player's selected capture; false when the selection does not apply.</summary>
    public bool controlla_gioco(int g)
    {
        if (g != Seats.Sud) return false;
        var played = Setup.carta_da_ritirare_da_giocatore;
        if (played is null || Setup.somma_in_terra == 0 || Setup.somma_in_terra != Setup.somma_in_mano_giocatore) return false;
        var onTable = TableCards();
        var positions = new List<int>(Setup.carte_da_ritirare_da_terra.Count);
        // A selection only counts while every selected card still lies on the table.
        foreach (var sel in Setup.carte_da_ritirare_da_terra)
        {
            int p = sel == played || !onTable.Contains(sel) ? -1 : carte_in_terra.IndexOf(sel.Name);
            if (p < 0) return false;
            positions.Add(p);
        }
        if (Captures.Selected(played.Name, carte_in_terra, positions) is not { } capture) return false;
        PlayLocal(played, capture);
        return true;
    }

    /// <summary>The local player's play when the selection did not apply: the rules' automatic capture, or a discard.</summary>
    public void controlla_gioco_automatico(Node card) => PlayLocal(card, Captures.Automatic(card.Name, carte_in_terra));

    /// <summary>The local player's play: decided by the match, then its cards start to move.</summary>
    void PlayLocal(Node card, Capture capture)
    {
        int index = carte_in_mano_giocatore.IndexOf(card.Name);
        if (Match.ActiveSeat != Seats.Sud || index < 0) return;
        // An ace that takes all takes the table whatever was selected.
        if (Match.ForcedCapture(card.Name) is { } forced) capture = forced;
        var takenNodes = capture.Takes ? TableNodes(Captures.Taken(capture, carte_in_terra)) : [];
        var play = MakePlay(index, capture);
        shownNow = play;
        SetTint(card, false);
        if (capture.Takes)
        {
            shownPlays[card] = new ShownPlay(play, HandOver: false);
            spostaCartanelMazzoGiocatore(card);
            foreach (var t in takenNodes)
            {
                SetTint(t, false);
                Card(t).Drag.cliccked = false;
                spostaCartanelMazzoGiocatore(t);
            }
        }
        Setup.somma_in_terra = 0;
        Setup.somma_in_mano_giocatore = 0;
        PassTurn(play);
    }

    /// <summary>
    /// A seat this device does not play makes its play (the computer's choice, or another device's move): the match
    /// decides it at once and passes the turn; the screen shows it when it gets to it. False when it is not that
    /// seat's turn or the rules refuse the play.
    /// </summary>
    public bool SeatPlays(int seat, int handIndex, Capture capture, bool takeAfterThrow = false)
    {
        if (matchEnded || Match.IsOver || seat == Seats.Sud || Match.ActiveSeat != seat) return false;
        PlayRecord play;
        try { play = MakePlay(handIndex, capture); }
        catch (ArgumentException e)
        {
            Log($"play of seat {seat} refused: {e.Message}");
            return false;
        }
        toShow.Enqueue(new PlayToShow(play, takeAfterThrow));
        PassTurn(play);
        ShowNextPlay();
        return true;
    }

    /// <summary>The seat to play ran out of time (the server says so): shown after the plays before it.</summary>
    public void SeatTimedOut() => toShow.Enqueue(new PlayToShow(null, false));

    /// <summary>
    /// The table card objects of the given codes, in that order (cards the rules have just taken are no longer in
    /// the match's table, but their objects still lie in the table area until they move).
    /// </summary>
    List<Node> TableNodes(IEnumerable<string> codes)
    {
        var nodes = new List<Node>();
        foreach (var code in codes)
            if (TableNode(code) is { } n) nodes.Add(n);
        return nodes;
    }

    Node? TableNode(string code)
    {
        foreach (var child in carte_in_terra_tavolo.Children)
            if (child.Tag == CardTag && child.Name == code && !child.IsDestroyed && !inFlight.Contains(child)) return child;
        return null;
    }

    /// <summary>
    /// A play of another seat shown with the same movements for every seat: the card leaves the hand face up and
    /// flies with what it takes to its side's pile, or travels to a free spot of the table; the arrival hands the
    /// turn over. Nord's largest capture in the four-seat game takes its table cards a moment after the card
    /// leaves the hand.
    /// </summary>
    System.Collections.IEnumerator PlayOtherSeat(PlayRecord play, Node card, List<Node> taken, bool takeAfterThrow)
    {
        if (!play.Capture.Takes)
        {
            card.SetParent(carte_in_terra_tavolo, keepWorldPosition: true);
            card.Rotation = 0;
            StartCoroutine(muoviCartaalCentroDelTavolo1(card));
            yield break;
        }
        shownPlays[card] = new ShownPlay(play, HandOver: true);
        StartCoroutine(Throw(card, play.Seat));
        if (takeAfterThrow) yield return new Scopa.Engine.Runtime.WaitForSeconds(0.3);
        bool sudSide = Match.SideOf(play.Seat) == Seats.SudSide;
        foreach (var t in taken)
        {
            if (sudSide) spostaCartanelMazzoGiocatore(t);
            else spostaCartanelMazzoNord(t);
        }
    }

    /// <summary>2 or 4: the number of seats in play.</summary>
    int Players => Setup.numero_di_giocatori_totali == 4 ? 4 : 2;

    /// <summary>Plays made so far in this match (the next play's number is one more).</summary>
    public int PlaysMade => Match.Plays.Count;

    /// <summary>The seat to play now, as the match decided it (0 once the match is over).</summary>
    public int NextSeat => Match.ActiveSeat;

    /// <summary>The sud side's captures, in the order they were made.</summary>
    public List<string> SudPile => Match.SudPile;

    /// <summary>The other side's captures.</summary>
    public List<string> OtherPile => Match.OtherPile;

    /// <summary>The plays made so far, in order.</summary>
    public IReadOnlyList<PlayRecord> Plays => Match.Plays;

    /// <summary>
    /// Makes the play of the seat to play in the match: hands, table, piles, sweeps, the last taker, the next seat,
    /// a new deal when every hand is empty and the end of the match are decided there. The local player's play is
    /// sent through the match link; the caller then tells the next seat (<see cref="PassTurn"/>).
    /// </summary>
    PlayRecord MakePlay(int handIndex, Capture capture)
    {
        var play = Match.Play(handIndex, capture);
        if (play.NewDeal) dealtAfter[play] = DealtHands();
        if (play.Seat == Seats.Sud && !replaying)
        {
            LastMoveString = play.MoveString;
            Link.SendMove(PlaysMade, play.MoveString);
        }
        // Traced after the play is kept for sending: a device that ends between the two sends it again on its
        // way back and traces it then, never twice.
        if (!replaying) Trace(FormattableString.Invariant($"play {PlaysMade} chair={ChairOfSeat(play.Seat)} {play.MoveString}"));
        if (!replaying) Node?.Host?.Services.TryGet<Online.NetworkDropTrigger>()?.PlayMade(PlaysMade);
        if (play.LastPlay)
        {
            Setup.is_gameover = true;
            Link.StopMoveCheck();
            Opponents.Stop();
            return play;
        }
        if (Players == 4) player_di_mano = ChairOfSeat(play.NextSeat);
        return play;
    }

    /// <summary>
    /// Tells the seat that plays after <paramref name="play"/>, when this device does not play it, that its turn has
    /// come. Called once the play is kept for showing, so a play the next seat makes at once is shown after it.
    /// </summary>
    void PassTurn(PlayRecord play)
    {
        if (!replaying && !play.LastPlay && play.NextSeat != Seats.Sud) Opponents.TurnOf(play.NextSeat);
    }

    /// <summary>The hands as a deal has just dealt them, by seat (index 0 unused).</summary>
    string[][] DealtHands() => [[], [.. carte_in_mano_giocatore], [.. carte_in_mano_ovest], [.. carte_in_mano_nord], [.. carte_in_mano_est]];

    /// <summary>
    /// The absolute chair of a seat on this device, the same on every device of a match: online the table's
    /// chairs (two players: 1 the inviter, 2 the invitee); against the computer 1 is sud (two players: 2 is nord).
    /// </summary>
    public int ChairOfSeat(int seat) => SeatingNow.ChairOf(seat);

    /// <summary>The seat at which this device shows an absolute chair (the inverse of <see cref="ChairOfSeat"/>).</summary>
    public int SeatOfChair(int chair) => SeatingNow.SeatOf(chair);

    /// <summary>
    /// The match's seating; before its first deal (an online deck still on its way, while a chat line may already
    /// be typed) the seating the table gives: sud at this device's chair.
    /// </summary>
    ScopaMatch SeatingNow => Match.Leader != 0 || Match.Players == Players && Match.SudChair == SudChairOfTable ? Match
        : new ScopaMatch(Players, SudChairOfTable);

    int SudChairOfTable => Opponents.SudChair(Players);

    /// <summary>The move string of the local player's last play.</summary>
    public string LastMoveString { get; private set; } = "";

    /// <summary>A line of the match trace, when the app keeps one.</summary>
    void Trace(string line) => Node?.Host?.Services.TryGet<MatchTrace>()?.Line(line);

    /// <summary>A played card on its way, with the play it shows when it arrives.</summary>
    readonly record struct ShownPlay(PlayRecord Play, bool HandOver);

    readonly Dictionary<Node, ShownPlay> shownPlays = [];

    /// <summary>A decided play of another seat waiting for the screen to show it; no play: the time-out that ends the match.</summary>
    readonly record struct PlayToShow(PlayRecord? Play, bool TakeAfterThrow);

    /// <summary>Other seats' plays decided and not yet shown, in the order they were made.</summary>
    readonly Queue<PlayToShow> toShow = new();

    /// <summary>The play whose cards are being shown now, until its hand-over starts.</summary>
    PlayRecord? shownNow;

    /// <summary>The hands of each new deal, kept from the play that dealt them until its hand-over shows them.</summary>
    readonly Dictionary<PlayRecord, string[][]> dealtAfter = new(ReferenceEqualityComparer.Instance);

    /// <summary>Plays decided but not yet shown.</summary>
    public int PlaysToShow => toShow.Count;
}
