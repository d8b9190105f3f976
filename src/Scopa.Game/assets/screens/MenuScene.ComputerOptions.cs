using System.Numerics;
using Scopa.Cards;
using Scopa.Engine.Localization;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

public static partial class MenuScene
{
    private sealed partial class Builder
    {
        /// <summary>
        /// The choices for matches against the computer: the computer's level, the hint button and the level whose
        /// play it shows, and the match length.
        /// Each is stored at once in the settings store; the game screen reads them when a match starts.
        /// </summary>
        private void BuildComputerOptions(Node column)
        {
            SettingsStore? Store() => root.Host is { } host ? MenuServices.Settings(host) : null;
            var settings = Store();

            var levels = ComputerOptions.Levels;
            int level = Math.Max(0, levels.ToList().IndexOf(ComputerOptions.Level(settings)));
            ChoiceRow(column, "level_selector", "settings_level", [.. levels.Select(ComputerOptions.LevelPhrase)], level,
                i => { if (Store() is { } s) ComputerOptions.SetLevel(s, levels[i]); });

            var hint = SwitchRow(column, "hint_Toggle", "settings_hint", on => { if (Store() is { } s) ComputerOptions.SetHint(s, on); });
            hint.SetIsOnWithoutNotify(ComputerOptions.Hint(settings));

            var hintLevels = ComputerOptions.HintLevels;
            int hintLevel = Math.Max(0, hintLevels.ToList().IndexOf(ComputerOptions.HintLevel(settings)));
            ChoiceRow(column, "hint_level_selector", "settings_hint_level", [.. hintLevels.Select(ComputerOptions.LevelPhrase)], hintLevel,
                i => { if (Store() is { } s) ComputerOptions.SetHintLevel(s, hintLevels[i]); });

            VariantRows(column, "variant_selector", "variant_extras_selector", ComputerOptions.Deals,
                () => ComputerOptions.Variant(Store()), v => { if (Store() is { } s) ComputerOptions.SetVariant(s, v); });

            var targets = ComputerOptions.Targets;
            int target = Math.Max(0, targets.ToList().IndexOf(ComputerOptions.MatchTarget(settings)));
            ChoiceRow(column, "match_length_selector", "settings_match_length", ComputerOptions.TargetPhrases, target,
                i => { if (Store() is { } s) ComputerOptions.SetMatchTarget(s, targets[i]); });
        }

        /// <summary>The share of a choice row's width its label takes.</summary>
        private const float ChoiceLabelShare = 0.34f;

        /// <summary>Gives a choice row's label <paramref name="share"/> of the row, its arrows and choice the rest.</summary>
        private static void ShareLabel(Node row, float share)
        {
            if (row.Find("Label") is { } label) label.AnchorMax = new Vector2(share, label.AnchorMax.Y);
            if (row.Find("Holder") is { } holder) holder.AnchorMin = new Vector2(share, holder.AnchorMin.Y);
        }

        /// <summary>
        /// A label and, beside it, the chosen phrase between a left and a right arrow that step through the choices.
        /// Returns what shows another choice without telling <paramref name="changed"/>.
        /// </summary>
        private Action<int> ChoiceRow(Node column, string name, string labelKey, IReadOnlyList<string> choices, int chosen, Action<int> changed)
        {
            var row = new Node(name + "_row", column);
            ui.Height(row, m => m.ButtonHeight);
            var label = UiKit.Area(row, "Label", 0, 0, ChoiceLabelShare, 1);
            ui.Phrase(label, "Text", labelKey, TextRole.Body, Theme.Ink, HorizontalAlign.Left);
            var holder = UiKit.Area(row, "Holder", ChoiceLabelShare, 0, 1, 1);
            int index = Math.Clamp(chosen, 0, choices.Count - 1);
            LocalizedLabel? shown = null;
            void Step(int by)
            {
                index = (index + by + choices.Count) % choices.Count;
                if (shown is not null) shown.Key = choices[index];
                changed(index);
            }
            var selector = Selector(holder, name, () => Step(-1), () => Step(1), out var middle, m => m.ButtonHeight);
            selector.Stretch();
            var value = ui.Phrase(middle, "Text", choices[index], TextRole.Body, Theme.Ink, HorizontalAlign.Center);
            value.Bold = true;
            shown = value.Node.GetComponent<LocalizedLabel>();
            return i =>
            {
                index = Math.Clamp(i, 0, choices.Count - 1);
                if (shown is not null) shown.Key = choices[index];
            };
        }
    }
}
