namespace Scopa.Game.Assets.Phrases;

/// <summary>
/// The texts of the computer's level, the hint and the longer matches against the computer, on the settings panel
/// and on the table. "{0}", "{1}" and "{2}" stand for numbers.
/// </summary>
public static class LevelPhrases
{
    public static readonly IReadOnlyList<PhraseEntry> All =
    [
        // Settings panel
        new("settings_level", "Level", "Livello", "Nivel", "Nível"),
        new("level_normal", "Normal", "Normale", "Normal", "Normal"),
        new("level_expert", "Expert", "Esperto", "Experto", "Perito"),
        new("level_master", "Master", "Maestro", "Maestro", "Mestre"),
        new("settings_hint", "Hint", "Suggerimento", "Pista", "Dica"),
        new("settings_hint_level", "Hint level", "Livello aiuto", "Nivel de la pista", "Nível da dica"),
        new("settings_match_length", "Match", "Partita", "Partida", "Partida"),
        new("length_one_hand", "One hand", "Una mano", "Una mano", "Uma mão"),
        new("length_to_11", "To 11", "Agli 11", "A 11", "Até 11"),
        new("length_to_21", "To 21", "Ai 21", "A 21", "Até 21"),

        // Table
        new("hint_button", "Hint", "Suggerimento", "Pista", "Dica"),
        new("long_match_running", "Match {0} – {1}, to {2}", "Partita {0} – {1}, ai {2}", "Partida {0} – {1}, a {2}", "Partida {0} – {1}, até {2}"),
        new("long_match_next_hand", "Next hand", "Prossima mano", "Siguiente mano", "Próxima mão"),
        new("long_match_hand", "Hand {0}", "Mano {0}", "Mano {0}", "Mão {0}"),
    ];
}
