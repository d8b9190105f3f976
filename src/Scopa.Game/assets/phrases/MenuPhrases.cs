/*
 * Supplies the menu screen's words in four languages, from one-word buttons to the full pages of
 * rules, privacy and news. It is one read-only list without methods: code that uses it finds a row
 * by key, picks a language and displays the text. The long pages carry their own layout, with bold
 * tags around headings and line feeds between paragraphs, so whatever shows them must understand
 * both. Many texts also state facts about the game, such as coin amounts, the turn time and what
 * is sent online. Nothing here computes those facts, so a change of behaviour needs a matching
 * change of words in all four languages.
 */
namespace Scopa.Game.Assets.Phrases;

/// <summary>The menu screen's own texts: buttons, panels, popups, the presentation slides, rules, privacy and news.</summary>
public static class MenuPhrases
{
    /// <summary>
    /// Rows are key, English, Italian, Spanish, Portuguese; in the long pages a plus sign continues
    /// one language and a comma starts the next. Coin amounts recur in "gift_body", "nocoins_body",
    /// "slide4_body" and "news_list" and must agree: by these texts 30 coins last six losses of 5,
    /// then the player is under the 5 needed and waits for 20 more. The escape 00A0 is a no-break
    /// space that keeps "24 hours" on one line when the text wraps. "rules_text" has seven sections
    /// and "privacy_text" five in each language; the latter also quotes the "Ad choices" label,
    /// translated each time.
    /// </summary>
    public static readonly IReadOnlyList<PhraseEntry> All =
    [
        // Main menu
        new("menu_title", "Scopa", "Scopa", "Scopa", "Scopa"),
        new("menu_tagline", "The Italian card game", "Il gioco di carte italiano", "El juego de cartas italiano", "O jogo de cartas italiano"),
        new("menu_vs_computer", "Against the computer", "Contro il computer", "Contra el ordenador", "Contra o computador"),
        new("menu_play_2", "2 players", "2 giocatori", "2 jugadores", "2 jogadores"),
        new("menu_play_4", "4 players", "4 giocatori", "4 jugadores", "4 jogadores"),
        new("menu_online", "Online", "Online", "En línea", "Online"),
        new("menu_play_online", "Play online", "Gioca online", "Jugar en línea", "Jogar online"),
        new("menu_challenges", "Challenges", "Sfide", "Desafíos", "Desafios"),
        new("menu_high_scores", "High scores", "Classifica", "Clasificación", "Classificação"),
        new("menu_friends", "Friends", "Amici", "Amigos", "Amigos"),
        new("menu_messages", "Messages", "Messaggi", "Mensajes", "Mensagens"),
        new("menu_profile", "Profile", "Profilo", "Perfil", "Perfil"),
        new("menu_results", "Results", "Risultati", "Resultados", "Resultados"),
        new("menu_statistics", "Statistics", "Statistiche", "Estadísticas", "Estatísticas"),
        new("menu_settings", "Settings", "Impostazioni", "Ajustes", "Configurações"),
        new("menu_rules", "Rules", "Regole", "Reglas", "Regras"),
        new("menu_privacy", "Privacy", "Privacy", "Privacidad", "Privacidade"),
        new("menu_news", "News", "Novità", "Novedades", "Novidades"),
        new("menu_share", "Share", "Condividi", "Compartir", "Compartilhar"),
        new("menu_rate", "Rate the game", "Valuta il gioco", "Valora el juego", "Avalie o jogo"),
        new("menu_quit", "Quit", "Esci", "Salir", "Sair"),
        new("menu_ok", "OK", "OK", "Aceptar", "OK"),
        new("menu_link_copied", "No browser opened the page: its address is copied, paste it in yours.", "Nessun browser ha aperto la pagina: l'indirizzo è copiato, incollalo nel tuo.", "Ningún navegador abrió la página: la dirección está copiada, pégala en el tuyo.", "Nenhum navegador abriu a página: o endereço foi copiado, cole-o no seu."),
        new("menu_share_copied", "Invitation copied: paste it to a friend!", "Invito copiato: incollalo a un amico!", "Invitación copiada: ¡pégala a un amigo!", "Convite copiado: cole para um amigo!"),

        // Settings
        new("settings_music", "Music", "Musica", "Música", "Música"),
        new("settings_voices", "Voices", "Voci", "Voces", "Vozes"),
        new("settings_effects", "Sound effects", "Effetti sonori", "Efectos de sonido", "Efeitos sonoros"),
        new("settings_high_score", "Post my scores online", "Pubblica i miei punteggi", "Publicar mis puntuaciones", "Publicar minhas pontuações"),
        new("settings_notifications", "Challenge notifications", "Notifiche delle sfide", "Avisos de desafíos", "Avisos de desafios"),
        new("settings_language", "Language", "Lingua", "Idioma", "Idioma"),
        new("settings_deck", "Deck", "Mazzo", "Baraja", "Baralho"),
        new("settings_table", "Table", "Tavolo", "Mesa", "Mesa"),
        new("table_colour_0", "Bright green", "Verde prato", "Verde vivo", "Verde vivo"),
        new("table_colour_1", "Red", "Rosso", "Rojo", "Vermelho"),
        new("table_colour_2", "Night blue", "Blu notte", "Azul noche", "Azul noite"),
        new("table_colour_3", "Billiard green", "Verde biliardo", "Verde billar", "Verde bilhar"),
        new("table_wood", "Wood {0}", "Legno {0}", "Madera {0}", "Madeira {0}"),
        new("table_random", "A different wood each match", "Un legno diverso a ogni partita", "Una madera distinta en cada partida", "Uma madeira diferente a cada partida"),

        // Daily gift and coins
        new("gift_title", "Daily gift!", "Regalo del giorno!", "¡Regalo del día!", "Presente do dia!"),
        new("gift_body", "+20 coins. The next gift comes a\u00A0day (24\u00A0hours) after your last visit.", "+20 monete. Il prossimo regalo arriva un\u00A0giorno (24\u00A0ore) dopo la tua ultima visita.", "+20 monedas. El próximo regalo llega un\u00A0día (24\u00A0horas) después de tu última visita.", "+20 moedas. O próximo presente chega um\u00A0dia (24\u00A0horas) depois da sua última visita."),
        new("nocoins_title", "Not enough coins", "Monete insufficienti", "Monedas insuficientes", "Moedas insuficientes"),
        new("nocoins_body",
            "A match needs at least 5 coins. Come back a\u00A0day (24\u00A0hours) after your last visit and 20 more coins will be waiting for you!",
            "Per giocare servono almeno 5 monete. Torna un\u00A0giorno (24\u00A0ore) dopo la tua ultima visita e ne troverai altre 20!",
            "Para jugar necesitas al menos 5 monedas. ¡Vuelve un\u00A0día (24\u00A0horas) después de tu última visita y te esperarán 20 más!",
            "Para jogar você precisa de pelo menos 5 moedas. Volte um\u00A0dia (24\u00A0horas) depois da sua última visita e mais 20 estarão esperando por você!"),

        // Online play
        new("online_title", "Online play", "Gioco online", "Juego en línea", "Jogo online"),

        // Statistics
        new("stats_played", "Matches played", "Partite giocate", "Partidas jugadas", "Partidas jogadas"),
        new("stats_won", "Won", "Vinte", "Ganadas", "Vencidas"),
        new("stats_lost", "Lost", "Perse", "Perdidas", "Perdidas"),
        new("stats_since", "Counting since", "Conteggio dal", "Contando desde", "Contando desde"),
        new("stats_never", "your first match", "la tua prima partita", "tu primera partida", "sua primeira partida"),

        // Local results
        new("results_delete", "Delete all", "Cancella tutto", "Borrar todo", "Apagar tudo"),
        new("results_empty", "No matches yet: your results will appear here.", "Ancora nessuna partita: qui vedrai i tuoi risultati.", "Aún no hay partidas: aquí verás tus resultados.", "Nenhuma partida ainda: seus resultados aparecerão aqui."),
        new("results_you", "You", "Tu", "Tú", "Você"),

        // Notifications warning
        new("warn_title", "Notifications are off", "Notifiche disattivate", "Avisos desactivados", "Avisos desativados"),
        new("warn_body",
            "Turn them on to know when a friend challenges you, even while you are not playing.",
            "Attivale per sapere quando un amico ti sfida, anche quando non stai giocando.",
            "Actívalos para saber cuándo te desafía un amigo, incluso cuando no estás jugando.",
            "Ative-os para saber quando um amigo desafiar você, mesmo quando não estiver jogando."),
        new("warn_accept", "Turn on", "Attiva", "Activar", "Ativar"),
        new("warn_close", "Not now", "Non ora", "Ahora no", "Agora não"),

        // First-run presentation
        new("slides_next", "Next", "Avanti", "Siguiente", "Próximo"),
        new("slides_start", "Let's play!", "Giochiamo!", "¡A jugar!", "Vamos jogar!"),
        new("slides_skip", "Skip", "Salta", "Omitir", "Pular"),
        new("slide1_title", "Welcome to Scopa", "Benvenuto a Scopa", "Bienvenido a Scopa", "Bem-vindo ao Scopa"),
        new("slide1_body",
            "The great Italian card game, with 40 cards and nine regional decks. Play one on one or two against two, with a partner.",
            "Il grande gioco di carte italiano, con 40 carte e nove mazzi regionali. Gioca uno contro uno o due contro due, in coppia.",
            "El gran juego de cartas italiano, con 40 cartas y nueve barajas regionales. Juega uno contra uno o dos contra dos, en pareja.",
            "O grande jogo de cartas italiano, com 40 cartas e nove baralhos regionais. Jogue um contra um ou dois contra dois, em dupla."),
        new("slide2_title", "Capture the cards", "Prendi le carte", "Captura las cartas", "Capture as cartas"),
        new("slide2_body",
            "Play a card to take a table card of the same value, or several cards whose values add up to it. Drag it onto the table, or tap the cards you want.",
            "Gioca una carta per prendere una carta a terra dello stesso valore, o più carte la cui somma è uguale. Trascinala sul tavolo o tocca le carte che vuoi.",
            "Juega una carta para llevarte una de la mesa del mismo valor, o varias que sumen lo mismo. Arrástrala a la mesa o toca las cartas que quieras.",
            "Jogue uma carta para levar uma carta da mesa do mesmo valor, ou várias que somem o mesmo. Arraste-a para a mesa ou toque nas cartas que quiser."),
        new("slide3_title", "Scopa!", "Scopa!", "¡Escoba!", "Escoba!"),
        new("slide3_body",
            "Clear the table with one card and you make a scopa: one point more. At the end, cards, coins, the seven of coins, the ten of coins and the primiera score too.",
            "Se porti via tutte le carte dal tavolo fai scopa: un punto in più. Alla fine contano anche carte, denari, settebello, re bello e primiera.",
            "Si te llevas todas las cartas de la mesa haces escoba: un punto más. Al final también cuentan las cartas, los oros, el siete y el diez de oros y la primera.",
            "Se levar todas as cartas da mesa, faz escoba: um ponto a mais. No final também contam as cartas, os ouros, o sete e o dez de ouros e a primeira."),
        new("slide4_title", "Your coins", "Le tue monete", "Tus monedas", "Suas moedas"),
        new("slide4_body",
            "You start with 30 coins, and 20 more wait for you when you come back a\u00A0day (24\u00A0hours) after your last visit. A win brings 10, a loss costs 5. You need 5 coins to sit at the table.",
            "Parti con 30 monete e ne ricevi altre 20 quando torni un\u00A0giorno (24\u00A0ore) dopo la tua ultima visita. Una vittoria ne vale 10, una sconfitta ne costa 5. Per sederti al tavolo ne servono 5.",
            "Empiezas con 30 monedas y recibes 20 más cuando vuelves un\u00A0día (24\u00A0horas) después de tu última visita. Una victoria te da 10 y una derrota te cuesta 5. Para sentarte a la mesa necesitas 5.",
            "Você começa com 30 moedas e ganha mais 20 quando volta um\u00A0dia (24\u00A0horas) depois da sua última visita. Uma vitória vale 10, uma derrota custa 5. Para sentar à mesa precisa de 5."),

        // Rules
        new("rules_text",
            "<b>The deck</b>\n40 cards in four suits (coins, cups, swords, clubs), valued 1 to 10: the figures count 8, 9 and 10.\n\n" +
            "<b>The deal</b>\nEach player gets ten cards; the table starts empty. In the two-player game a second deal follows when the hands are empty.\n\n" +
            "<b>Your turn</b>\nPlay one card. If a table card has the same value, you must take it; otherwise you may take several cards whose values add up to yours. If you cannot take anything, the card stays on the table.\n\n" +
            "<b>Scopa</b>\nTaking every card off the table is a scopa and scores one point.\n\n" +
            "<b>End of the match</b>\nWhoever made the last capture takes the cards left on the table. Then each side scores: most cards, most coins, the seven of coins, the ten of coins and the best primiera (one point each), plus the scopas. The side with more points wins.\n\n" +
            "<b>Four players</b>\nYou play with the partner sitting opposite you against the other two; your captures go into one pile.\n\n" +
            "<b>Time</b>\nEach turn has 15 seconds: let the time run out and you lose the match.",
            "<b>Il mazzo</b>\n40 carte di quattro semi (denari, coppe, spade, bastoni), con valori da 1 a 10: le figure valgono 8, 9 e 10.\n\n" +
            "<b>La distribuzione</b>\nOgni giocatore riceve dieci carte; il tavolo parte vuoto. Nella partita a due, quando le mani sono finite, si distribuisce una seconda volta.\n\n" +
            "<b>Il tuo turno</b>\nGioca una carta. Se a terra c'è una carta dello stesso valore devi prenderla; altrimenti puoi prendere più carte la cui somma è pari alla tua. Se non puoi prendere nulla, la carta resta sul tavolo.\n\n" +
            "<b>La scopa</b>\nPortare via tutte le carte dal tavolo è una scopa e vale un punto.\n\n" +
            "<b>Fine della partita</b>\nChi ha fatto l'ultima presa raccoglie le carte rimaste a terra. Poi ogni squadra conta i punti: più carte, più denari, settebello, re bello e primiera (un punto ciascuno), più le scope. Vince chi ha più punti.\n\n" +
            "<b>In quattro</b>\nGiochi in coppia con il compagno seduto di fronte contro gli altri due; le vostre prese vanno in un solo mazzetto.\n\n" +
            "<b>Il tempo</b>\nOgni turno dura 15 secondi: se il tempo scade, perdi la partita.",
            "<b>La baraja</b>\n40 cartas de cuatro palos (oros, copas, espadas, bastos), con valores del 1 al 10: las figuras valen 8, 9 y 10.\n\n" +
            "<b>El reparto</b>\nCada jugador recibe diez cartas; la mesa empieza vacía. En la partida de dos, cuando se acaban las manos, se reparte una segunda vez.\n\n" +
            "<b>Tu turno</b>\nJuega una carta. Si en la mesa hay una carta del mismo valor, debes llevártela; si no, puedes llevarte varias cartas que sumen lo mismo que la tuya. Si no puedes llevarte nada, la carta se queda en la mesa.\n\n" +
            "<b>La escoba</b>\nLlevarte todas las cartas de la mesa es una escoba y vale un punto.\n\n" +
            "<b>Fin de la partida</b>\nQuien hizo la última baza se lleva las cartas que quedan en la mesa. Después cada bando suma: más cartas, más oros, el siete de oros, el diez de oros y la mejor primera (un punto cada uno), más las escobas. Gana quien tenga más puntos.\n\n" +
            "<b>Cuatro jugadores</b>\nJuegas en pareja con el compañero de enfrente contra los otros dos; vuestras bazas van a un solo montón.\n\n" +
            "<b>El tiempo</b>\nCada turno dura 15 segundos: si se agota el tiempo, pierdes la partida.",
            "<b>O baralho</b>\n40 cartas de quatro naipes (ouros, copas, espadas, paus), com valores de 1 a 10: as figuras valem 8, 9 e 10.\n\n" +
            "<b>A distribuição</b>\nCada jogador recebe dez cartas; a mesa começa vazia. No jogo a dois, quando as mãos acabam, distribui-se uma segunda vez.\n\n" +
            "<b>A sua vez</b>\nJogue uma carta. Se na mesa houver uma carta do mesmo valor, você deve levá-la; senão, pode levar várias cartas que somem o valor da sua. Se não puder levar nada, a carta fica na mesa.\n\n" +
            "<b>A escoba</b>\nLevar todas as cartas da mesa é uma escoba e vale um ponto.\n\n" +
            "<b>Fim da partida</b>\nQuem fez a última captura leva as cartas que sobraram na mesa. Depois cada lado conta: mais cartas, mais ouros, o sete de ouros, o dez de ouros e a melhor primeira (um ponto cada), mais as escobas. Vence quem tiver mais pontos.\n\n" +
            "<b>Quatro jogadores</b>\nVocê joga em dupla com o parceiro à sua frente contra os outros dois; as capturas da dupla vão para um só monte.\n\n" +
            "<b>O tempo</b>\nCada vez dura 15 segundos: se o tempo acabar, você perde a partida."),

        // Privacy
        new("privacy_text",
            "<b>What stays on this computer</b>\nYour settings, coins, statistics and match results are kept only in the game's data folder on this computer.\n\n" +
            "<b>What online play sends</b>\nWhen you play online, our game server receives the name, age, province and country you register with, your picture if you upload one, your moves, scores and invitations. Nothing else about you or your computer is collected.\n\n" +
            "<b>Advertising</b>\nThe game shows only its own ads: cards about its decks, online play, the four-player game and inviting a friend, drawn on this computer. Nothing is downloaded for them and nothing about you is sent anywhere. The game asks you once before it shows any; if you say no, it never shows one. Your answer is kept in the game's data folder; \"Ad choices\" below asks again.\n\n" +
            "<b>Sharing</b>\nSharing a score saves a picture of the screen in your Pictures folder and copies a short text to the clipboard; the game sends neither.\n\n" +
            "<b>Your choice</b>\nTurn off score posting and notifications in the settings at any time. Deleting the game's data folder removes everything kept on this computer.",
            "<b>Cosa resta su questo computer</b>\nImpostazioni, monete, statistiche e risultati delle partite restano solo nella cartella dei dati del gioco su questo computer.\n\n" +
            "<b>Cosa invia il gioco online</b>\nQuando giochi online, il nostro server riceve il nome, l'età, la provincia e il paese con cui ti registri, la tua foto se la carichi, le tue mosse, i punteggi e gli inviti. Non raccogliamo nient'altro su di te o sul tuo computer.\n\n" +
            "<b>Pubblicità</b>\nIl gioco mostra solo annunci propri: schede sui suoi mazzi, sul gioco online, sulla partita a quattro e sull'invito a un amico, disegnate su questo computer. Per mostrarle non si scarica nulla e nessun dato su di te viene inviato. Il gioco te lo chiede una volta prima di mostrarne uno; se rispondi di no, non ne mostra mai. La tua risposta resta nella cartella dei dati del gioco; \"Scelte sugli annunci\" qui sotto te lo richiede.\n\n" +
            "<b>Condivisione</b>\nCondividendo un punteggio salvi un'immagine dello schermo nella tua cartella Immagini e copi un breve testo negli appunti; il gioco non invia né l'una né l'altro.\n\n" +
            "<b>La tua scelta</b>\nPuoi disattivare in ogni momento la pubblicazione dei punteggi e le notifiche nelle impostazioni. Cancellando la cartella dei dati del gioco elimini tutto ciò che è salvato su questo computer.",
            "<b>Lo que se queda en este ordenador</b>\nTus ajustes, monedas, estadísticas y resultados se guardan solo en la carpeta de datos del juego en este ordenador.\n\n" +
            "<b>Lo que envía el juego en línea</b>\nCuando juegas en línea, nuestro servidor recibe el nombre, la edad, la provincia y el país con los que te registras, tu foto si la subes, tus jugadas, puntuaciones e invitaciones. No recogemos nada más sobre ti ni sobre tu ordenador.\n\n" +
            "<b>Publicidad</b>\nEl juego solo muestra anuncios propios: fichas sobre sus barajas, el juego en línea, la partida a cuatro y la invitación a un amigo, dibujadas en este ordenador. No se descarga nada para ellos y no se envía ningún dato sobre ti. El juego te lo pregunta una vez antes de mostrar alguno; si dices que no, nunca muestra ninguno. Tu respuesta se guarda en la carpeta de datos del juego; \"Opciones de anuncios\", aquí abajo, te lo vuelve a preguntar.\n\n" +
            "<b>Compartir</b>\nAl compartir una puntuación se guarda una imagen de la pantalla en tu carpeta Imágenes y se copia un texto breve al portapapeles; el juego no envía ninguno de los dos.\n\n" +
            "<b>Tú decides</b>\nPuedes desactivar en cualquier momento la publicación de puntuaciones y los avisos en los ajustes. Al borrar la carpeta de datos del juego eliminas todo lo guardado en este ordenador.",
            "<b>O que fica neste computador</b>\nSuas configurações, moedas, estatísticas e resultados ficam guardados apenas na pasta de dados do jogo neste computador.\n\n" +
            "<b>O que o jogo online envia</b>\nQuando você joga online, nosso servidor recebe o nome, a idade, a província e o país do seu cadastro, sua foto se você enviar uma, suas jogadas, pontuações e convites. Nada mais sobre você ou seu computador é coletado.\n\n" +
            "<b>Publicidade</b>\nO jogo mostra apenas anúncios próprios: cartões sobre seus baralhos, o jogo online, a partida a quatro e o convite a um amigo, desenhados neste computador. Nada é baixado para eles e nenhum dado sobre você é enviado. O jogo pergunta uma vez antes de mostrar algum; se você disser não, nunca mostra nenhum. Sua resposta fica na pasta de dados do jogo; \"Opções de anúncios\", aqui embaixo, pergunta de novo.\n\n" +
            "<b>Compartilhar</b>\nAo compartilhar uma pontuação, uma imagem da tela é salva na sua pasta Imagens e um texto curto é copiado para a área de transferência; o jogo não envia nenhum dos dois.\n\n" +
            "<b>Você decide</b>\nDesative a publicação de pontuações e os avisos nas configurações quando quiser. Apagar a pasta de dados do jogo remove tudo o que foi guardado neste computador."),

        // News
        new("news_text",
            "<b>Scopa for the desktop</b>\nThe classic game now plays in a window of its own, with the mouse, at any size.",
            "<b>Scopa per il computer</b>\nIl gioco classico ora ha una finestra tutta sua, si gioca con il mouse e a ogni dimensione.",
            "<b>Scopa para el ordenador</b>\nEl juego clásico ya tiene su propia ventana: se juega con el ratón y a cualquier tamaño.",
            "<b>Scopa para o computador</b>\nO jogo clássico agora tem sua própria janela: joga-se com o mouse e em qualquer tamanho."),
        new("news_link", "See everything that is new", "Scopri tutte le novità", "Descubre todas las novedades", "Veja todas as novidades"),
        new("news_list",
            "• Nine regional decks, from Piacentine to Española\n• Two players, or four in pairs, against the computer\n• Fifteen tables: felt colours and woods\n• A gift of 20 coins every day\n• English, Italian, Spanish and Portuguese\n• Online play: tables of four, challenges, friends and messages",
            "• Nove mazzi regionali, dalle Piacentine alle Española\n• Due giocatori, o quattro in coppia, contro il computer\n• Quindici tavoli: panni colorati e legni\n• Un regalo di 20 monete ogni giorno\n• Inglese, italiano, spagnolo e portoghese\n• Gioco online: tavoli da quattro, sfide, amici e messaggi",
            "• Nueve barajas regionales, de las Piacentine a la Española\n• Dos jugadores, o cuatro en parejas, contra el ordenador\n• Quince mesas: tapetes de colores y maderas\n• Un regalo de 20 monedas cada día\n• Inglés, italiano, español y portugués\n• Juego en línea: mesas de cuatro, desafíos, amigos y mensajes",
            "• Nove baralhos regionais, das Piacentine à Española\n• Dois jogadores, ou quatro em duplas, contra o computador\n• Quinze mesas: feltros coloridos e madeiras\n• Um presente de 20 moedas todos os dias\n• Inglês, italiano, espanhol e português\n• Jogo online: mesas de quatro, desafios, amigos e mensagens"),
    ];
}
