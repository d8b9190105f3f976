/*
 * Holds the texts of online play between two players and offers two ways to read them. AddTo
 * copies the whole table into a Localizer, which then serves the texts in the player's language.
 * English searches the table directly and needs no localizer, at the price of knowing one
 * language. Both read the same list, so an entry added to it reaches both without further change.
 * AddTo may be called by several screens in any order, because it checks for one of its own keys
 * before copying. The class keeps no state beyond the list itself.
 */
using Scopa.Engine.Localization;

namespace Scopa.Game.Assets.Phrases;

/// <summary>
/// The texts of two-player online play: friends and search, challenges and invitations, the challenge notice, the
/// high scores and online results, the rematch button. "{0}" stands for a name or a number.
/// </summary>
public static class DuelPhrases
{
    /// <summary>
    /// Each row is key, English, Italian, Spanish, Portuguese. Texts with "{0}" are whole sentences
    /// because the name moves with the language: for Ana, "timeout_other" gives "Ana ran out of
    /// time" in English but "A Ana se le acabó el tiempo" in Spanish, which joining a name and a
    /// suffix could not do. Keep the placeholder in all four texts of such a row. Some wordings
    /// occur twice under separate keys, such as "duel_find" and "friends_find_title", so changing
    /// one leaves the other as it was. If a key were repeated, English would return the first row.
    /// </summary>
    public static readonly IReadOnlyList<PhraseEntry> All =
    [
        // Challenges panel
        new("duel_received", "Challenges for you", "Sfide per te", "Desafíos para ti", "Desafios para você"),
        new("duel_sent", "Your invitations", "I tuoi inviti", "Tus invitaciones", "Seus convites"),
        new("duel_random", "Random opponent", "Avversario a caso", "Rival al azar", "Adversário aleatório"),
        new("duel_find", "Find a player", "Cerca un giocatore", "Buscar jugador", "Procurar jogador"),
        new("duel_online_results", "Online results", "Risultati online", "Resultados en línea", "Resultados online"),
        new("duel_accept", "Accept", "Accetta", "Aceptar", "Aceitar"),
        new("duel_decline", "Decline", "Rifiuta", "Rechazar", "Recusar"),
        new("duel_withdraw", "Withdraw", "Ritira", "Retirar", "Retirar"),
        new("duel_none_received", "No challenges yet.", "Ancora nessuna sfida.", "Aún no hay desafíos.", "Nenhum desafio ainda."),
        new("duel_none_sent", "Invite a player or ask for a random opponent.", "Invita un giocatore o chiedi un avversario a caso.", "Invita a un jugador o pide un rival al azar.", "Convide um jogador ou peça um adversário aleatório."),
        new("duel_pending", "waiting for an answer", "in attesa di risposta", "esperando respuesta", "aguardando resposta"),
        new("duel_someone", "Looking for an opponent…", "Cerco un avversario…", "Buscando un rival…", "Procurando um adversário…"),
        new("duel_register_first", "Register in the profile to play online.", "Registrati nel profilo per giocare online.", "Regístrate en el perfil para jugar en línea.", "Cadastre-se no perfil para jogar online."),

        // The notice of a challenge that arrives while the game is open
        new("duel_toast", "{0} challenges you!", "{0} ti sfida!", "¡{0} te desafía!", "{0} desafia você!"),
        new("duel_toast_later", "Later", "Più tardi", "Más tarde", "Mais tarde"),

        // Friends and search
        new("friends_find_title", "Find a player", "Cerca un giocatore", "Buscar jugador", "Procurar jogador"),
        new("friends_search_field", "A name…", "Un nome…", "Un nombre…", "Um nome…"),
        new("friends_search_hint", "The search starts at 4, 6 and 8 letters.", "La ricerca parte a 4, 6 e 8 lettere.", "La búsqueda empieza con 4, 6 y 8 letras.", "A busca começa com 4, 6 e 8 letras."),
        new("friends_favourites", "Favourites", "Preferiti", "Favoritos", "Favoritos"),
        new("friends_empty", "No favourites yet: hold a player down for a moment to save him.", "Ancora nessun preferito: tieni premuto un giocatore per salvarlo.", "Aún no hay favoritos: mantén pulsado un jugador para guardarlo.", "Nenhum favorito ainda: segure um jogador pressionado para salvá-lo."),
        new("friends_none_found", "No player found.", "Nessun giocatore trovato.", "Ningún jugador encontrado.", "Nenhum jogador encontrado."),
        new("friends_loading", "Loading…", "Caricamento…", "Cargando…", "Carregando…"),
        new("friends_save", "Save to favourites", "Salva nei preferiti", "Guardar en favoritos", "Salvar nos favoritos"),
        new("friends_delete", "Remove from favourites", "Togli dai preferiti", "Quitar de favoritos", "Remover dos favoritos"),
        new("friends_delete_all", "Delete all", "Cancella tutto", "Borrar todo", "Apagar tudo"),
        new("friends_cancel", "Cancel", "Annulla", "Cancelar", "Cancelar"),
        new("friends_notifications_off", "Challenge notifications are off: switch them on in the settings to hear of challenges.", "Le notifiche delle sfide sono spente: accendile nelle impostazioni per sapere delle sfide.", "Los avisos de desafíos están apagados: actívalos en los ajustes para enterarte.", "Os avisos de desafios estão desligados: ligue-os nas configurações para saber dos desafios."),
        new("friends_points", "{0} points", "{0} punti", "{0} puntos", "{0} pontos"),

        // Confirmation of an invitation
        new("confirm_title", "Challenge", "Sfida", "Desafío", "Desafio"),
        new("confirm_age", "Age", "Età", "Edad", "Idade"),
        new("confirm_province", "Province", "Provincia", "Provincia", "Província"),
        new("confirm_country", "Country", "Paese", "País", "País"),
        new("confirm_send", "Send the challenge", "Manda la sfida", "Enviar el desafío", "Enviar o desafio"),

        // High scores and online results
        new("hs_loading", "Loading the high scores…", "Carico la classifica…", "Cargando la clasificación…", "Carregando a classificação…"),
        new("hs_rank", "#", "#", "#", "#"),
        new("hs_name", "Name", "Nome", "Nombre", "Nome"),
        new("hs_unreachable", "The high scores cannot be loaded right now. Check your connection and open them again.",
            "Non riesco a caricare la classifica adesso. Controlla la connessione e riaprila.",
            "Ahora no se puede cargar la clasificación. Comprueba la conexión y ábrela de nuevo.",
            "Não foi possível carregar a classificação agora. Verifique a conexão e abra-a de novo."),
        new("hs_empty", "No scores posted yet.", "Ancora nessun punteggio.", "Aún no hay puntuaciones.", "Nenhuma pontuação ainda."),
        new("results_multi_empty", "Your online matches will appear here.", "Qui vedrai le tue partite online.", "Aquí verás tus partidas en línea.", "Suas partidas online aparecerão aqui."),
        new("timeout_you", "You ran out of time", "Hai finito il tempo", "Se te acabó el tiempo", "Seu tempo acabou"),
        new("timeout_other", "{0} ran out of time", "{0} ha finito il tempo", "A {0} se le acabó el tiempo", "O tempo de {0} acabou"),

        // The end-of-match panel
        new("rivincita", "Rematch", "Rivincita", "Revancha", "Revanche"),
        new("attendi", "Wait…", "Attendi…", "Espera…", "Aguarde…"),
        new("rematch_accept", "Accept the rematch", "Accetta la rivincita", "Aceptar la revancha", "Aceitar a revanche"),
    ];

    /// <summary>Adds the table to a localizer once; a screen that may start without the menu calls it itself.</summary>
    public static void AddTo(Localizer localizer)
    {
        // One key stands for the whole table: when the localizer already knows "duel_received",
        // nothing is copied, which lets the menu and a screen opened without it both call this
        // method. The test works only while "duel_received" stays a row of All and belongs to this
        // table alone. If it were renamed there but not here, the test would no longer recognise
        // an earlier call and each call would add the rows again. If another table brought the
        // same key first, all the other rows here would be left out. A null localizer fails on
        // this line.
        if (localizer.Has("duel_received")) return;
        // Rows are copied in list order, and "duel_received" is the first, so the key tested above
        // is present from the first pass on. The arguments must keep the order key, English,
        // Italian, Spanish, Portuguese that the rows use; as they are all plain text, a swap would
        // compile and show one language's words under another. Placeholders are copied as they
        // stand: "{0} challenges you!" goes in with its "{0}", and whoever shows the text has to
        // put the name in.
        foreach (var p in All) localizer.Add(p.Key, p.English, p.Italian, p.Spanish, p.Portuguese);
    }

    /// <summary>The English text of a key (for a screen without a localizer).</summary>
    public static string English(string key) => All.FirstOrDefault(p => p.Key == key)?.English ?? key;
}
