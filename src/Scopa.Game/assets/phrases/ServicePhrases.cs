/*
 * Registers the wording for ads, rating, sharing and links with a localizer in one pass. AddTo
 * reads the static table All from top to bottom and passes the key and the four texts of a row to
 * Localizer.Add, without asking Has first as ReplayPhrases and SocialPhrases do. Nothing is
 * returned, so the localizer passed in carries the result. AddTo has to run before that localizer
 * is asked for keys such as consent_title or offer_body. Coin amounts are part of the texts, not
 * values read from the game's rules, so a change to a reward must be repeated here.
 */
namespace Scopa.Game.Assets.Phrases;

/// <summary>
/// The texts of the device services: the ads consent, the house ads themselves, the rewarded-ad offer, the rating
/// dialog, sharing and the outbound links. Both screens show them, so they are added when the services start.
/// </summary>
public static class ServicePhrases
{
    /// <summary>Adds the texts to <paramref name="localizer"/>.</summary>
    public static void AddTo(Scopa.Engine.Localization.Localizer localizer)
    {
        // Add gets five strings by position: key, English, Italian, Spanish, Portuguese, the same
        // order as in the PhraseEntry constructor. Since they share one type, swapping two would
        // still compile and show, say, Spanish text to Portuguese players. With no Has test, a key
        // the localizer already holds is passed on too, and Add alone decides what becomes of it;
        // keep that in mind before calling this twice on one localizer or reusing a key from
        // another table. The loop catches nothing: an exception from Add ends it, with the earlier
        // rows already handed over and the later ones not.
        foreach (var p in All) localizer.Add(p.Key, p.English, p.Italian, p.Spanish, p.Portuguese);
    }

    public static readonly IReadOnlyList<PhraseEntry> All =
    [
        // Consent
        new("consent_title", "Ads in Scopa", "Pubblicità in Scopa", "Anuncios en Scopa", "Anúncios no Scopa"),
        new("consent_body",
            "Scopa can show a few ads of its own: cards about the game's decks, online play, the four-player game and inviting a friend. They are drawn on this computer; nothing is downloaded for them and nothing about you is sent anywhere.\n\nA watched ad can earn you 15 coins. If you say no, the game never shows an ad.",
            "Scopa può mostrare qualche annuncio proprio: schede sui mazzi del gioco, il gioco online, la partita a quattro e l'invito a un amico. Sono disegnate su questo computer; per mostrarle non si scarica nulla e nessun dato su di te viene inviato.\n\nUn annuncio guardato fino alla fine può valere 15 monete. Se rispondi di no, il gioco non mostra mai annunci.",
            "Scopa puede mostrar algunos anuncios propios: fichas sobre las barajas del juego, el juego en línea, la partida a cuatro y la invitación a un amigo. Se dibujan en este ordenador; no se descarga nada para ellos y no se envía ningún dato sobre ti.\n\nUn anuncio visto hasta el final puede darte 15 monedas. Si dices que no, el juego nunca muestra anuncios.",
            "O Scopa pode mostrar alguns anúncios próprios: cartões sobre os baralhos do jogo, o jogo online, a partida a quatro e o convite a um amigo. Eles são desenhados neste computador; nada é baixado para eles e nenhum dado sobre você é enviado.\n\nUm anúncio assistido até o fim pode render 15 moedas. Se você disser não, o jogo nunca mostra anúncios."),
        new("consent_note",
            "Your answer is kept on this computer. Change it at any time under Privacy.",
            "La tua risposta resta su questo computer. Puoi cambiarla quando vuoi in Privacy.",
            "Tu respuesta se guarda en este ordenador. Cámbiala cuando quieras en Privacidad.",
            "Sua resposta fica neste computador. Mude-a quando quiser em Privacidade."),
        new("consent_yes", "Show ads", "Mostra annunci", "Mostrar anuncios", "Mostrar anúncios"),
        new("consent_no", "No ads", "Niente annunci", "Sin anuncios", "Sem anúncios"),
        new("consent_change", "Ad choices", "Scelte sugli annunci", "Opciones de anuncios", "Opções de anúncios"),

        // The ads
        new("ad_tag", "Ad", "Annuncio", "Anuncio", "Anúncio"),
        new("ad_close_in", "Close in {0}", "Chiudi tra {0}", "Cerrar en {0}", "Fechar em {0}"),
        new("ad_close", "Close", "Chiudi", "Cerrar", "Fechar"),
        new("ad_reward_in", "Watch to the end: +15 coins in {0} s", "Guarda fino alla fine: +15 monete tra {0} s", "Mira hasta el final: +15 monedas en {0} s", "Assista até o fim: +15 moedas em {0} s"),
        new("ad_reward_done", "+15 coins earned!", "+15 monete guadagnate!", "¡+15 monedas ganadas!", "+15 moedas ganhas!"),
        new("ad_reward_lost", "Closed early: no coins this time", "Chiuso prima della fine: niente monete", "Cerrado antes de tiempo: sin monedas", "Fechado antes do fim: sem moedas"),
        new("ad_decks_title", "Nine regional decks", "Nove mazzi regionali", "Nueve barajas regionales", "Nove baralhos regionais"),
        new("ad_decks_body",
            "From Piacentine to Española: pick the cards you grew up with in the settings.",
            "Dalle Piacentine alle Española: scegli nelle impostazioni le carte con cui sei cresciuto.",
            "De las Piacentine a la Española: elige en los ajustes las cartas con las que creciste.",
            "Das Piacentine à Española: escolha nas configurações as cartas com que você cresceu."),
        new("ad_online_title", "Play online", "Gioca online", "Juega en línea", "Jogue online"),
        new("ad_online_body",
            "Sit at a table with real players, challenge them and climb the high scores.",
            "Siediti a un tavolo con giocatori veri, sfidali e scala la classifica.",
            "Siéntate a una mesa con jugadores reales, desafíalos y sube en la clasificación.",
            "Sente-se a uma mesa com jogadores reais, desafie-os e suba na classificação."),
        new("ad_four_title", "Four at the table", "In quattro al tavolo", "Cuatro en la mesa", "Quatro à mesa"),
        new("ad_four_body",
            "Team up with the partner across from you: two against two, one pile for the pair.",
            "Fai coppia con il compagno di fronte: due contro due, un solo mazzetto per la coppia.",
            "Haz pareja con el compañero de enfrente: dos contra dos, un solo montón por pareja.",
            "Jogue em dupla com o parceiro à sua frente: dois contra dois, um só monte para a dupla."),
        new("ad_friend_title", "Invite a friend", "Invita un amico", "Invita a un amigo", "Convide um amigo"),
        new("ad_friend_body",
            "Scopa is better with a friend: share the game and meet at a table.",
            "Scopa è più bella con un amico: condividi il gioco e ritrovatevi al tavolo.",
            "La escoba es mejor con un amigo: comparte el juego y quedad en una mesa.",
            "Scopa é melhor com um amigo: compartilhe o jogo e encontrem-se numa mesa."),

        // The rewarded-ad offer
        new("offer_title", "Out of coins", "Monete finite", "Sin monedas", "Sem moedas"),
        new("offer_body",
            "A match needs at least 5 coins. A short ad starts in a moment: watch it to the end for 15 coins.",
            "Per giocare servono almeno 5 monete. Tra poco parte un breve annuncio: guardalo fino alla fine per 15 monete.",
            "Para jugar necesitas al menos 5 monedas. En un momento empieza un anuncio breve: míralo hasta el final y gana 15 monedas.",
            "Para jogar você precisa de pelo menos 5 moedas. Em instantes começa um anúncio curto: assista até o fim e ganhe 15 moedas."),
        new("offer_body_no_ad",
            "A match needs at least 5 coins. No ad is ready right now: come back a\u00A0day (24\u00A0hours) after your last visit and 20 coins will be waiting for you.",
            "Per giocare servono almeno 5 monete. Ora non c'è un annuncio pronto: torna un\u00A0giorno (24\u00A0ore) dopo la tua ultima visita e troverai 20 monete.",
            "Para jugar necesitas al menos 5 monedas. Ahora no hay ningún anuncio listo: vuelve un\u00A0día (24\u00A0horas) después de tu última visita y te esperarán 20 monedas.",
            "Para jogar você precisa de pelo menos 5 moedas. Agora não há anúncio pronto: volte um\u00A0dia (24\u00A0horas) depois da sua última visita e 20 moedas estarão esperando."),

        // Rating
        new("review_title", "Enjoying Scopa?", "Ti piace Scopa?", "¿Te gusta Scopa?", "Está gostando do Scopa?"),
        new("review_body", "Tap the stars to rate the game.", "Tocca le stelle per valutare il gioco.", "Toca las estrellas para valorar el juego.", "Toque nas estrelas para avaliar o jogo."),
        new("review_send", "Rate", "Valuta", "Valorar", "Avaliar"),
        new("review_line_hint", "A word for us (optional)", "Due parole per noi (facoltativo)", "Unas palabras para nosotros (opcional)", "Uma palavra para nós (opcional)"),
        new("review_later", "Not now", "Non ora", "Ahora no", "Agora não"),
        new("review_send_to_makers", "Send my rating to the game's makers", "Invia la mia valutazione a chi fa il gioco",
            "Enviar mi valoración a los creadores del juego", "Enviar minha avaliação aos criadores do jogo"),
        new("review_thanks", "Thank you for your rating!", "Grazie per la tua valutazione!", "¡Gracias por tu valoración!", "Obrigado pela sua avaliação!"),

        // Sharing and links
        new("share_score", "Share", "Condividi", "Compartir", "Compartilhar"),
        new("share_saved",
            "Picture saved in {0}; the text is copied: paste it where you share it.",
            "Immagine salvata in {0}; il testo è copiato: incollalo dove la condividi.",
            "Imagen guardada en {0}; el texto está copiado: pégalo donde la compartas.",
            "Imagem salva em {0}; o texto foi copiado: cole-o onde for compartilhar."),
        new("share_failed", "The picture could not be taken.", "Non è stato possibile fare l'immagine.", "No se pudo hacer la imagen.", "Não foi possível fazer a imagem."),
        new("rate_game", "Rate", "Valuta", "Valorar", "Avaliar"),
        new("maker_page", "Our page", "La nostra pagina", "Nuestra página", "Nossa página"),
        new("link_not_set", "This page is not available in this version of the game.", "Questa pagina non è disponibile in questa versione del gioco.", "Esta página no está disponible en esta versión del juego.", "Esta página não está disponível nesta versão do jogo."),
    ];
}
