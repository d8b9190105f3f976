using Scopa.Engine.Widgets;
using Scopa.Game.Assets.Phrases;

namespace Scopa.Game.UI;

/// <summary>The keys of the game, in the player's language, listed under the rules.</summary>
public static class KeysHelp
{
    public const string Key = "rules_keys";

    public static readonly PhraseEntry Phrase = new(Key,
        "<b>Keys</b>\nOn your turn: the arrow keys or 1 to 9 choose a card of your hand, Tab (Shift+Tab back) moves among the cards on the table and Space selects or unselects one, Enter plays the chosen card, Escape clears the selection. A double click on a card of your hand plays it.\nIn the menu: Tab moves among the buttons, Enter or Space presses one, Escape or a right click closes the panel on top.\nF11 or Alt+Enter: full screen.",
        "<b>Tasti</b>\nNel tuo turno: le frecce o i tasti da 1 a 9 scelgono una carta della tua mano, Tab (Maiusc+Tab indietro) passa tra le carte a terra e Spazio ne seleziona o deseleziona una, Invio gioca la carta scelta, Esc annulla la selezione. Un doppio clic su una carta della tua mano la gioca.\nNel menù: Tab passa tra i pulsanti, Invio o Spazio ne preme uno, Esc o il clic destro chiude il pannello in primo piano.\nF11 o Alt+Invio: schermo intero.",
        "<b>Teclas</b>\nEn tu turno: las flechas o las teclas del 1 al 9 eligen una carta de tu mano, Tab (Mayús+Tab hacia atrás) pasa por las cartas de la mesa y Espacio selecciona o deselecciona una, Intro juega la carta elegida, Esc borra la selección. Un doble clic en una carta de tu mano la juega.\nEn el menú: Tab pasa por los botones, Intro o Espacio pulsa uno, Esc o el clic derecho cierra el panel de arriba.\nF11 o Alt+Intro: pantalla completa.",
        "<b>Teclas</b>\nNa sua vez: as setas ou as teclas de 1 a 9 escolhem uma carta da sua mão, Tab (Shift+Tab para trás) passa pelas cartas da mesa e Espaço seleciona ou desmarca uma, Enter joga a carta escolhida, Esc limpa a seleção. Um clique duplo numa carta da sua mão a joga.\nNo menu: Tab passa pelos botões, Enter ou Espaço aperta um, Esc ou o clique direito fecha o painel de cima.\nF11 ou Alt+Enter: tela cheia.");

    /// <summary>
    /// Makes <paramref name="rules"/> show the keys after its own phrase, in every language; <paramref name="between"/>,
    /// when given, writes a paragraph to show between the two each time the text is laid out again.
    /// </summary>
    public static void AppendTo(Label rules, UiKit ui, Func<Scopa.Engine.Localization.Localizer, string>? between = null)
    {
        if (ui.Localizer is not { } localizer) return;
        localizer.Add(Phrase.Key, Phrase.English, Phrase.Italian, Phrase.Spanish, Phrase.Portuguese);
        var key = rules.Node.GetComponent<Scopa.Engine.Localization.LocalizedLabel>()?.Key ?? "rules_text";
        ui.Localize(rules, key, text => text + "\n\n" + (between is null ? "" : between(localizer) + "\n\n") + localizer.Get(Key));
    }
}
