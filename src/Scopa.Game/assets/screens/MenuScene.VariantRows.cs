using Scopa.Cards.Variants;
using Scopa.Engine.Scene;

namespace Scopa.Game.Assets.Screens;

public static partial class MenuScene
{
    private sealed partial class Builder
    {
        /// <summary>
        /// The two rows that choose a match's rules: the deal, among <paramref name="deals"/>, and the house rules
        /// added to it, every combination of the two. A stored deal that is not offered shows as the first one (the
        /// standard deal) and stays stored until the player steps the deal row, so a step of one row keeps the other
        /// row's part of the stored choice. Returns what shows the stored choice again after it changed elsewhere.
        /// </summary>
        private Action VariantRows(Node column, string dealName, string extrasName, IReadOnlyList<DealKind> deals,
            Func<Variant> stored, Action<Variant> store)
        {
            var extras = ComputerOptions.Extras;
            int DealAt(Variant v) => Math.Max(0, deals.ToList().IndexOf(v.Deal));
            int ExtrasAt(Variant v) => Math.Max(0, extras.ToList().IndexOf((v.AssoPigliaTutto, v.ReBello, v.Napola)));
            var phrases = deals.Select(d => ComputerOptions.DealPhrases[ComputerOptions.Deals.ToList().IndexOf(d)]).ToList();
            var chosen = stored();
            var showDeal = ChoiceRow(column, dealName, "settings_variant", phrases, DealAt(chosen),
                i => store(stored() with { Deal = deals[i] }));
            var showExtras = ChoiceRow(column, extrasName, "settings_variant_extras", ComputerOptions.ExtraPhrases, ExtrasAt(chosen), i =>
            {
                var (asso, re, napola) = extras[i];
                store(stored() with { AssoPigliaTutto = asso, ReBello = re, Napola = napola });
            });
            return () =>
            {
                var v = stored();
                showDeal(DealAt(v));
                showExtras(ExtrasAt(v));
            };
        }
    }
}
