namespace Scopa.Game.Assets.Phrases;

/// <summary>
/// The words of the score screen and of the turn timer: the total line, the rate button, the seconds left and the
/// first turn's tip.
/// </summary>
public static class ScreenPhrases
{
    public static readonly IReadOnlyList<PhraseEntry> All =
    [
        new("results_total", "Total", "Totale", "Total", "Total"),
        new("results_rematch", "Rematch", "Rivincita", "Revancha", "Revanche"),
        new("timer_seconds", "sec", "sec", "seg", "seg"),
        new("tip_title", "Your turn", "Tocca a te", "Te toca", "Sua vez"),
        new("tip_body",
            "Drag a card onto the table, or tap it and then the cards it takes. A turn lasts {0} seconds: the ring shows the time left and turns red in the last 5.",
            "Trascina una carta sul tavolo, oppure toccala e poi tocca le carte che prende. Un turno dura {0} secondi: l'anello mostra il tempo che resta e diventa rosso negli ultimi 5.",
            "Arrastra una carta a la mesa, o tócala y luego toca las cartas que se lleva. Un turno dura {0} segundos: el anillo muestra el tiempo que queda y se pone rojo en los últimos 5.",
            "Arraste uma carta para a mesa, ou toque nela e depois nas cartas que ela leva. Um turno dura {0} segundos: o anel mostra o tempo que resta e fica vermelho nos últimos 5."),
        new("tip_ok", "Got it", "Ho capito", "Entendido", "Entendi"),
    ];
}
