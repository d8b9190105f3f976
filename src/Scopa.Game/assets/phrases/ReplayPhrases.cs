/*
 * Supplies the replay screen and the coach's grades with their wording in four languages and hands
 * it to a localizer. All is a fixed table of PhraseEntry rows; AddTo walks it in order and passes
 * on the rows whose key the localizer lacks. Code that looks these keys up needs AddTo to have run
 * first, unless the localizer got the keys elsewhere.
 */
namespace Scopa.Game.Assets.Phrases;

/// <summary>The texts of the replay screen and of the coach's grades. "{0}" and "{1}" stand for numbers or a play.</summary>
public static class ReplayPhrases
{
    /// <summary>
    /// A count of one has its own row: coach_mistakes_one has the 1 written in and no placeholder,
    /// while coach_mistakes_many takes the count, so 3 gives "3 mistakes". Placeholders must keep
    /// their numbers in all four texts: dropping {1} from one replay_end text loses the second
    /// number in that language.
    /// </summary>
    public static readonly IReadOnlyList<PhraseEntry> All =
    [
        new("replay_title", "Replay", "Replay", "Repetición", "Replay"),
        new("replay_step", "Play {0} of {1}", "Giocata {0} di {1}", "Jugada {0} de {1}", "Jogada {0} de {1}"),
        new("replay_start", "Start of the match", "Inizio della partita", "Inicio de la partida", "Início da partida"),
        new("replay_end", "End of the match: {0} – {1}", "Fine della partita: {0} – {1}", "Fin de la partida: {0} – {1}", "Fim da partida: {0} – {1}"),
        new("replay_none", "No finished match is kept on this device yet", "Nessuna partita finita è ancora salvata su questo dispositivo",
            "Todavía no hay ninguna partida terminada en este dispositivo", "Ainda não há nenhuma partida terminada neste dispositivo"),
        new("replay_close", "Close", "Chiudi", "Cerrar", "Fechar"),
        new("replay_takes", "{0} takes {1}", "{0} prende {1}", "{0} toma {1}", "{0} leva {1}"),
        new("replay_sweep", "Scopa!", "Scopa!", "¡Escoba!", "Escopa!"),
        new("replay_better", "Better: {0}", "Meglio: {0}", "Mejor: {0}", "Melhor: {0}"),
        new("replay_piles", "{0} cards · {1} scope", "{0} carte · {1} scope", "{0} cartas · {1} escobas", "{0} cartas · {1} escopas"),
        new("grade_best", "Best", "Migliore", "Mejor", "Melhor"),
        new("grade_good", "Good", "Buona", "Buena", "Boa"),
        new("grade_inaccuracy", "Inaccuracy", "Imprecisione", "Imprecisión", "Imprecisão"),
        new("grade_mistake", "Mistake", "Errore", "Error", "Erro"),
        new("coach_mistakes_one", "1 mistake", "1 errore", "1 error", "1 erro"),
        new("coach_mistakes_many", "{0} mistakes", "{0} errori", "{0} errores", "{0} erros"),
        new("coach_inaccuracies_one", "1 inaccuracy", "1 imprecisione", "1 imprecisión", "1 imprecisão"),
        new("coach_inaccuracies_many", "{0} inaccuracies", "{0} imprecisioni", "{0} imprecisiones", "{0} imprecisões"),
        new("coach_clean", "No mistakes", "Nessun errore", "Ningún error", "Nenhum erro"),
        new("results_replay", "Replay last match", "Rivedi l'ultima", "Ver la última", "Rever a última"),
        new("results_replay_row", "Replay", "Rivedi", "Repetir", "Rever"),
    ];

    /// <summary>Adds the phrases a localizer does not have yet.</summary>
    public static void AddTo(Scopa.Engine.Localization.Localizer localizer)
    {
        // The test looks at the key alone, so a localizer that has it keeps its own texts, even
        // where they differ from these.
        foreach (var p in All)
            if (!localizer.Has(p.Key)) localizer.Add(p.Key, p.English, p.Italian, p.Spanish, p.Portuguese);
    }
}
