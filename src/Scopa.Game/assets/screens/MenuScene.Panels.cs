/*
 * Builds the menu's settings, information and online overlays as node trees and wires them to the
 * menu's scripts. Each build method creates an overlay, fills its body through the shared row
 * helpers, and stores the nodes and controls in view or in a script component, where other code
 * reaches them. Sizes and offsets are set inside ui.OnResize callbacks computed from the current
 * UiMetrics, so a size that must follow the window or text scale belongs there and not in the
 * straight-line code. Control changes run through M, Call or SoundVolumes.
 */
using Scopa.Game.Services;
using System.Numerics;
using Scopa.Engine.Layout;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

public static partial class MenuScene
{
    private sealed partial class Builder
    {
        /// <summary>Card sizes: a large panel, a medium one and a small popup, for the window.</summary>
        private static Vector2 Large(UiMetrics m) => new(MathF.Min(m.Width * 0.94f, m.Basis * 1.45f), m.Height * 0.92f);
        /// <summary>
        /// The width is capped by the window and by the basis: a width of 1000 and a basis of 600
        /// give min(920, 630) = 630. The news and statistics panels take only X from here and work
        /// out their own height.
        /// </summary>
        private static Vector2 Medium(UiMetrics m) => new(MathF.Min(m.Width * 0.92f, m.Basis * 1.05f), MathF.Min(m.Height * 0.9f, m.Basis * 0.8f));
        private static Vector2 Small(UiMetrics m) => new(MathF.Min(m.Width * 0.9f, m.Basis * 0.85f), MathF.Min(m.Height * 0.8f, m.Basis * 0.55f));

        // ------------------------------------------------------------------ settings

        private void BuildSettings()
        {
            // This narrows the large card further. With a width of 1000 and a basis of 600, Large
            // gives min(940, 870) = 870 and the card is min(870, 792) = 792. Each half is then
            // 396, so in landscape the halves stack once a button is taller than 66.
            static float CardWidth(UiMetrics m) => MathF.Min(Large(m).X, m.Basis * 1.32f);
            // Side by side the halves need room for a row of about six buttons' height each; a large text size in a
            // small window stacks them as in portrait.
            static bool Stacked(UiMetrics m) => m.Portrait || CardWidth(m) / 2 < m.ButtonHeight * 6;
            // The height limit follows the same Stacked test as the layout below: stacked halves
            // may take up to 1.62 of the basis, side by side 0.86, and neither goes over 92% of
            // the window's height. Changing the test in one place only would give a tall card to a
            // wide layout.
            var panel = ui.Overlay(root, "panelsetting", "menu_settings", m => new Vector2(CardWidth(m), Stacked(m) ? MathF.Min(m.Height * 0.92f, m.Basis * 1.62f) : MathF.Min(m.Height * 0.92f, m.Basis * 0.86f)), out var body);
            view.panelsetting = panel;
            var script = panel.AddComponent<panel_setting_script>();

            // Two halves side by side in landscape, one above the other in portrait, both clear of the version line.
            var left = new Node("Options", body);
            var looks = new Node("Looks", body);
            ui.OnResize(m =>
            {
                // The room kept free at the bottom: the version strip's height, 1.5 times the
                // small text, and half a gap. The strip is sized with the same 1.5 further down,
                // so change both together or the halves run into it.
                float foot = m.Small * 1.5f + m.Gap * 0.5f;
                // Both branches set every anchor and offset of the two halves, because a resize
                // can switch from one layout to the other and a value left out would stay from the
                // previous one.
                if (Stacked(m))
                {
                    left.AnchorMin = new Vector2(0, 0.47f); left.AnchorMax = new Vector2(1, 1);
                    looks.AnchorMin = new Vector2(0, 0); looks.AnchorMax = new Vector2(1, 0.47f);
                    left.OffsetMin = new Vector2(0, m.Gap); left.OffsetMax = Vector2.Zero;
                    // Only the lower half reaches the version strip when stacked, so it alone
                    // keeps the foot clear. The gap at its top and the one under the upper half
                    // leave two gaps between them.
                    looks.OffsetMin = new Vector2(0, foot); looks.OffsetMax = new Vector2(0, -m.Gap);
                }
                else
                {
                    left.AnchorMin = new Vector2(0, 0); left.AnchorMax = new Vector2(0.5f, 1);
                    looks.AnchorMin = new Vector2(0.5f, 0); looks.AnchorMax = new Vector2(1, 1);
                    // Side by side both halves end at the bottom and both keep the foot clear. One
                    // and a half gaps on each side of the middle make three: with a gap of 10, the
                    // halves stand 30 apart.
                    left.OffsetMin = new Vector2(0, foot); left.OffsetMax = new Vector2(-m.Gap * 1.5f, 0);
                    looks.OffsetMin = new Vector2(m.Gap * 1.5f, foot); looks.OffsetMax = Vector2.Zero;
                }
            });
            // Both halves scroll when the window or a large text size cannot show them whole.
            var optionsScroll = ScrollArea.Create(left, "OptionsScroll");
            optionsScroll.WholeRows = true;
            var looksScroll = ScrollArea.Create(looks, "LooksScroll");
            // One wheel step moves two button heights, which is two switch rows without the space
            // between them.
            ui.OnResize(m => optionsScroll.WheelStep = looksScroll.WheelStep = m.ButtonHeight * 2);
            var options = optionsScroll.Content;
            var right = looksScroll.Content;
            ui.Column(options, gapFactor: 0.6f);
            ui.Column(right, gapFactor: 0.9f);

            // The switch's new value is dropped by the lambda, so the handler in M is told only
            // that a change happened. The volume key adds a slider to this row; the effects row
            // below has a slider and no switch.
            view.music_Toggle = SwitchRow(options, "music_Toggle", "settings_music", _ => M.ChangeToggleValueMusic(), SoundVolumes.KeyMusic);
            VolumeRow(options, "effects_volume", "settings_effects", SoundVolumes.KeyEffects);
            view.vociVospel_Toggle = SwitchRow(options, "vociVospel_Toggle", "settings_voices", _ => M.ChangeToggleValueVoci());
            view.score_Toggle = SwitchRow(options, "score_Toggle", "settings_high_score", _ => M.ChangeToggleValueHighScore());
            view.notification_Toggle = SwitchRow(options, "notification_Toggle", "settings_notifications", _ => M.ChangeToggleValueNotification());
            // The starting state is set without notifying, since the listeners are already
            // attached and an ordinary change would run the M handlers while the panel is still
            // being built.
            view.music_Toggle.SetIsOnWithoutNotify(true);
            view.vociVospel_Toggle.SetIsOnWithoutNotify(true);
            view.score_Toggle.SetIsOnWithoutNotify(true);

            BuildComputerOptions(options);
            BuildAccessOptions(options);
            BuildPrivacyOptions(options);

            // Deck art
            var deckHead = new Node("DeckHeading", right);
            ui.Height(deckHead, m => m.Body * 1.6f);
            ui.Phrase(deckHead, "Text", "settings_deck", TextRole.Body, Theme.InkMuted, HorizontalAlign.Left).Bold = true;
            var deck = Selector(right, "carte_selector", Call(n => n.select_left()), Call(n => n.select_right()), out var deckMiddle, m => m.Basis * 0.2f);
            var sample = UiKit.Area(deckMiddle, "carte_sample", 0, 0, 0.4f, 1);
            var sampleImg = sample.AddComponent<Image>();
            sampleImg.PreserveAspect = true;
            // A transparent colour keeps the image unseen until other code gives it a visible one,
            // so no blank box shows beside the deck's name.
            sampleImg.Color = Color.Transparent;
            view.carte_sample = sampleImg;
            view.deckSample = MenuPictures.DeckSample;
            var deckName = UiKit.Area(deckMiddle, "carte_display", 0.42f, 0, 1, 1);
            view.carte_display = ui.Text(deckName, "Text", "", TextRole.Button, Theme.Ink, HorizontalAlign.Left);

            // Table background
            var tableHead = new Node("TableHeading", right);
            ui.Height(tableHead, m => m.Body * 1.6f);
            ui.Phrase(tableHead, "Text", "settings_table", TextRole.Body, Theme.InkMuted, HorizontalAlign.Left).Bold = true;
            Selector(right, "sfondo_selector", Call(n => n.select_left_sfondo()), Call(n => n.select_right_sfondo()), out var tableMiddle, m => m.Basis * 0.16f);
            var preview = UiKit.Area(tableMiddle, "sfondo_preview", 0, 0.08f, 0.4f, 0.92f);
            var previewImg = preview.AddComponent<Image>();
            // The preview starts on colour 0 and the name below starts on the phrase
            // table_colour_0. The two indexes must agree, or the picture and its name differ until
            // the view is next refreshed.
            previewImg.Color = MenuView.PlainColour(0);
            ui.OnResize(m => previewImg.CornerRadius = m.Corner * 0.6f);
            view.sfondo_preview = previewImg;
            view.woodPicture = MenuPictures.Wood;
            var tableName = UiKit.Area(tableMiddle, "sfondo_name", 0.42f, 0, 1, 1);
            view.sfondo_name = ui.Phrase(tableName, "Text", "table_colour_0", TextRole.Button, Theme.Ink, HorizontalAlign.Left);

            // Language: a drop-down of the four languages, each in its own words, under the looks (the options
            // column keeps to the sounds and the game).
            var langRow = new Node("LanguageRow", right);
            ui.Height(langRow, m => m.ButtonHeight);
            var langLabel = UiKit.Area(langRow, "Label", 0, 0, 0.45f, 1);
            ui.Phrase(langLabel, "Text", "settings_language", TextRole.Body, Theme.Ink, HorizontalAlign.Left);
            var dropdown = StyledDropdown(UiKit.Area(langRow, "drop_down_lingua", 0.45f, 0, 1, 1));
            // The listener gets the index of the chosen entry, so the order of NativeNames is what
            // gives each index its language. The options go in before the listener is attached.
            dropdown.AddOptions(MenuLanguage.NativeNames);
            dropdown.OnValueChanged.AddListener(v => M.DropdownValueChanged_lingua(v));
            view.drop_down_lingua = dropdown;

            // Version
            // A strip along the bottom, one line of small text high.
            var version = UiKit.Area(body, "app_version", 0, 0, 1, 0);
            // Both vertical anchors are at the bottom, so the strip has no height of its own. With
            // the pivot at its lower edge, the SizeDelta set on resize makes it grow upwards from
            // the body's bottom.
            version.Pivot = new Vector2(0.5f, 0);
            ui.OnResize(m => version.SizeDelta = new Vector2(0, m.Small * 1.5f));
            script.app_version = ui.Text(version, "Text", "", TextRole.Small, Theme.InkMuted, HorizontalAlign.Right);
        }

        /// <summary>A row with its label and an on/off switch at the right end; with <paramref name="volumeKey"/>, the
        /// level of that sound on a slider between the two.</summary>
        private Switch SwitchRow(Node column, string name, string key, Action<bool> changed, string? volumeKey = null)
        {
            var row = new Node(name + "_row", column);
            ui.Height(row, m => m.ButtonHeight);
            // The label gives way to the slider: 75% of the row without one, 40% with one. The
            // slider then takes 42% to 72% and the switch the last quarter, so the parts never
            // overlap.
            var label = UiKit.Area(row, "Label", 0, 0, volumeKey is null ? 0.75f : 0.4f, 1);
            ui.Phrase(label, "Text", key, TextRole.Body, Theme.Ink, HorizontalAlign.Left);
            // The slider's name comes from the switch's, music_Toggle giving music_volume. A
            // switch name without _Toggle would leave both controls with the same name.
            if (volumeKey is not null) VolumeSlider(UiKit.Area(row, "Level", 0.42f, 0, 0.72f, 1), name.Replace("_Toggle", "_volume"), volumeKey);
            var holder = UiKit.Area(row, "Holder", 0.75f, 0, 1, 1);
            var sw = ui.Switch(holder, name, changed);
            // Both anchors and the pivot sit on the middle of the right edge, so the switch keeps
            // its own size and stays flush right however wide the row is.
            sw.Node.AnchorMin = sw.Node.AnchorMax = new Vector2(1, 0.5f);
            sw.Node.Pivot = new Vector2(1, 0.5f);
            return sw;
        }

        /// <summary>A row with its label and a volume slider where the switches stand.</summary>
        private void VolumeRow(Node column, string name, string key, string volumeKey)
        {
            var row = new Node(name + "_row", column);
            ui.Height(row, m => m.ButtonHeight);
            var label = UiKit.Area(row, "Label", 0, 0, 0.4f, 1);
            ui.Phrase(label, "Text", key, TextRole.Body, Theme.Ink, HorizontalAlign.Left);
            VolumeSlider(UiKit.Area(row, "Level", 0.42f, 0, 1, 1), name, volumeKey);
        }

        /// <summary>A slider across <paramref name="area"/> showing the stored level; a new level is kept and heard
        /// when the player lets go.</summary>
        private void VolumeSlider(Node area, string name, string volumeKey)
        {
            // The menu root must already have its host when a slider is built: the stored level is
            // read from the host's services right here, and a missing host would throw.
            var host = root.Host!;
            // Storing and sounding are wired separately: this callback writes the level to the
            // settings, while the OnValueChanged listener below sets the mixer.
            var slider = ui.Slider(area, name, level => SoundVolumes.Set(host, volumeKey, level));
            // The mixer is looked up at each change, and nothing is set when there is none. Any
            // key other than KeyMusic goes to the effects channel, so a third kind of sound would
            // need its own case here.
            slider.OnValueChanged.AddListener(level => host.Services.TryGet<Scopa.Engine.Audio.AudioMixer>()?.SetVolume(
                volumeKey == SoundVolumes.KeyMusic ? Scopa.Engine.Audio.AudioChannel.Music : Scopa.Engine.Audio.AudioChannel.Effects, level));
            // Showing the stored level must not notify, or opening the settings would send it
            // through the listener as if the player had moved the slider.
            slider.SetValueWithoutNotify(SoundVolumes.Get(host.Services.TryGet<Scopa.Engine.Settings.SettingsStore>(), volumeKey));
        }

        /// <summary>A left arrow, a middle area and a right arrow in one row of the given height.</summary>
        private Node Selector(Node column, string name, Action left, Action right, out Node middle, Func<UiMetrics, float> height)
        {
            var row = new Node(name, column);
            // The row is never lower than a button, so the arrows fit even where the requested
            // height, a share of the basis, falls below a large button.
            ui.Height(row, m => MathF.Max(height(m), m.ButtonHeight));
            var l = ui.RoundButton(row, "select_left", "‹", ButtonStyle.Secondary, left);
            var r = ui.RoundButton(row, "select_right", "›", ButtonStyle.Secondary, right);
            l.Node.AnchorMin = l.Node.AnchorMax = new Vector2(0, 0.5f);
            r.Node.AnchorMin = r.Node.AnchorMax = new Vector2(1, 0.5f);
            var mid = new Node("Middle", row);
            mid.Stretch();
            ui.OnResize(m =>
            {
                float b = m.ButtonHeight;
                l.Node.SizeDelta = r.Node.SizeDelta = new Vector2(b, b);
                // The arrows are square and moved inwards by half their size from the row's ends.
                // With a button height of 60 and a gap of 10, they are placed 30 in from each end
                // and the middle area begins and ends 70 in, leaving the gap beside each arrow.
                l.Node.AnchoredPosition = new Vector2(b / 2, 0);
                r.Node.AnchoredPosition = new Vector2(-b / 2, 0);
                mid.OffsetMin = new Vector2(b + m.Gap, 0);
                mid.OffsetMax = new Vector2(-b - m.Gap, 0);
            });
            middle = mid;
            return row;
        }

        // ------------------------------------------------------------------ rules, privacy, news, statistics

        private void BuildInfoPanels()
        {
            var rules = ui.Overlay(root, "panelrules", "menu_rules", Large, out var rulesBody);
            view.panelrules = rules;
            var rulesScript = rules.AddComponent<Panel_rules_content_script>();
            var rulesText = LongText(rulesBody, "Text_android", "rules_text");
            // The chosen variant is read again each time the panel opens.
            KeysHelp.AppendTo(rulesText, ui, localizer =>
                VariantHelp.Text(ComputerOptions.Variant(root.Host is { } host ? MenuServices.Settings(host) : null), localizer));
            // The script holds two nodes: the scrolling text's label and a second, empty node, so
            // that neither reference is null.
            rulesScript.Text_android = rulesText.Node;
            rulesScript.Text_ios = new Node("Text_ios", rulesBody);

            var privacy = ui.Overlay(root, "privacy_panel", "menu_privacy", Large, out var privacyBody);
            view.privacy_panel = privacy;
            var privacyScript = privacy.AddComponent<scelta_android_apple_privacy>();
            privacyScript.text_privacy_android = LongText(privacyBody, "text_privacy_android", "privacy_text").Node;
            privacyScript.text_privacy_apple = new Node("text_privacy_apple", privacyBody);
            AddAdChoices(privacyBody);

            var news = ui.Overlay(root, "panel_news", "menu_news", m => new Vector2(Medium(m).X, MathF.Min(m.Height * 0.9f, m.Basis * 0.56f)), out var newsBody);
            view.panel_news = news;
            var newsScript = news.AddComponent<testo_news_script>();
            // The text with its link right under it, whatever its length in the current language; the two scroll
            // together when a large text size makes them taller than the panel.
            var newScroll = ScrollArea.Create(newsBody, "testo_new");
            var newArea = newScroll.Node;
            var newText = ui.Phrase(newScroll.Content, "Text", "news_text", TextRole.Body, Theme.Ink, HorizontalAlign.Left, VerticalAlign.Top, fit: false);
            var link = ui.Button(newScroll.Content, "link", "news_link", ButtonStyle.Ghost, null);
            // The link is pinned to the bottom of the scrolled content, and the text's lower edge
            // is raised by a button and a gap to stay above it.
            link.Node.AnchorMin = new Vector2(0, 0);
            link.Node.AnchorMax = new Vector2(1, 0);
            link.Node.Pivot = new Vector2(0.5f, 0);
            ui.OnResize(m =>
            {
                newScroll.WheelStep = m.Body * 3;
                link.Node.SizeDelta = new Vector2(0, m.ButtonHeight);
                newText.Node.OffsetMin = new Vector2(0, m.ButtonHeight + m.Gap);
            });
            // The content is exactly as tall as the text, a gap and the button, which is what
            // brings the link right under the text: a text of 300, a gap of 10 and a button of 60
            // make 370. It is a function, so a new text length or size counts at the next call.
            newScroll.ContentHeight = () => newText.PreferredHeight + ui.Metrics.Gap + ui.Metrics.ButtonHeight;
            link.OnClick.AddListener(() => newsScript.OnLinkClicked());
            var list = LongText(newsBody, "testo_elenco", "news_list");
            newsScript.testo_new = newArea;
            newsScript.testo_elenco = list.Node;
            // The list shares the news body with the text above, so it starts hidden to keep the
            // two from showing over each other.
            list.Node.SetActive(false);
            AddMakerPage(newsBody);

            // The height is added up from its contents: padding, title, gaps and four rows of 1.05
            // buttons. With a padding of 20, a title of 30, a gap of 10 and a button of 60 that is
            // 60 + 48 + 40 + 252 = 400. Another StatRow means raising the row count here, or the
            // rows will need to scroll.
            var stats = ui.Overlay(root, "panel_performance", "menu_statistics", m => new Vector2(Medium(m).X, m.Padding * 3 + m.Title * 1.6f + m.Gap * 4 + 4 * m.ButtonHeight * 1.05f), out var statsBody);
            view.panel_performance = stats;
            var perf = stats.AddComponent<panel_performance_script>();
            // The rows scroll where the window is too low for them at a large text size.
            statsBody = ScrollArea.Create(statsBody, "StatsScroll").Content;
            ui.Column(statsBody, gapFactor: 1);
            perf.numero_partite_giocate_tx = StatRow(statsBody, "giocate", "stats_played");
            perf.numero_partite_vinte_tx = StatRow(statsBody, "vinte", "stats_won");
            perf.numero_partite_perse_tx = StatRow(statsBody, "perse", "stats_lost");
            perf.a_partire_da_tx = StatRow(statsBody, "da", "stats_since");
            // Without a localizer the word becomes an empty string instead of null.
            perf.neverText = ui.Localizer?.Get("stats_never") ?? "";
            perf.localizer = ui.Localizer;
        }

        /// <summary>A long text that scrolls inside the panel's body.</summary>
        private Label LongText(Node body, string name, string key)
        {
            var area = ScrollArea.Create(body, name);
            // Fitting is off so that the text keeps its size and grows past the panel, where the
            // scroll area takes over.
            var label = ui.Phrase(area.Content, "Text", key, TextRole.Body, Theme.Ink, HorizontalAlign.Left, VerticalAlign.Top, fit: false);
            label.LineSpacing = 1.15f;
            ui.OnResize(m => area.WheelStep = m.Body * 3);
            return label;
        }

        /// <summary>
        /// Returns the label of the value, not the row, so the caller can hand it to the script
        /// that fills in the figure. It reads 0 until then.
        /// </summary>
        private Label StatRow(Node column, string name, string key)
        {
            var row = new Node("row_" + name, column);
            ui.Height(row, m => m.ButtonHeight * 1.05f);
            var bg = ui.Panel(row, "Surface", Theme.PanelSunken, shadow: false);
            // The surface is only a background; letting hits through keeps it from taking the
            // pointer from what lies behind it.
            bg.BlocksHits = false;
            var label = UiKit.Area(row, "Label", 0.04f, 0, 0.6f, 1);
            ui.Phrase(label, "Text", key, TextRole.Body, Theme.Ink, HorizontalAlign.Left);
            var value = UiKit.Area(row, "Value", 0.6f, 0, 0.96f, 1);
            return ui.Text(value, "Text", "0", TextRole.Button, Theme.Accent, HorizontalAlign.Right);
        }

        // ------------------------------------------------------------------ online panels

        private void BuildOnlinePanels()
        {
            BuildAccessPanels();
            BuildDuelPanels();
            view.Message_panel = MessagesScreen.Build(root, ui);
            // The badge is added only if the button is already in the tree, so the part of the
            // menu that holds btn_messaggi has to be built before this.
            if (root.FindDescendant("btn_messaggi") is { } messagesButton) MessagesScreen.Badge(messagesButton, ui);
            // The profile panel must be in the view by now; a null one makes the method return
            // without adding a picture.
            AttachProfilePicture(view.NamePlayerPanel);
        }

        /// <summary>The profile picture's area at the right of the profile panel (the form keeps the left).</summary>
        private void AttachProfilePicture(Node? profile)
        {
            if (profile?.Find("Card/Body") is not { } body || profile.Find("Card") is not { } card) return;
            // The profile panel keeps a place for it (beside the form, above it on a tall screen).
            if (body.Find("profile_picture") is { } placed)
            {
                // A panel with its own place for the picture is left as laid out: the form is not
                // narrowed and the card not widened.
                ProfilePictureScreen.Build(placed, root, ui);
                return;
            }
            var area = UiKit.Area(body, "profile_picture", 0.62f, 0, 1, 1);
            var script = ProfilePictureScreen.Build(area, root, ui);
            // The form ends at 58% and the picture starts at 62%, leaving 4% of the body between
            // them.
            if (body.Find("Form") is { } form) form.AnchorMax = new Vector2(0.58f, 1);
            if (body.Find("Form/Header/avatar")?.GetComponent<Image>() is { } small) script.mirrors.Add(small);
            // The card grows to make room for the picture beside the form.
            ui.OnResize(m =>
            {
                // Only the width is replaced; the height is read back from the card. A width of
                // 1000, a gap of 10 and a basis of 600 give min(980, 930) = 930.
                card.SizeDelta = new Vector2(MathF.Min(m.Width - 2 * m.Gap, m.Basis * 1.55f), card.SizeDelta.Y);
                area.OffsetMin = new Vector2(0, m.ButtonHeight * 1.4f);
            });
        }
    }
}
