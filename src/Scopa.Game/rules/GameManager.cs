namespace Scopa.Game;

/// <summary>
/// The game screen's controller. Its static fields are the match parameters: the menu writes them just before it
/// loads "level1" and they keep their values from one match to the next until something writes them again. The
/// instance fields are the match state, fresh every time the game screen loads. The behaviour is split by concern
/// over the partial files in rules/, table/ and online/.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Settings key of the local player's name.</summary>
    public static readonly string playerNamePrefKey = "PlayerName";

    /// <summary>2 or 4 players.</summary>
    public static int numero_di_giocatori_totali = 2;
    /// <summary>True for a match against the computer (two players or four seats); false online.</summary>
    public static bool contro_computer = true;
    /// <summary>The four-seat match against the computer: the computer plays ovest, nord and est.</summary>
    public static bool doubleplayer;
    /// <summary>The chair (1..4) the local player took at an online four-player table.</summary>
    public static int posizione_al_tavolo = 1;
    /// <summary>The chair (1..4) that plays first in an online four-player match.</summary>
    public static int di_mano_a_caso = 1;
    /// <summary>Seat whose turn it is: 1 sud, 2 ovest, 3 nord, 4 est; 0 while a turn is being handed over.</summary>
    public static int giocatore_attivo;
    /// <summary>The deck of an online match: card codes joined by ",".</summary>
    public static string deck_string = "";
    /// <summary>The match's table key on the game server; "sfida_bot" against the computer.</summary>
    public static string password_game = "";
    public static string enemyname = "";
    public static string enemy_user_id = "";
    public static string player1name = "", player2name = "", player3name = "", player4name = "";
    public static string enemy_user_player1_id = "", enemy_user_player2_id = "", enemy_user_player3_id = "", enemy_user_player4_id = "";
    /// <summary>The local player's name.</summary>
    public static string playername = "";
    /// <summary>Deck-art choice "0" to "8".</summary>
    public static string selected_carte = "0";
    /// <summary>Results are posted to the high-score list.</summary>
    public static bool UseHScore;
    /// <summary>Cards dealt to each hand per deal.</summary>
    public static int carte_da_distribuire_in_mano = 10;
    /// <summary>Cards laid face up on the table before a deal (the table starts empty in every mode).</summary>
    public static int carte_da_gettare_in_terra;
    /// <summary>The last play of the match has been made.</summary>
    public static bool is_gameover;
    /// <summary>Sum of the values of the selected table cards.</summary>
    public static int somma_in_terra;
    /// <summary>Value of the card the local player pressed or played.</summary>
    public static int somma_in_mano_giocatore;

    /// <summary>Height in screen pixels of the ad banner, recorded by the ad service when a banner loads.</summary>
    public static float height1_gamemanager;
    /// <summary>1 when the banner sits at the top of the screen, 0 at the bottom.</summary>
    public static int top;

    /// <summary>Puts every match parameter back to its value at the app's start (tests, a fresh app).</summary>
    public static void ResetMatchParameters()
    {
        numero_di_giocatori_totali = 2;
        contro_computer = true;
        doubleplayer = false;
        posizione_al_tavolo = 1;
        di_mano_a_caso = 1;
        giocatore_attivo = 0;
        deck_string = "";
        password_game = "";
        enemyname = enemy_user_id = "";
        player1name = player2name = player3name = player4name = "";
        enemy_user_player1_id = enemy_user_player2_id = enemy_user_player3_id = enemy_user_player4_id = "";
        playername = "";
        selected_carte = "0";
        UseHScore = false;
        carte_da_distribuire_in_mano = 10;
        carte_da_gettare_in_terra = 0;
        is_gameover = false;
        somma_in_terra = 0;
        somma_in_mano_giocatore = 0;
        height1_gamemanager = 0;
        top = 0;
        ResetSelectionStatics();
        MatchMovedOn();
        ResetSeriesStatics();
        timer_game_script.max_time = 15;
        timer_game_script.timeLeft = 0;
    }

    static partial void ResetSelectionStatics();
    static partial void ResetSeriesStatics();
}
