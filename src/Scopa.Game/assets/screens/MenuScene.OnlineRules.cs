using System.Numerics;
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
        /// The rules of the challenges the player sends and the tables he opens, in a node named
        /// <paramref name="name"/>: the deal and the house rules, as the settings for matches against the computer
        /// choose them, the deals those a match of <paramref name="players"/> can be played by (scopone only at a
        /// four-seat table). The choice is kept with the settings, and every online rules row shows it. The two rows
        /// stand side by side where <paramref name="across"/> says the width allows, else one above the other
        /// (<see cref="OnlineRulesHeight"/> is the node's height).
        /// </summary>
        private Node OnlineRulesRows(Node parent, string name, int players, Func<UiMetrics, bool> across)
        {
            var rows = new Node(name, parent);
            var deals = ComputerOptions.Deals.Where(d => new Variant(d).Allows(players)).ToList();
            Variant Stored() => root.Host is { } h ? OnlineVariants.Of(h).Stored(MenuServices.Settings(h)) : Variant.Standard;
            var show = VariantRows(rows, name + "_deal", name + "_extras", deals, Stored, v =>
            {
                if (root.Host is not { } host) return;
                OnlineVariants.SetChosen(MenuServices.Settings(host), v);
                foreach (var other in rulesShown) other();
            });
            rulesShown.Add(show);
            var (deal, extras) = (rows.Children[0], rows.Children[1]);
            ui.OnResize(m =>
            {
                bool side = across(m);
                float b = OnlineRuleRowHeight(m, side), half = m.Gap * 0.75f;
                deal.AnchorMin = new Vector2(0, 1);
                deal.AnchorMax = new Vector2(side ? 0.5f : 1, 1);
                deal.Pivot = new Vector2(0, 1);
                deal.SizeDelta = new Vector2(side ? -half : 0, b);
                deal.AnchoredPosition = Vector2.Zero;
                extras.AnchorMin = new Vector2(side ? 0.5f : 0, 1);
                extras.AnchorMax = new Vector2(1, 1);
                extras.Pivot = new Vector2(1, 1);
                extras.SizeDelta = new Vector2(side ? -half : 0, b);
                extras.AnchoredPosition = new Vector2(0, side ? 0 : -b - m.Gap * 0.5f);
                // Side by side, the labels give the chosen rules more of the half row.
                foreach (var row in new[] { deal, extras }) ShareLabel(row, side ? 0.26f : ChoiceLabelShare);
            });
            return rows;
        }

        /// <summary>The height of <see cref="OnlineRulesRows"/>: one row across, else two and the gap between them.</summary>
        private static float OnlineRulesHeight(UiMetrics m, bool across) =>
            across ? OnlineRuleRowHeight(m, across) : 2 * OnlineRuleRowHeight(m, across) + m.Gap * 0.5f;

        /// <summary>One row of the online rules: a button's height, and half as much again for the three lines the
        /// longest house rules take in a row of the full width at the largest text sizes.</summary>
        private static float OnlineRuleRowHeight(UiMetrics m, bool across) =>
            !across && m.TextScale > 1.5f ? m.ButtonHeight * 1.5f : m.ButtonHeight;

        /// <summary>Whether the lobby's rules rows fit side by side, the longest house rules on two lines: a window
        /// some forty body letters wide.</summary>
        private static bool LobbyRulesAcross(UiMetrics m) => m.Width >= 42 * m.Body;

        /// <summary>What shows the online rules, told when one of them changes the choice.</summary>
        private readonly List<Action> rulesShown = [];
    }
}
