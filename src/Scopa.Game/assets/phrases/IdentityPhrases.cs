/*
 * Supplies the fixed texts a player meets on the way to an online table: server refusals and
 * connection trouble, registration and profile, then the lobby with its rooms and chairs. It is
 * data only, one list of rows with a key and four translations, and it has no lookup or
 * registration method of its own. Code that uses it has to read the rows, choose the language and
 * fill the numbered placeholders. Several messages name a button whose label is another row of the
 * same list, so those rows have to change together.
 */
namespace Scopa.Game.Assets.Phrases;

/// <summary>The texts of registration, the profile, the server's refusals and the tables lobby.</summary>
public static class IdentityPhrases
{
    /// <summary>
    /// Rows are key, English, Italian, Spanish, Portuguese. "server_reachable" quotes the label of
    /// "online_retry", and "profile_name_not_kept" quotes "reg_confirm", in each language; rename a
    /// button and the message must follow. Placeholders are numbered by meaning: in
    /// "server_offline_reason" {0} is the server and {1} the reason, in "reg_name_chars" {0} is the
    /// refused name and {1} the further characters allowed. In "lobby_waiting" only the seated
    /// count is filled in, so 3 gives "3 of 4 seated"; the 4 is fixed text. "profile_coins" means
    /// money (Italian "Monete"), unlike the card suit "Denari", though English says "Coins" for
    /// both.
    /// </summary>
    public static readonly IReadOnlyList<PhraseEntry> All =
    [
        // Refusals and reachability
        new("server_forbidden",
            "The server knows your player on another device and refused this one (403). Play from the device you registered on.",
            "Il server conosce il tuo giocatore su un altro dispositivo e ha rifiutato questo (403). Gioca dal dispositivo con cui ti sei registrato.",
            "El servidor conoce a tu jugador en otro dispositivo y ha rechazado este (403). Juega desde el dispositivo con el que te registraste.",
            "O servidor conhece o seu jogador em outro dispositivo e recusou este (403). Jogue do dispositivo em que você se registrou."),
        new("server_refused", "The server refused: {0}", "Il server ha rifiutato: {0}", "El servidor lo rechazó: {0}", "O servidor recusou: {0}"),
        new("server_offline_mark", "offline", "offline", "sin conexión", "offline"),
        new("online_retry", "Try again", "Riprova", "Reintentar", "Tentar de novo"),
        new("offline_kept_here", "The game server cannot be reached: what is kept on this device is here; sending, searching and challenges wait until it answers.",
            "Il server di gioco non risponde: qui c'è quello che è salvato su questo dispositivo; invii, ricerche e sfide aspettano che risponda.",
            "El servidor de juego no responde: aquí está lo guardado en este dispositivo; los envíos, las búsquedas y los desafíos esperan a que responda.",
            "O servidor de jogo não responde: aqui está o que fica neste dispositivo; envios, buscas e desafios esperam até ele responder."),
        new("server_reachable", "The game server {0} answers: press Try again to go on.", "Il server di gioco {0} risponde: premi Riprova per continuare.",
            "El servidor de juego {0} responde: pulsa Reintentar para seguir.", "O servidor de jogo {0} responde: toque em Tentar de novo para continuar."),
        new("server_offline_reason", "The game server {0} cannot be reached: {1}", "Il server di gioco {0} non risponde: {1}",
            "No se puede conectar con el servidor de juego {0}: {1}", "Não é possível contactar o servidor de jogo {0}: {1}"),

        // Registration and profile
        new("reg_title", "Choose your name", "Scegli il tuo nome", "Elige tu nombre", "Escolha o seu nome"),
        new("reg_intro", "Other players will see this name at the tables.", "Gli altri giocatori vedranno questo nome ai tavoli.",
            "Los demás jugadores verán este nombre en las mesas.", "Os outros jogadores verão este nome nas mesas."),
        new("reg_name", "Name", "Nome", "Nombre", "Nome"),
        new("profile_name_not_kept", "The new name was not kept: open the profile again and press Continue to change it.",
            "Il nuovo nome non è stato salvato: riapri il profilo e premi Continua per cambiarlo.",
            "El nuevo nombre no se ha guardado: abre de nuevo el perfil y pulsa Continuar para cambiarlo.",
            "O novo nome não foi guardado: abra o perfil de novo e toque em Continuar para alterá-lo."),
        new("reg_name_chars", "\"{0}\" cannot be used: a name holds letters A to Z without accents, digits, blanks and {1}",
            "\"{0}\" non si può usare: un nome ha lettere dalla A alla Z senza accenti, cifre, spazi e {1}",
            "\"{0}\" no se puede usar: un nombre lleva letras de la A a la Z sin tildes, cifras, espacios y {1}",
            "\"{0}\" não pode ser usado: um nome tem letras de A a Z sem acentos, algarismos, espaços e {1}"),
        new("reg_age", "Age", "Età", "Edad", "Idade"),
        new("reg_province", "Province", "Provincia", "Provincia", "Província"),
        new("reg_country", "Country", "Paese", "País", "País"),
        new("reg_confirm", "Continue", "Continua", "Continuar", "Continuar"),
        new("reg_welcome", "Welcome, {0}!", "Benvenuto, {0}!", "¡Bienvenido, {0}!", "Bem-vindo, {0}!"),
        new("reg_updated", "Profile saved", "Profilo salvato", "Perfil guardado", "Perfil salvo"),
        new("reg_same", "Welcome back, {0}!", "Bentornato, {0}!", "¡Hola de nuevo, {0}!", "Bem-vindo de volta, {0}!"),
        new("reg_bad_answer",
            "The server's answer was not understood. Nothing was changed: try again in a moment.",
            "Risposta del server non valida. Non è cambiato nulla: riprova tra poco.",
            "No se entendió la respuesta del servidor. No se cambió nada: inténtalo de nuevo en un momento.",
            "A resposta do servidor não foi entendida. Nada foi alterado: tente novamente em instantes."),
        new("profile_title", "Your profile", "Il tuo profilo", "Tu perfil", "Seu perfil"),
        new("profile_coins", "Coins", "Monete", "Monedas", "Moedas"),
        new("profile_play", "To the tables", "Ai tavoli", "A las mesas", "Para as mesas"),

        // Tables lobby
        new("lobby_title", "Tables", "Tavoli", "Mesas", "Mesas"),
        new("lobby_room", "Room {0}", "Sala {0}", "Sala {0}", "Sala {0}"),
        new("lobby_table", "Table {0}", "Tavolo {0}", "Mesa {0}", "Mesa {0}"),
        new("lobby_new_table", "New table", "Nuovo tavolo", "Mesa nueva", "Nova mesa"),
        new("lobby_empty", "No tables in this room yet: open one!", "Ancora nessun tavolo in questa sala: aprine uno!",
            "Todavía no hay mesas en esta sala: ¡abre una!", "Ainda não há mesas nesta sala: abra uma!"),
        new("lobby_free", "Free", "Libero", "Libre", "Livre"),
        new("lobby_playing", "Playing", "In gioco", "Jugando", "Jogando"),
        new("lobby_waiting", "{0} of 4 seated", "{0} su 4 seduti", "{0} de 4 sentados", "{0} de 4 sentados"),
        new("lobby_room_full", "This room is full: try another room.", "Questa sala è piena: prova un'altra sala.",
            "Esta sala está llena: prueba otra sala.", "Esta sala está cheia: tente outra sala."),
        new("lobby_chair_taken", "Someone took that chair a moment ago.", "Qualcuno ha preso quella sedia un attimo fa.",
            "Alguien tomó esa silla hace un momento.", "Alguém pegou essa cadeira agora mesmo."),
        new("lobby_starting", "All four seated: the match starts!", "Tutti e quattro seduti: si gioca!",
            "¡Los cuatro sentados: empieza la partida!", "Os quatro sentados: a partida começa!"),
        new("lobby_you", "you", "tu", "tú", "você"),
    ];
}
