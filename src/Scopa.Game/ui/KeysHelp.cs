/*
 * Supplies the text that explains the keyboard and gamepad controls and joins it to the rules
 * label. The text is one phrase held in four languages. AppendTo registers that phrase with the
 * interface's localizer, finds which phrase the rules label stands for, and binds the label again
 * with a format that puts the keys after the rules. The class keeps no state that changes: the
 * format looks the phrase up in the localizer each time it runs.
 */
using Scopa.Engine.Widgets;
using Scopa.Game.Assets.Phrases;

namespace Scopa.Game.UI;

/// <summary>The keys of the game, in the player's language, listed under the rules.</summary>
public static class KeysHelp
{
    /// <summary>
    /// Ties the two halves together: the phrase is registered under this key and the format in
    /// AppendTo looks it up by the same one.
    /// </summary>
    public const string Key = "rules_keys";

    /// <summary>
    /// The four texts are passed by position: English, Italian, Spanish, Portuguese. Each is fixed
    /// text with the key names written in, so a change to a control has to be made by hand in all
    /// four. The \n\n before the gamepad part leaves one blank line, the same gap AppendTo puts
    /// between its parts.
    /// </summary>
    public static readonly PhraseEntry Phrase = new(Key,
        "<b>Keys</b>\nOn your turn: the arrow keys or 1 to 9 choose a card of your hand, Tab (Shift+Tab back) moves among the cards on the table and Space selects or unselects one, Enter plays the chosen card, Escape clears the selection. A double click on a card of your hand plays it.\nIn the menu: Tab moves among the buttons, Enter or Space presses one, Escape or a right click closes the panel on top.\nF11 or Alt+Enter: full screen.\nWith narration on, H, T and S tell your hand, the table and the score; the table's keys can be changed in the settings.\n\n<b>Gamepad</b>\nAt the table: D-pad left and right choose a card of your hand, up and down (or LB and RB) move among the table cards, (A) selects the table card in focus or plays the chosen card, (X) selects, (B) clears the selection, (Y) tells your hand and the table, Start asks to leave. In the menu: the D-pad moves among the buttons, (A) presses one, (B) closes the panel on top.",
        "<b>Tasti</b>\nNel tuo turno: le frecce o i tasti da 1 a 9 scelgono una carta della tua mano, Tab (Maiusc+Tab indietro) passa tra le carte a terra e Spazio ne seleziona o deseleziona una, Invio gioca la carta scelta, Esc annulla la selezione. Un doppio clic su una carta della tua mano la gioca.\nNel menù: Tab passa tra i pulsanti, Invio o Spazio ne preme uno, Esc o il clic destro chiude il pannello in primo piano.\nF11 o Alt+Invio: schermo intero.\nCon la narrazione attiva, H, T e S dicono la tua mano, la tavola e il punteggio; i tasti del tavolo si cambiano nelle impostazioni.\n\n<b>Gamepad</b>\nAl tavolo: la croce a sinistra e a destra sceglie una carta della tua mano, in alto e in basso (o LB e RB) passa tra le carte a terra, (A) seleziona la carta a terra in evidenza o gioca la carta scelta, (X) seleziona, (B) annulla la selezione, (Y) dice la tua mano e la tavola, Start chiede di uscire. Nel menù: la croce passa tra i pulsanti, (A) ne preme uno, (B) chiude il pannello in primo piano.",
        "<b>Teclas</b>\nEn tu turno: las flechas o las teclas del 1 al 9 eligen una carta de tu mano, Tab (Mayús+Tab hacia atrás) pasa por las cartas de la mesa y Espacio selecciona o deselecciona una, Intro juega la carta elegida, Esc borra la selección. Un doble clic en una carta de tu mano la juega.\nEn el menú: Tab pasa por los botones, Intro o Espacio pulsa uno, Esc o el clic derecho cierra el panel de arriba.\nF11 o Alt+Intro: pantalla completa.\nCon la narración activada, H, T y S dicen tu mano, la mesa y la puntuación; las teclas de la mesa se cambian en los ajustes.\n\n<b>Mando</b>\nEn la mesa: la cruceta a izquierda y derecha elige una carta de tu mano, arriba y abajo (o LB y RB) pasa por las cartas de la mesa, (A) selecciona la carta de la mesa señalada o juega la carta elegida, (X) selecciona, (B) borra la selección, (Y) dice tu mano y la mesa, Start pide salir. En el menú: la cruceta pasa por los botones, (A) pulsa uno, (B) cierra el panel de arriba.",
        "<b>Teclas</b>\nNa sua vez: as setas ou as teclas de 1 a 9 escolhem uma carta da sua mão, Tab (Shift+Tab para trás) passa pelas cartas da mesa e Espaço seleciona ou desmarca uma, Enter joga a carta escolhida, Esc limpa a seleção. Um clique duplo numa carta da sua mão a joga.\nNo menu: Tab passa pelos botões, Enter ou Espaço aperta um, Esc ou o clique direito fecha o painel de cima.\nF11 ou Alt+Enter: tela cheia.\nCom a narração ligada, H, T e S dizem a sua mão, a mesa e o placar; as teclas da mesa mudam-se nas configurações.\n\n<b>Controle</b>\nNa mesa: o direcional para a esquerda e a direita escolhe uma carta da sua mão, para cima e para baixo (ou LB e RB) passa pelas cartas da mesa, (A) seleciona a carta da mesa em foco ou joga a carta escolhida, (X) seleciona, (B) limpa a seleção, (Y) diz a sua mão e a mesa, Start pede para sair. No menu: o direcional passa pelos botões, (A) aperta um, (B) fecha o painel de cima.");

    /// <summary>
    /// Makes <paramref name="rules"/> show the keys after its own phrase, in every language; <paramref name="between"/>,
    /// when given, writes a paragraph to show between the two each time the text is laid out again.
    /// </summary>
    public static void AppendTo(Label rules, UiKit ui, Func<Scopa.Engine.Localization.Localizer, string>? between = null)
    {
        // Without a localizer there is nothing to look phrases up in, so the label is left exactly
        // as it was.
        if (ui.Localizer is not { } localizer) return;
        // Comes before the binding below because the format asks for this phrase by key and needs
        // it registered by the time it first runs.
        localizer.Add(Phrase.Key, Phrase.English, Phrase.Italian, Phrase.Spanish, Phrase.Portuguese);
        // Keeps the phrase the label is already bound to, so rules shown under another key stay in
        // place; a label with no LocalizedLabel falls back to "rules_text".
        var key = rules.Node.GetComponent<Scopa.Engine.Localization.LocalizedLabel>()?.Key ?? "rules_text";
        // Without a middle paragraph the result is rules, blank line, keys. With one it is rules,
        // blank line, paragraph, blank line, keys. A function that returns an empty string still
        // adds its own \n\n, so four line breaks then separate rules and keys; pass null to have
        // no paragraph. The function is called on each run of the format, so it should be cheap
        // and repeatable.
        ui.Localize(rules, key, text => text + "\n\n" + (between is null ? "" : between(localizer) + "\n\n") + localizer.Get(Key));
    }
}
