/*
 * Holds the wording for reports about saved data: damaged or missing files, what was restored or
 * lost, failed writes and a crash report. It is a table alone, built once and shared; the code
 * that reports the problem has to get the rows into the localiser or read them through
 * PhraseEntry.In, which gives English for a language name it does not know. Two kinds of rows work
 * together: sentences with a {0} slot, and the storage_item_ names, short nouns worded to stand
 * inside such a sentence.
 */
namespace Scopa.Game.Assets.Phrases;

/// <summary>What the player is told about his files: a damaged file repaired, a write that failed, a crash report.</summary>
public static class StoragePhrases
{
    /// <summary>
    /// The slot {0} is a file or place in storage_repaired, storage_missing, storage_kept_aside,
    /// storage_write_failed and storage_crash. In storage_restored and storage_lost it follows a
    /// colon and suits an item name: storage_restored with storage_item_coins reads "Restored from
    /// the last good copy: coins." That is why the item names are in lower case and have no full
    /// stop. Format a sentence before showing it, or the player sees the braces.
    /// storage_write_failed promises that play can go on and that progress is saved once the disk
    /// allows, so reword it if the saving code stops retrying.
    /// </summary>
    public static readonly IReadOnlyList<PhraseEntry> All =
    [
        new("storage_title", "Your data", "I tuoi dati", "Tus datos", "Seus dados"),
        new("storage_ok", "OK", "OK", "Aceptar", "OK"),
        new("storage_repaired", "The file {0} was damaged. Everything that could still be read was kept.",
            "Il file {0} era danneggiato. È stato tenuto tutto ciò che si poteva ancora leggere.",
            "El archivo {0} estaba dañado. Se ha conservado todo lo que aún se podía leer.",
            "O arquivo {0} estava danificado. Tudo o que ainda podia ser lido foi mantido."),
        new("storage_missing", "The file {0} was missing.", "Il file {0} mancava.", "Faltaba el archivo {0}.", "O arquivo {0} estava faltando."),
        new("storage_restored", "Restored from the last good copy: {0}.", "Ripristinato dall'ultima copia buona: {0}.",
            "Restaurado desde la última copia buena: {0}.", "Restaurado da última cópia boa: {0}."),
        new("storage_lost", "Could not be restored: {0}.", "Non è stato possibile ripristinare: {0}.",
            "No se pudo restaurar: {0}.", "Não foi possível restaurar: {0}."),
        new("storage_kept_aside", "The damaged file is kept as {0}.", "Il file danneggiato è conservato come {0}.",
            "El archivo dañado se conserva como {0}.", "O arquivo danificado foi guardado como {0}."),
        new("storage_write_failed",
            "Your progress cannot be saved to {0} right now: the disk is full or the data folder is read-only. You can go on playing; it will be saved as soon as the disk allows.",
            "Non è possibile salvare i tuoi progressi in {0}: il disco è pieno o la cartella dei dati è di sola lettura. Puoi continuare a giocare; saranno salvati appena il disco lo permette.",
            "Ahora no se puede guardar tu progreso en {0}: el disco está lleno o la carpeta de datos es de solo lectura. Puedes seguir jugando; se guardará en cuanto el disco lo permita.",
            "Não é possível salvar seu progresso em {0} agora: o disco está cheio ou a pasta de dados é somente leitura. Você pode continuar jogando; será salvo assim que o disco permitir."),
        new("storage_crash", "The game stopped because of an error last time. A report was written to {0}.",
            "L'ultima volta il gioco si è fermato per un errore. Un resoconto è stato scritto in {0}.",
            "La última vez el juego se detuvo por un error. Se escribió un informe en {0}.",
            "Da última vez o jogo parou por causa de um erro. Um relatório foi escrito em {0}."),
        new("storage_item_coins", "coins", "monete", "monedas", "moedas"),
        new("storage_item_history", "results history", "storico dei risultati", "historial de resultados", "histórico de resultados"),
        new("storage_item_statistics", "statistics", "statistiche", "estadísticas", "estatísticas"),
        new("storage_item_language", "language", "lingua", "idioma", "idioma"),
        new("storage_item_profile", "profile", "profilo", "perfil", "perfil"),
        new("storage_item_friends", "friends", "amici", "amigos", "amigos"),
        new("storage_item_settings", "settings", "impostazioni", "ajustes", "configurações"),
        new("storage_item_window", "window", "finestra", "ventana", "janela"),
        new("storage_item_identity", "your identity on the game server", "la tua identità sul server di gioco",
            "tu identidad en el servidor del juego", "sua identidade no servidor do jogo"),
    ];
}
