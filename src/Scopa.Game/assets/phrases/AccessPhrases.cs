/*
 * Supplies the settings panel's accessibility texts as a fixed table in English, Italian, Spanish
 * and Portuguese. Most rows are written out by hand, but the text-size rows are generated from the
 * sizes that AccessOptions offers, so a size added there gets its label here without an edit.
 * TextSizeKey is the link between the two sides: the table calls it to name each generated row,
 * and code that wants the label of a size must build the key through the same method. It reads no
 * static field, so it can run while the table is still being built.
 */
namespace Scopa.Game.Assets.Phrases;

/// <summary>The settings panel's accessibility texts: narration, motion, contrast and the table's keys.</summary>
public static class AccessPhrases
{
    /// <summary>
    /// The spread at the top runs once, when the static field is initialised, and turns each text
    /// size into one row; a size list changed after that would not be reflected. A size of 125
    /// gives the key "text_size_125", with the number and a percent sign as its text, spaced per
    /// language. The key is formatted with the invariant culture, so it comes out the same on every
    /// system language. Arguments go by position: key, English, Italian, Spanish, Portuguese. All
    /// five are plain text, so two swapped languages would still compile and show up only on
    /// screen.
    /// </summary>
    public static readonly IReadOnlyList<PhraseEntry> All =
    [
        .. Scopa.Game.Access.AccessOptions.TextSizes.Select(p => new PhraseEntry(TextSizeKey(p), $"{p} %", $"{p}%", $"{p} %", $"{p}%")),
        new("settings_text_size", "Text size", "Dimensione testo", "Tamaño del texto", "Tamanho do texto"),
        new("settings_access", "Accessibility", "Accessibilità", "Accesibilidad", "Acessibilidade"),
        new("settings_narration", "Narration", "Narrazione", "Narración", "Narração"),
        new("settings_reduced_motion", "Reduced motion", "Movimento ridotto", "Movimiento reducido", "Movimento reduzido"),
        new("settings_high_contrast", "High contrast", "Alto contrasto", "Alto contraste", "Alto contraste"),
        new("settings_keys", "Table keys", "Tasti del tavolo", "Teclas de la mesa", "Teclas da mesa"),
        new("keys_press", "Press a key", "Premi un tasto", "Pulsa una tecla", "Pressione uma tecla"),
        new("keys_reset", "Default keys", "Tasti predefiniti", "Teclas por defecto", "Teclas padrão"),
        new("key_cmd_PreviousCard", "Previous card", "Carta precedente", "Carta anterior", "Carta anterior"),
        new("key_cmd_NextCard", "Next card", "Carta seguente", "Carta siguiente", "Próxima carta"),
        new("key_cmd_NextTableCard", "Next table card", "Carta in tavola seguente", "Siguiente carta de la mesa", "Próxima carta da mesa"),
        new("key_cmd_SelectTableCard", "Select table card", "Scegli carta in tavola", "Elegir carta de la mesa", "Escolher carta da mesa"),
        new("key_cmd_Play", "Play", "Gioca", "Jugar", "Jogar"),
        new("key_cmd_ClearSelection", "Clear selection", "Annulla scelta", "Borrar selección", "Limpar seleção"),
        new("key_cmd_HearHand", "Hear your hand", "Ascolta la mano", "Oír tu mano", "Ouvir a mão"),
        new("key_cmd_HearTable", "Hear the table", "Ascolta la tavola", "Oír la mesa", "Ouvir a mesa"),
        new("key_cmd_HearScore", "Hear the score", "Ascolta il punteggio", "Oír la puntuación", "Ouvir o placar"),
    ];

    /// <summary>The phrase that names a text size of the settings' choices.</summary>
    public static string TextSizeKey(int percent) => "text_size_" + percent.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
