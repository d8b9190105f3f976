using Scopa.Engine.Platform;
using Scopa.Engine.Scene;

namespace Scopa.Game;

// The screen elements the controller works on, set by the screen design (Level1Screen) before the controller
// wakes up.
public sealed partial class GameManager
{
    public Node can = null!;
    public Node tavolo_verde = null!;
    public Node carte_mano_giocatore_tavolo = null!;
    public Node carte_mano_nord_tavolo = null!;
    public Node carte_mano_est_tavolo = null!;
    public Node carte_mano_ovest_tavolo = null!;
    /// <summary>The table area (object "centro_terra_tavolo"): free placement, pivot at its centre.</summary>
    public Node carte_in_terra_tavolo = null!;
    public Node mazzetto_giocatore = null!;
    public Node mazzetto_nord = null!;
    /// <summary>The marked places under the two piles.</summary>
    public Node pile_slot_giocatore = null!, pile_slot_nord = null!;
    /// <summary>The layer cards travel in, above the hands and piles.</summary>
    public Node volo = null!;

    public Node panel_giocatore = null!, panel_giocatore_nord = null!, panel_giocatore_est = null!, panel_giocatore_ovest = null!;
    public Node nome_avatar_giocatore = null!, nome_avatar_nord = null!, nome_avatar_est = null!, nome_avatar_ovest = null!;
    public Node avatar_giocatore = null!, avatar_nord = null!, avatar_est = null!, avatar_ovest = null!;

    /// <summary>The message strip: child 0 a text, child 1 the sign shown while the game is being left.</summary>
    public Node panel_warning = null!;
    /// <summary>The sweep banner.</summary>
    public Node scopa_scritta = null!;
    /// <summary>The sud side's sweep count.</summary>
    public Node punti_giocatore = null!;
    /// <summary>Which deal is being played.</summary>
    public Node mano_value = null!;
    /// <summary>The clock.</summary>
    public Node data = null!;
    /// <summary>The turn timer's display, which carries <see cref="timer_game_script"/>.</summary>
    public Node timer_display = null!;
    public Node button_msg = null!;
    /// <summary>The row of quick chat lines the chat button opens.</summary>
    public Node? chat_panel;
    public Node music_btn = null!;
    public Node abandon_button = null!;

    /// <summary>The end-of-match panel and its parts.</summary>
    public Node panel_punteggi = null!;
    public Node punteggi_titolo = null!;
    public Node punteggi_giocatore = null!;
    public Node punteggi_avversario = null!;
    public Node punteggi_totale_giocatore = null!;
    public Node punteggi_totale_avversario = null!;
    public Node moneta = null!;
    public Node rivincita_button = null!;
    public Node esci_button = null!;
    /// <summary>"deck verified" once the server's proof of an online match's deck holds.</summary>
    public Node? deck_verified;
    /// <summary>The score screen's table of points and totals.</summary>
    public Scopa.Game.Assets.Screens.ResultsScoreboard? scoreboard;

    /// <summary>Bubble frames by seat word.</summary>
    public Node fumetto_sud = null!, fumetto_nord = null!, fumetto_ovest = null!, fumetto_est = null!;

    // Sounds (null where the clip is not available: the cue is then silent).
    public SoundClip? musicClip, sound, sound1, sound2, sound3, dropSound, tikClock, lossVoice;
    /// <summary>The ten voice clips a sweep chooses from.</summary>
    public List<SoundClip> audioclips_array = [];

    /// <summary>The table colour; transparent when a wood picture is the background.</summary>
    public Scopa.Engine.Rendering.Color colore_sfondo;
    public bool UseMusic;
    public bool UseVoci;
}
