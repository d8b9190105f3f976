namespace Scopa.Game;

/// <summary>The phrases the game screen adds to the phrase table when it starts, in English, Italian, Spanish and
/// Portuguese. Leading blanks are part of the texts.</summary>
public static class GamePhrases
{
    public readonly record struct Phrase(string Key, string English, string Italian, string Spanish, string Portuguese)
    {
        /// <summary>The text in one of "English", "Italian", "Spanish", "Portuguese"; English for anything else.</summary>
        public string In(string language) => language switch
        {
            "Italian" => Italian,
            "Spanish" => Spanish,
            "Portuguese" => Portuguese,
            _ => English,
        };
    }

    public static readonly IReadOnlyList<Phrase> All =
    [
        new("istruzioni_iniziali",
            "During your turn, you can move cards on the ground or select them",
            "Durante il tuo turno puoi muovere le carte a terra o selezionarle",
            "Durante tu turno, puedes mover cartas en el suelo o seleccionarlas.",
            "Durante sua vez, você pode mover cartas no chão ou selecioná-las"),
        new("hai_impiegato_troppo_tempo_a_giocare",
            "You took too long to play", "Hai impiegato troppo tempo a giocare", "Tardaste demasiado en jugar",
            "Você demorou muito para jogar"),
        new("ha_impiegato_troppo_tempo_a_giocare",
            " took too long to play", " ha impiegato troppo tempo a giocare", " tomó demasiado tiempo", " demorou muito"),
        new("hai_abbandonato", " You left", " Hai abbandonato", "Dejaste el juego", "Você saiu do jogo"),
        new("hai_vinto", " You win", " Hai vinto", " Ganaste", " Você ganhou"),
        new("hai_perso", " You lose", " Hai perso", " Perdiste", " Você perdeu"),
        // A drawn match: "Empate" is the Spanish and Portuguese word for a tie.
        new("nessun_vincitore", " No winner", " Pareggio", " Empate", " Empate"),
        new("scopa", "ESCOBA", "SCOPA", " ESCOBA", " ESCOBA"),
        // After the dealer choice: who plays first ("Sud starts").
        new("inizia", " plays first", " gioca per primo", " juega primero", " joga primeiro"),
    ];

    /// <summary>The quick chat lines of the game screen's chat button.</summary>
    public static readonly IReadOnlyList<Phrase> QuickChat =
    [
        new("chat_ciao", "Hi!", "Ciao!", "¡Hola!", "Olá!"),
        new("chat_bella", "Nice move!", "Bella giocata!", "¡Buena jugada!", "Boa jogada!"),
        new("chat_fortuna", "Lucky you!", "Che fortuna!", "¡Qué suerte!", "Que sorte!"),
        new("chat_buona", "Good game!", "Buona partita!", "¡Buena partida!", "Bom jogo!"),
    ];

    /// <summary>The labels of the results panel; the menu's phrase table normally holds them already, and then
    /// its texts are used.</summary>
    public static readonly IReadOnlyList<Phrase> ScoreLabels =
    [
        new("denari", "Coins", "Denari", "Oros", "Ouros"),
        new("carte", "Cards", "Carte", "Cartas", "Cartas"),
        new("settebello", "Gold seven", "Sette di Denari", "7 de Oros", "7 de Ouros"),
        new("diecibello", "Gold King", "Re di Denari", "10 de Oros", "10 de Ouros"),
        new("primiera", "Primiera", "Primiera", "Primera", "Primeira"),
    ];

    /// <summary>The phrase of <paramref name="key"/>, or null when the game screen has none by that key.</summary>
    public static Phrase? Find(string key)
    {
        foreach (var p in All)
            if (p.Key == key) return p;
        foreach (var p in ScoreLabels)
            if (p.Key == key) return p;
        foreach (var p in QuickChat)
            if (p.Key == key) return p;
        return null;
    }
}
