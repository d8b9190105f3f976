using Scopa.Cards;
using Scopa.Engine.Scene;

namespace Scopa.Game;

// What a play captures, decided by the rules of Scopa.Cards, and the settling of every play in the match state at
// the moment it is made: hands, table, piles, sweeps, the last taker, the next seat and the end of the match. The
// card movements started here only show what is already settled.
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

    /// <summary>The table cards without the card being played (a dropped card may already lie in the table area).</summary>
    List<Node> TableWithout(Node played)
    {
        var table = TableCards();
        table.Remove(played);
        return table;
    }

    /// <summary>Applies the local player's selected capture; false when the selection does not apply.</summary>
    public bool controlla_gioco(int g)
    {
        if (g != Seats.Sud) return false;
        var played = carta_da_ritirare_da_giocatore;
        if (played is null || somma_in_terra == 0 || somma_in_terra != somma_in_mano_giocatore) return false;
        var table = TableWithout(played);
        var positions = new List<int>(carte_da_ritirare_da_terra.Count);
        // A selection only counts while every selected card still lies on the table.
        foreach (var sel in carte_da_ritirare_da_terra)
        {
            int p = table.IndexOf(sel);
            if (p < 0) return false;
            positions.Add(p);
        }
        if (Captures.Selected(played.Name, Codes(table), positions) is not { } capture) return false;
        PlayLocal(played, table, capture);
        return true;
    }

    /// <summary>The local player's play when the selection did not apply: the rules' automatic capture, or a discard.</summary>
    public void controlla_gioco_automatico(Node card)
    {
        var table = TableWithout(card);
        PlayLocal(card, table, Captures.Automatic(card.Name, Codes(table)));
    }

    void PlayLocal(Node card, List<Node> table, Capture capture)
    {
        var play = SettlePlay(Seats.Sud, card.Name, capture, Codes(table));
        SetTint(card, false);
        if (capture.Takes)
        {
            shownPlays[card] = new ShownPlay(play, HandOver: false);
            spostaCartanelMazzoGiocatore(card);
            foreach (var t in TakenNodes(capture, table))
            {
                SetTint(t, false);
                Card(t).Drag.cliccked = false;
                spostaCartanelMazzoGiocatore(t);
            }
        }
        somma_in_terra = 0;
        somma_in_mano_giocatore = 0;
    }

    /// <summary>
    /// A play of another seat (the computer, or another device's move) with the same movements for both: the card
    /// leaves the hand face up and flies with what it takes to its side's pile, or travels to a free spot of the
    /// table; the arrival hands the turn over. Nord's largest capture in the four-seat game takes its table cards a
    /// moment after the card leaves the hand.
    /// </summary>
    System.Collections.IEnumerator PlayOtherSeat(int seat, Node card, Capture capture, List<Node> table, bool takeAfterThrow = false)
    {
        var play = SettlePlay(seat, card.Name, capture, Codes(table));
        if (!capture.Takes)
        {
            card.SetParent(carte_in_terra_tavolo, keepWorldPosition: true);
            card.Rotation = 0;
            StartCoroutine(muoviCartaalCentroDelTavolo1(card));
            yield break;
        }
        var taken = TakenNodes(capture, table);
        shownPlays[card] = new ShownPlay(play, HandOver: true);
        StartCoroutine(Throw(card, seat));
        if (takeAfterThrow) yield return new Scopa.Engine.Runtime.WaitForSeconds(0.3);
        bool sudSide = Seats.SideOf(seat, Players) == Seats.SudSide;
        foreach (var t in taken)
        {
            if (sudSide) spostaCartanelMazzoGiocatore(t);
            else spostaCartanelMazzoNord(t);
        }
    }

    static List<Node> TakenNodes(Capture capture, List<Node> table)
    {
        var taken = new List<Node>(capture.Count);
        foreach (int p in capture.PositionList()) taken.Add(table[p]);
        return taken;
    }

    /// <summary>2 or 4: the number of seats in play.</summary>
    int Players => numero_di_giocatori_totali == 4 ? 4 : 2;

    /// <summary>Plays settled so far in this match (the next play's number is one more).</summary>
    public int PlaysMade { get; private set; }

    /// <summary>The seat that plays after the last settled play.</summary>
    public int NextSeat { get; private set; }

    /// <summary>The sud side's captures as settled, in the order they were made.</summary>
    public List<string> SudPile { get; } = [];

    /// <summary>The other side's captures as settled.</summary>
    public List<string> OtherPile { get; } = [];

    /// <summary>The plays settled so far, in order.</summary>
    public List<PlayRecord> Plays { get; } = [];

    /// <summary>
    /// Settles one play of <paramref name="seat"/> in the match state: the card leaves its hand, the capture
    /// (<paramref name="table"/> = the table codes in table order) goes to its side's pile or the card joins the
    /// table, the sweep and the last taker are counted, the next seat is known, and the last play of the match ends
    /// it. The local player's play is sent through the match link.
    /// </summary>
    PlayRecord SettlePlay(int seat, string card, Capture capture, IReadOnlyList<string> table)
    {
        int players = Players;
        int side = Seats.SideOf(seat, players);
        var taken = Captures.Taken(capture, table);
        string move = Captures.MoveString(card, capture, table);
        HandList(seat).Remove(card);
        carte_in_terra.Remove(card);
        bool last = IsLastPlay(side), sweep = false;
        if (capture.Takes)
        {
            foreach (var t in taken) carte_in_terra.Remove(t);
            var pile = side == Seats.SudSide ? SudPile : OtherPile;
            pile.Add(card);
            pile.AddRange(taken);
            giocatore_ultima_presa = Seats.LastTakerCode(side);
            if (carte_in_terra.Count == 0 && !last)
            {
                sweep = true;
                if (side == Seats.SudSide) punto_scopa_giocatore++;
                else punto_scopa_avversario++;
            }
        }
        else carte_in_terra.Add(card);

        PlaysMade++;
        NextSeat = Seats.Next(seat, players);
        var play = new PlayRecord(seat, card, capture, taken, move, sweep, last);
        Plays.Add(play);
        if (seat == Seats.Sud && !replaying)
        {
            LastMoveString = move;
            if (!contro_computer) Link.SendMove(PlaysMade, move);
        }
        // Traced after the play is kept for sending: a device that ends between the two sends it again on its
        // way back and traces it then, never twice.
        if (!replaying) Trace(FormattableString.Invariant($"play {PlaysMade} chair={ChairOfSeat(seat)} {move}"));
        if (!replaying && !contro_computer) Node?.Host?.Services.TryGet<Online.NetworkDropTrigger>()?.PlayMade(PlaysMade);
        if (last)
        {
            is_gameover = true;
            Link.StopMoveCheck();
        }
        return play;
    }

    bool IsLastPlay(int side)
    {
        Span<int> hands = [0, carte_in_mano_giocatore.Count, carte_in_mano_ovest.Count, carte_in_mano_nord.Count, carte_in_mano_est.Count];
        return Seats.IsLastPlay(Players, side, deck.Count, hands);
    }

    /// <summary>
    /// The absolute chair of a seat on this device, the same on every device of a match: online the table's
    /// chairs (two players: 1 the inviter, 2 the invitee); against the computer 1 is sud (two players: 2 is nord).
    /// </summary>
    public int ChairOfSeat(int seat)
    {
        if (Players == 2)
        {
            int mine = contro_computer ? 1 : Math.Clamp(posizione_al_tavolo, 1, 2);
            return seat == Seats.Sud ? mine : 3 - mine;
        }
        int p = contro_computer ? 1 : Math.Clamp(posizione_al_tavolo, 1, 4);
        return ((seat - 1 + p - 1) & 3) + 1;
    }

    /// <summary>The seat at which this device shows an absolute chair (the inverse of <see cref="ChairOfSeat"/>).</summary>
    public int SeatOfChair(int chair)
    {
        foreach (int seat in Players == 2 ? new[] { Seats.Sud, Seats.Nord } : [1, 2, 3, 4])
            if (ChairOfSeat(seat) == chair) return seat;
        return Seats.Sud;
    }

    /// <summary>The move string of the local player's last play.</summary>
    public string LastMoveString { get; private set; } = "";

    /// <summary>A line of the match trace, when the app keeps one.</summary>
    void Trace(string line) => Node?.Host?.Services.TryGet<MatchTrace>()?.Line(line);

    /// <summary>A played card on its way, with the play it shows when it arrives.</summary>
    readonly record struct ShownPlay(PlayRecord Play, bool HandOver);

    readonly Dictionary<Node, ShownPlay> shownPlays = [];
}
