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
    ];
}
