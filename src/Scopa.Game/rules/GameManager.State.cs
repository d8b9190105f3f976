using Scopa.Engine.Scene;

namespace Scopa.Game;

public sealed partial class GameManager : Component
{
    /// <summary>The controller of the game screen that is loaded now (null outside the game screen).</summary>
    public static GameManager? instance;

    /// <summary>The card the local player is playing.</summary>
    public static Node? carta_da_ritirare_da_giocatore;
    /// <summary>The table cards the local player has selected, in table order.</summary>
    public static List<Node> carte_da_ritirare_da_terra = [];

    /// <summary>Seed of the match's random choices (deck, thinking time, discard spots); null seeds from the clock.</summary>
    public static int? RandomSeed;
    /// <summary>The computer plays the local seat too, through the same drop handler a player's drag reaches.</summary>
    public static bool AutoplaySud;

    static partial void ResetSelectionStatics()
    {
        carta_da_ritirare_da_giocatore = null;
        carte_da_ritirare_da_terra = [];
        RandomSeed = null;
        AutoplaySud = false;
    }

    // ------------------------------------------------------------------ match state (fresh for every match)

    /// <summary>The stock; its top card is the last element.</summary>
    public List<string> deck = [];
    public List<string> carte_in_mano_giocatore = [];
    public List<string> carte_in_mano_nord = [];
    public List<string> carte_in_mano_est = [];
    public List<string> carte_in_mano_ovest = [];
    /// <summary>The cards face up on the table, in the order in which they arrived.</summary>
    public List<string> carte_in_terra = [];
    /// <summary>The separate shuffled deck of the dealer choice.</summary>
    public List<string> gruppo_2_carte = [];

    /// <summary>Index of the deck art in use (0..8).</summary>
    public int carte_scelte;
    /// <summary>Deals made so far.</summary>
    public int numero_di_mano;
    /// <summary>Four-player game: the chair whose turn it is.</summary>
    public int player_di_mano;
    /// <summary>Side of the last capture: 0 none yet, 1 sud side, 3 other side.</summary>
    public int giocatore_ultima_presa;
    public int punto_scopa_giocatore;
    public int punto_scopa_avversario;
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
