using Scopa.Engine.Input;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Access;
using Scopa.Game.Lobby;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

public static partial class MenuScene
{
    private sealed partial class Builder
    {
        /// <summary>
        /// The accessibility choices, stored at once with the other settings: narration, reduced motion, the
        /// high-contrast look, and a key for each of the table's commands (a click on a key's button, then the new key;
        /// Escape leaves it as it was).
        /// </summary>
        private void BuildAccessOptions(Node column)
        {
            SettingsStore? Store() => root.Host is { } host ? MenuServices.Settings(host) : null;
            var settings = Store();
            Heading(column, "access_heading", "settings_access");
            foreach (var (name, key, storeKey, on) in new[]
            {
                ("narration_Toggle", "settings_narration", AccessOptions.KeyNarration, AccessOptions.Narration(settings)),
                ("reduced_motion_Toggle", "settings_reduced_motion", AccessOptions.KeyReducedMotion, AccessOptions.ReducedMotion(settings)),
                ("high_contrast_Toggle", "settings_high_contrast", AccessOptions.KeyHighContrast, AccessOptions.HighContrast(settings)),
            })
            {
                var sw = SwitchRow(column, name, key, v => { if (Store() is { } s) AccessOptions.Set(s, storeKey, v); });
                sw.SetIsOnWithoutNotify(on);
            }
            // Every screen follows a new text size at once (its UiScale sees the stored value change).
            var sizes = AccessOptions.TextSizes;
            int size = Math.Max(0, sizes.ToList().IndexOf(AccessOptions.TextSize(settings)));
            ChoiceRow(column, "text_size_selector", "settings_text_size", sizes.Select(Scopa.Game.Assets.Phrases.AccessPhrases.TextSizeKey).ToList(), size,
                i => { if (Store() is { } s) AccessOptions.SetTextSize(s, sizes[i]); });

            Heading(column, "keys_heading", "settings_keys");
            var keys = TableKeys.Load(settings);
            var shown = new Dictionary<TableCommand, Label>();
            void Refresh()
            {
                foreach (var (command, label) in shown)
                    label.Text = listeningKey == command && root.Host is { } h ? MenuServices.Localizer(h).Get("keys_press") : KeyName(keys.KeyOf(command));
            }
            void Heard(InputEvent e)
            {
                // A gamepad's B (Escape) cancels as Escape does; its other buttons are no keys to assign.
                if (listeningKey is not { } command || Gamepad.IsPad(e) && e.Key != Key.Escape) return;
                listeningKey = null;
                root.Host!.Input.KeyDown -= Heard;
                if (e.Key != Key.Escape) keys.Assign(command, e.Key);
                Refresh();
            }
            foreach (var command in Enum.GetValues<TableCommand>())
            {
                var row = new Node("key_" + command + "_row", column);
                ui.Height(row, m => m.ButtonHeight);
                ui.Phrase(UiKit.Area(row, "Label", 0, 0, 0.42f, 1), "Text", "key_cmd_" + command, TextRole.Body, Theme.Ink, HorizontalAlign.Left);
                // The gamepad's button for the command, where it has one, beside the key: one line, made smaller to fit.
                var glyph = ui.Text(UiKit.Area(row, "Pad", 0.43f, 0, 0.6f, 1), "Text", TableKeys.PadButtonOf(command) is { } pad ? Gamepad.Glyph(pad) : "",
                    TextRole.Small, Theme.InkMuted, HorizontalAlign.Right);
                glyph.Bold = true;
                glyph.WordWrap = false;
                var c = command;
                var button = ui.Button(UiKit.Area(row, "Holder", 0.62f, 0.08f, 1, 0.92f), "key_" + command, KeyName(keys.KeyOf(command)),
                    ButtonStyle.Secondary, null, literal: true, role: TextRole.Body);
                button.OnClick.AddListener(() =>
                {
                    if (root.Host is not { } host) return;
                    // Added while the key that pressed this button (Enter, Space) is being heard, the listener only
                    // hears the keys after it.
                    host.Input.KeyDown -= Heard;
                    listeningKey = c;
                    host.Input.KeyDown += Heard;
                    Refresh();
                });
                shown[command] = button.Node.Find("Text")!.GetComponent<Label>()!;
            }
            var resetRow = new Node("keys_reset_row", column);
            ui.Height(resetRow, m => m.ButtonHeight);
            ui.Button(UiKit.Area(resetRow, "Holder", 0.3f, 0.08f, 1, 0.92f), "keys_reset", "keys_reset", ButtonStyle.Secondary,
                () => { keys.Reset(); Refresh(); }, role: TextRole.Body);
        }

        /// <summary>The command a key is being heard for (after a click on its button); Escape then cancels only that.</summary>
        private TableCommand? listeningKey;

        private void Heading(Node column, string name, string key)
        {
            var head = new Node(name, column);
            ui.Height(head, m => m.Body * 1.6f);
            ui.Phrase(head, "Text", key, TextRole.Body, Theme.InkMuted, HorizontalAlign.Left).Bold = true;
        }

        /// <summary>A key as the player reads it on its button.</summary>
        private static string KeyName(Key key) => key switch
        {
            >= Key.D1 and <= Key.D9 => ((int)(key - Key.D1) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            Key.PageUp => "Page Up",
            Key.PageDown => "Page Down",
            _ => key.ToString(),
        };
    }
}
