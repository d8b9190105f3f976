using Scopa.Cards;
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;
using Scopa.Game.Online;

namespace Scopa.Game;

/// <summary>
/// The match parameters of one device: the menu and the lobby write them just before they load "level1", the game
/// screen reads them, and they keep their values from one match to the next until something writes them again.
/// One lives in each host's services (<see cref="MatchSetupLookup.Setup(EngineHost)"/>), so a fresh host starts from
/// these defaults and several devices in one process never see each other's match.
/// </summary>
public sealed class MatchSetup
{
    /// <summary>2 or 4 players.</summary>
    public int numero_di_giocatori_totali = 2;
    /// <summary>True for a match against the computer (two players or four seats); false online.</summary>
    public bool contro_computer = true;
    /// <summary>The four-seat match against the computer: the computer plays ovest, nord and est.</summary>
    public bool doubleplayer;
    /// <summary>The chair (1..4) the local player took at an online four-player table.</summary>
    public int posizione_al_tavolo = 1;
    /// <summary>The chair (1..4) that plays first in an online four-player match.</summary>
    public int di_mano_a_caso = 1;
    /// <summary>Seat whose turn it is: 1 sud, 2 ovest, 3 nord, 4 est; 0 while a turn is being handed over.</summary>
    public int giocatore_attivo;
    /// <summary>The deck of an online match: card codes joined by ",".</summary>
    public string deck_string = "";
    /// <summary>The match's table key on the game server; "sfida_bot" against the computer.</summary>
    public string password_game = "";
    public string enemyname = "";
    public string enemy_user_id = "";
    public string player1name = "", player2name = "", player3name = "", player4name = "";
    public string enemy_user_player1_id = "", enemy_user_player2_id = "", enemy_user_player3_id = "", enemy_user_player4_id = "";
    /// <summary>The local player's name.</summary>
    public string playername = "";
    /// <summary>Deck-art choice "0" to "8".</summary>
    public string selected_carte = "0";
    /// <summary>Results are posted to the high-score list.</summary>
    public bool UseHScore;
    /// <summary>Cards dealt to each hand per deal.</summary>
    public int carte_da_distribuire_in_mano = 10;
    /// <summary>Cards laid face up on the table before a deal (the table starts empty in every mode).</summary>
    public int carte_da_gettare_in_terra;
    /// <summary>The last play of the match has been made.</summary>
    public bool is_gameover;
    /// <summary>Sum of the values of the selected table cards.</summary>
    public int somma_in_terra;
    /// <summary>Value of the card the local player pressed or played.</summary>
    public int somma_in_mano_giocatore;

    /// <summary>Height in screen pixels of the ad banner, recorded by the ad service when a banner loads.</summary>
    public float height1_gamemanager;
    /// <summary>1 when the banner sits at the top of the screen, 0 at the bottom.</summary>
    public int top;

    /// <summary>The card the local player is playing.</summary>
    public Node? carta_da_ritirare_da_giocatore;
    /// <summary>The table cards the local player has selected, in table order.</summary>
    public List<Node> carte_da_ritirare_da_terra = [];

    /// <summary>Seed of the match's random choices (deck, thinking time, discard spots); null seeds from the clock.</summary>
    public int? RandomSeed;
    /// <summary>The computer plays the local seat too, through the same drop handler a player's drag reaches.</summary>
    public bool AutoplaySud;
    /// <summary>The rules of the matches against the computer when the command line names them; null: the settings' choice.</summary>
    public Cards.Variants.Variant? VariantOverride;

    /// <summary>The longer match being played against the computer; null for a match of one hand.</summary>
    public MatchToPoints? Series;
    /// <summary>Set when the player asked for the next hand of <see cref="Series"/>: the next game screen continues it.</summary>
    public bool seriesContinues;

    /// <summary>The stored match the next game screen goes back to (set just before it loads); taken once.</summary>
    public LiveMatch? BackToMatch;
    /// <summary>The match the next game screen rebuilds (set just before the screen is loaded again); taken once.</summary>
    public Cards.Protocol.MatchState? ResumeFrom;
    /// <summary>Rebuilds since the match last moved on (a play acknowledged or another device's play applied).</summary>
    public int rebuildsInARow;

    /// <summary>Seconds per turn; the menu copies its own setting here before a match.</summary>
    public int max_time = 15;
    /// <summary>Seconds left in the current turn, rounded after each update; negative once the time is over.</summary>
    public float timeLeft;

    // ------------------------------------------------------------------ the lobby's choice of the next match

    /// <summary>The table where the local player sits, empty when none; and his chair, 0 when none.</summary>
    public string tavolo_scelto_passw = "";
    public int posizione_scelta_al_tavolo;
    /// <summary>A copy of the menu's bot handles; an invited player carrying one is played by the computer.</summary>
    public List<string> array_bot = [];
    /// <summary>The player chosen for an invitation, written by the friend lists.</summary>
    public string friendtoinvite_id = "", friendtoinvite_name = "", age = "", provincia = "", paese = "";
    /// <summary>The choice came from the four-player friend search.</summary>
    public bool players_4_tag;
    /// <summary>The lobby's room index.</summary>
    public int stanza_da_gioco;
    /// <summary>A bot handle to play at once, or empty. Only the confirmation panel empties it.</summary>
    public string bot_invitato = "";
    /// <summary>The key of the online match the game screen was last loaded for (tests and the unattended run read it).</summary>
    public string LastKey = "";
}

/// <summary>Reaches a device's <see cref="MatchSetup"/> from its host or from any component on it.</summary>
public static class MatchSetupLookup
{
    /// <summary>The host's match setup, made with the defaults the first time it is asked for.</summary>
    public static MatchSetup Setup(this EngineHost host) => host.Ensure(() => new MatchSetup());

    /// <summary>The match setup of the host <paramref name="component"/> runs on.</summary>
    public static MatchSetup Setup(this Component component) => component.Host.Setup();
}
