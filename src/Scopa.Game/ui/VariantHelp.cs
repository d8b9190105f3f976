using Scopa.Cards.Variants;
using Scopa.Engine.Localization;

namespace Scopa.Game.UI;

/// <summary>The rules panel's paragraph on the variant chosen for matches against the computer, in the player's language.</summary>
public static class VariantHelp
{
    /// <summary>The phrase keys that explain <paramref name="variant"/>, in the order the panel shows them.</summary>
    public static IReadOnlyList<string> Keys(Variant variant)
    {
        var keys = new List<string>(5)
        {
            variant.Deal switch
            {
                DealKind.TreCarte => "rules_variant_tre_carte",
                DealKind.Scopone => "rules_variant_scopone",
                _ => "rules_variant_standard",
            },
        };
        if (variant.AssoPigliaTutto) keys.Add("rules_variant_asso");
        if (variant.Deal != DealKind.Standard) keys.Add(variant.ReBello ? "rules_variant_re_bello" : "rules_variant_no_king");
        if (variant.Napola) keys.Add("rules_variant_napola");
        return keys;
    }

    /// <summary>The paragraph: a bold title, then one line a rule.</summary>
    public static string Text(Variant variant, Localizer localizer) =>
        localizer.Get("rules_variant_title") + "\n" + string.Join("\n", Keys(variant).Select(localizer.Get));
}
