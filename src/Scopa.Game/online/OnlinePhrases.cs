/*
 * Holds a fixed table of keyed phrases and a lookup that scans it by key, so adding a text takes
 * just a new entry in the table.
 */
namespace Scopa.Game.Online;

/// <summary>The texts of the online match's way back and of a lost connection, in the four languages.</summary>
public static class OnlinePhrases
{
    /// <summary>
    /// Each entry gives its key, then English, Italian, Spanish and Portuguese; the arguments are
    /// all strings, so two swapped languages still compile.
    /// </summary>
    public static readonly IReadOnlyList<GamePhrases.Phrase> All =
    [
        new("back_to_match", "Back to the match", "Torna alla partita", "Volver a la partida", "Voltar à partida"),
        new("connection_lost", "connection lost, retrying", "connessione persa, nuovo tentativo", "conexión perdida, reintentando",
            "conexão perdida, tentando de novo"),
        new("rebuild_failed", "This match could not be rebuilt", "Non è stato possibile ricostruire la partita",
            "No se pudo reconstruir la partida", "Não foi possível reconstruir a partida"),
        new("deck_verified", "deck verified", "mazzo verificato", "baraja verificada", "baralho verificado"),
        new("reconnecting", "reconnecting…", "si riconnette…", "reconectando…", "reconectando…"),
        new("rating", "Rating", "Valutazione", "Clasificación", "Classificação"),
        new("rating_provisional", "provisional", "provvisoria", "provisional", "provisória"),
        new("rated", "Rated", "Classificata", "Clasificada", "Classificada"),
        new("stand_in_computer", "computer", "computer", "computadora", "computador"),
    ];

    public static GamePhrases.Phrase? Find(string key)
    {
        // The match is exact and case-sensitive, and the first hit wins: a second entry with the
        // same key would never be returned.
        foreach (var p in All) if (p.Key == key) return p;
        // An unknown key, such as "Rated" for "rated", gives null, which the caller must handle.
        return null;
    }
}
