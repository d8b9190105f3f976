using Scopa.Cards.Variants;
using Scopa.Engine.Localization;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Game.Lobby;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

public static partial class MenuScene
{
    private sealed partial class Builder
    {
        /// <summary>
        /// The rules of the challenges the player sends and the tables he opens: a label and the chosen rules between
        /// a left and a right arrow, stepping through those a match of <paramref name="players"/> can be played by;
        /// the choice is kept with the settings, and both rows show it.
        /// </summary>
        private Node OnlineRulesRow(Node parent, string name, int players)
        {
            var offered = OnlineVariants.Offered.Where(v => v.Allows(players)).ToList();
            var row = new Node(name, parent);
            var label = UiKit.Area(row, "Label", 0, 0, 0.34f, 1);
            ui.Phrase(label, "Text", "settings_variant", TextRole.Body, Theme.Ink, HorizontalAlign.Left);
            var holder = UiKit.Area(row, "Holder", 0.34f, 0, 1, 1);
            LocalizedLabel? shown = null;
            string? extras = null;
            Variant Current() => root.Host is { } h ? OnlineVariants.Of(h).Chosen(MenuServices.Settings(h), players) : Variant.Standard;
            void Show(Variant chosen)
            {
                if (shown is null) return;
                // Each row shows the rules its match is played by (scopone's choice is the standard deal for two).
                var v = ComputerOptions.ForPlayers(chosen, players);
                extras = OnlineVariants.ExtrasPhrase(v);
                shown.Key = OnlineVariants.DealPhrase(v);
                shown.Refresh();
            }
            void Step(int by)
            {
                if (root.Host is not { } host) return;
                int at = Math.Max(0, offered.IndexOf(Current()));
                var next = offered[(at + by + offered.Count) % offered.Count];
                OnlineVariants.SetChosen(MenuServices.Settings(host), next);
                foreach (var other in rulesShown) other(next);
            }
            var selector = Selector(holder, name + "_selector", () => Step(-1), () => Step(1), out var middle, m => m.ButtonHeight);
            selector.Stretch();
            // The deal's name, and after it the house rules the choice adds.
            var value = ui.Phrase(middle, "Text", "variant_standard", TextRole.Body, Theme.Ink, HorizontalAlign.Center,
                format: deal => extras is { } key && ui.Localizer is { } l ? deal + " + " + l.Get(key) : deal);
            value.Bold = true;
            shown = value.Node.GetComponent<LocalizedLabel>();
            rulesShown.Add(Show);
            Show(Current());
            return row;
        }

        /// <summary>What shows the online rules, told when one of them changes the choice.</summary>
        private readonly List<Action<Variant>> rulesShown = [];
    }
}
