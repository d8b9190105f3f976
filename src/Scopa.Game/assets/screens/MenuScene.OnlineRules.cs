using Scopa.Cards.Variants;
using Scopa.Engine.Scene;
using Scopa.Game.Lobby;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

public static partial class MenuScene
{
    private sealed partial class Builder
    {
        /// <summary>
        /// The rules of the challenges the player sends and the tables he opens, in a column named
        /// <paramref name="name"/>: the deal and the house rules, as the settings for matches against the computer
        /// choose them, the deals those a match of <paramref name="players"/> can be played by (scopone only at a
        /// four-seat table). The choice is kept with the settings, and every online rules row shows it.
        /// </summary>
        private Node OnlineRulesRows(Node parent, string name, int players)
        {
            var column = new Node(name, parent);
            ui.Column(column, gapFactor: 0.5f);
            var deals = ComputerOptions.Deals.Where(d => new Variant(d).Allows(players)).ToList();
            Variant Stored() => root.Host is { } h ? OnlineVariants.Of(h).Stored(MenuServices.Settings(h)) : Variant.Standard;
            var show = VariantRows(column, name + "_deal", name + "_extras", deals, Stored, v =>
            {
                if (root.Host is not { } host) return;
                OnlineVariants.SetChosen(MenuServices.Settings(host), v);
                foreach (var other in rulesShown) other();
            });
            rulesShown.Add(show);
            return column;
        }

        /// <summary>The height of <see cref="OnlineRulesRows"/>: two rows and the gap between them.</summary>
        private static float OnlineRulesHeight(UiMetrics m) => 2 * m.ButtonHeight + m.Gap * 0.5f;

        /// <summary>What shows the online rules, told when one of them changes the choice.</summary>
        private readonly List<Action> rulesShown = [];
    }
}
