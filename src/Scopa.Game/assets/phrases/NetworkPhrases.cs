/*
 * Holds a fixed table of network and match texts in four languages, one PhraseEntry per key. The
 * table is built once, no later than its first use, and that one list is shared by whoever reads
 * it. There is no registering method here, unlike in ServicePhrases and SocialPhrases: the caller
 * walks All and hands the key and the four texts of each entry to the localiser itself. That has
 * to be done before a screen asks for one of the keys. None of the texts has a {0} slot; a name is
 * joined before or after them instead, so several begin or end with a blank.
 */
namespace Scopa.Game.Assets.Phrases;

/// <summary>
/// The phrases that the menu controller adds to the localisation layer when it is created. Other screens look them
/// up by key (notifications, lobby, results). Every text is exact, leading and trailing blanks included.
/// </summary>
public static class NetworkPhrases
{
    /// <summary>
    /// Arguments follow PhraseEntry: key, English, Italian, Spanish, Portuguese. All five are
    /// strings, so two swapped languages still compile and show up as the wrong text on screen. The
    /// blanks belong to the sentence: "Player1" joined with accettato_sfida gives "Player1 accepted
    /// the challenge", and in_attesa_di joined with "Player1" gives "Waiting for Player1"; trimming
    /// would run the words together. Line breaks are set per language: notification_string has one
    /// in all four, problemi_rete in English alone. A key is what callers look up, so renaming one
    /// means changing its callers too, while a text can be reworded here.
    /// </summary>
    public static readonly IReadOnlyList<PhraseEntry> All =
    [
        new("notification_string", " wants to challenge you!\nCheck the Challenges in the Main Menu", " vuole sfidarti!\nControlla le Sfide nel Menù principale", " quiere desafiarte!\nComprueba los desafíos en el menú principal", " quer desafiá-lo!\nVerifique os desafios no menu principal"),
        new("notification_4players_invite_string", " invited you to a 4-player table", " ti ha invitato in un tavolo da 4 giocatori", " te invitó a una mesa de 4 jugadores", " convidou você para uma mesa de 4 jogadores"),
        new("notification_2players_invite_string", " invited you to a 2-player table", " ti ha invitato in un tavolo da 2 giocatori", " te invitó a una mesa de 2 jugadores", " convidou você para uma mesa de 2 jogadores"),
        new("ricevera_una_notifica_con_il_tuo_invito", " will be notified with your invitation", " riceverà una notifica con il tuo invito", " será notificado con tu invitación", " será notificado com o seu convite"),
        new("partite_vinte", "Won", "Partite vinte", "juegos ganados", "Vitórias"),
        new("partite_perse", "Lost", "Partite perse", "partidos perdidos", "Derrotas"),
        new("punti", "Points", "Punti", "puntos", "pontos"),
        new("nome_gia_utilizzato", "This Name is already used", "Questo Nome è già utilizzato!", "Este nombre ya está en uso", "Este nome já está sendo usado"),
        new("siedo_tavolo", "I'm sitting..", "Mi siedo al tavolo", "Me siento a la mesa", "Sento-me à mesa"),
        new("alzo_tavolo", "I leave the table", "Mi alzo dal tavolo", "Dejo la mesa", "Eu deixo a mesa"),
        new("gia_seduto_tavolo", "You are already at this table", "Sei già seduto al tavolo", "Ya estas sentado a la mesa", "Você já está sentado à mesa"),
        new("in_attesa_di", "Waiting for ", "In attesa di ", "deseando ", "ansioso para "),
        new("accettato_sfida", " accepted the challenge", " ha accettato la sfida", " aceptó el desafío ", " aceitou o desafio"),
        new("problemi_rete", "Network problems.\nTry again later", "Problemi di rete. Riprova tra qualche secondo", "Problemas de red.Inténtalo de nuevo más tarde", "Problemas de rede.Tente mais tarde"),
        new("istruzioni_iniziali", "During your turn, you can move cards on the ground or select them", "Durante il tuo turno puoi muovere le carte a terra o selezionarle", "Durante tu turno, puedes mover cartas en el suelo o seleccionarlas.", "Durante sua vez, você pode mover cartas no chão ou selecioná-las"),
        new("hai_impiegato_troppo_tempo_a_giocare", "You took too long to play", "Hai impiegato troppo tempo a giocare", "Tardaste demasiado en jugar", "Você demorou muito para jogar"),
        new("ha_impiegato_troppo_tempo_a_giocare", " took too long to play", " ha impiegato troppo tempo a giocare", " tomó demasiado tiempo", " demorou muito"),
        new("hai_abbandonato", " You left", " Hai abbandonato", "Dejaste el juego", "Você saiu do jogo"),
        new("hai_vinto", " You win", " Hai vinto", " Ganaste", " Você ganhou"),
        new("hai_perso", " You lose", " Hai perso", " Perdiste", " Você perdeu"),
        new("nessun_vincitore", " No winner", " Pareggio", " Empate", " Empate"),
        new("scopa", "ESCOBA", "SCOPA", " ESCOBA", " ESCOBA"),
        new("denari", "Coins", "Denari", "Oros", "Ouros"),
        new("carte", "Cards", "Carte", "Cartas", "Cartas"),
        new("settebello", "Gold seven", "Sette di Denari", "7 de Oros", "7 de Ouros"),
        new("diecibello", "Gold King", "Re di Denari", "10 de Oros", "10 de Ouros"),
        new("primiera", "Primiera", "Primiera", "Primera", "Primeira"),
        new("preferito_salvato", "Saved", "Preferito salvato", "Favorito guardado", "Favorito salvo"),
        new("gioca_con_me", "Play with me!Vellutria", "Gioca a carte! Vellutria", "Juega conmigo!Vellutria", "Jogue comigo!Vellutria"),
    ];
}
