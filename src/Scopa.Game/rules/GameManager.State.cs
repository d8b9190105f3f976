using Scopa.Cards;
using Scopa.Engine.Scene;

namespace Scopa.Game;

public sealed partial class GameManager : Component
{
    // ------------------------------------------------------------------ match state (fresh for every match)

    /// <summary>
    /// The match itself, as the rules of Scopa.Cards hold it: every play, deal, hand-over, sweep, the last taker's
    /// table and the score are decided there, at once; the screen's nodes only show it. Replaced by a dealt match
    /// when the deck is known.
    /// </summary>
    public ScopaMatch Match { get; private set; } = new(2);

    /// <summary>The stock; its top card is the last element.</summary>
    public List<string> deck => Match.Deck;
    public List<string> carte_in_mano_giocatore => Match.HandList(Seats.Sud);
    public List<string> carte_in_mano_nord => Match.HandList(Seats.Nord);
    public List<string> carte_in_mano_est => Match.HandList(Seats.Est);
    public List<string> carte_in_mano_ovest => Match.HandList(Seats.Ovest);
    /// <summary>The cards face up on the table, in the order in which they arrived.</summary>
    public List<string> carte_in_terra => Match.Table;
    /// <summary>The separate shuffled deck of the dealer choice.</summary>
    public List<string> gruppo_2_carte = [];

    /// <summary>Index of the deck art in use (0..8).</summary>
    public int carte_scelte;
    /// <summary>Deals made so far.</summary>
    public int numero_di_mano;
    /// <summary>Four-player game: the chair whose turn it is.</summary>
    public int player_di_mano;
    /// <summary>Side of the last capture: 0 none yet, 1 sud side, 3 other side.</summary>
    public int giocatore_ultima_presa
    {
        get => Match.LastTakerSeat == 0 ? 0 : Seats.LastTakerCode(Match.SideOf(Match.LastTakerSeat));
        set => Match.SetCounts(Match.SudSweeps, Match.OtherSweeps, value == 0 ? 0 : value == 1 ? Seats.Sud : SeatOfSide(Seats.OtherSide), Match.ActiveSeat);
    }
    public int punto_scopa_giocatore
    {
        get => Match.SudSweeps;
        set => Match.SetCounts(value, Match.OtherSweeps, Match.LastTakerSeat, Match.ActiveSeat);
    }
    public int punto_scopa_avversario
    {
        get => Match.OtherSweeps;
        set => Match.SetCounts(Match.SudSweeps, value, Match.LastTakerSeat, Match.ActiveSeat);
    }

    /// <summary>A seat of a side: sud for the sud side, nord (two players) or ovest (four) for the other.</summary>
    int SeatOfSide(int side) => side == Seats.SudSide ? Seats.Sud : Players == 2 ? Seats.Nord : Seats.Ovest;
    /// <summary>Another seat ran out of time (reported by the server).</summary>
    public bool time_out;
    public string player1_position = "", player2_position = "", player3_position = "", player4_position = "";

    // The computer's search state, cleared at every hand-over.
    public int lunghezza_massima_totale;
    public int[]? combinazione_migliore_totale;
    public Node? carta_da_giocare;
    public int[]? combinazione_migliore_totale_7bello;
    public Node? carta_da_giocare_7bello;
    public int[]? combinazione_migliore_totale_10bello;
    public Node? carta_da_giocare_10bello;

    /// <summary>The match's line to the world outside the device, chosen when the screen is built.</summary>
    public IMatchLink Link { get; set; } = new ComputerLink();

    /// <summary>The seats this device does not play itself, chosen when the screen is built.</summary>
    public IOpponentSeats Opponents { get; set; } = new ComputerSeats();

    /// <summary>The match's random source.</summary>
    public Random rng = new();

    /// <summary>Times the match was scored (once per match; more would be a fault).</summary>
    public int ScoringCount { get; private set; }
    /// <summary>The result once the match is scored.</summary>
    public MatchResult? Result { get; private set; }

    void ClearSearchState()
    {
        lunghezza_massima_totale = 0;
        combinazione_migliore_totale = null;
        carta_da_giocare = null;
        combinazione_migliore_totale_7bello = null;
        carta_da_giocare_7bello = null;
        combinazione_migliore_totale_10bello = null;
        carta_da_giocare_10bello = null;
    }
}

/// <summary>The scored outcome of a match, as the results panel shows it.</summary>
public sealed record MatchResult(int SudTotal, int OtherTotal, string SudText, string OtherText, int Outcome);
