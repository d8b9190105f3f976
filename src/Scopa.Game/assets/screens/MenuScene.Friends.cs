/*
 * Builds the friends side of the menu: the favourites and search overlays with the row they share,
 * the blocked list and the dialog that confirms an invitation; it also adds a random-opponent
 * button to the lobby. Each builder lays out nodes, hangs a script on its panel and hands that
 * script the labels, callbacks and row template it works with. Rows are made later, when a script
 * calls its template, and each takes the dialog from _confirm at that moment. BuildConfirm must
 * therefore run before the first row is made, and after the lobby and notification panels are in
 * view.
 */
using System.Numerics;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;
using Scopa.Game.Social;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

// The menu's favourites, player search and the invitation's confirmation.
public static partial class MenuScene
{
    private sealed partial class Builder
    {
        // ------------------------------------------------------------------ favourites and search

        private Node BuildFavourites()
        {
            var panel = ui.Overlay(root, "lista_amici_panel", "menu_friends", Large, out var body);
            var rest = ButtonBar(body, out var bar);
            var script = panel.AddComponent<content_lista_amici_script>();
            // The search panel is read from view at the press, not now, so it may be built after
            // this one.
            BarButton(bar, "btn_cerca", "duel_find", ButtonStyle.Primary, () => UiKit.Show(view.FindFriendPanel));
            BarButton(bar, "cancella_tutto", "friends_delete_all", ButtonStyle.Ghost, script.cancella_tutto);
            var blocked = BuildBlocked();
            BarButton(bar, "btn_blocked", "friends_blocked", ButtonStyle.Ghost, blocked.Open);
            script.contentPanel = ListIn(rest, "Content_lista_amici", "friends_empty", out var empty);
            script.emptyText = empty;
            // No row is made here: the script calls this with the parent node, and the flag tells
            // the row that it belongs to the favourites.
            script.itemTemplate = p => FriendItem(p, panel, favourites: true);
            return panel;
        }

        /// <summary>The list of blocked players, each with its unblock button, over the friends panel.</summary>
        private Social.BlockedList BuildBlocked()
        {
            // The overlay wants its close action before the list component exists, so the lambda
            // captures this variable and reads it only on closing. Until the next statement but
            // one fills it, a close does nothing.
            Social.BlockedList? created = null;
            var panel = ui.Overlay(root, "blocked_panel", "friends_blocked", Large, out var body, onClose: () => created?.Close());
            var list = created = panel.AddComponent<Social.BlockedList>();
            list.content = ListIn(body, "Content_blocked", "friends_blocked_empty", out var empty);
            list.empty = empty;
            // The list calls this for a row, passing the name and the action that unblocks that
            // player. The name ends at 0.6 of the width and the button starts at 0.62, which keeps
            // them apart.
            list.MakeRow = (parent, name, unblock) =>
            {
                var row = ListRow(parent, "blocked_" + name);
                var label = UiKit.Area(row, "Name", 0.03f, 0, 0.6f, 1);
                ui.Text(label, "Text", name, TextRole.Body, Theme.Ink, HorizontalAlign.Left);
                var holder = UiKit.Area(row, "Unblock", 0.62f, 0.1f, 0.98f, 0.9f);
                ui.Button(holder, "btn_unblock", "player_unblock", ButtonStyle.Secondary, unblock);
                return row;
            };
            panel.SetActive(false);
            return list;
        }

        private Node BuildSearch()
        {
            var panel = ui.Overlay(root, "FindFriendPanel", "friends_find_title", Large, out var body);
            var script = panel.AddComponent<content_findfriends_script>();

            // The search field and the favourites button along the top.
            var top = UiKit.Area(body, "Search", 0, 1, 1, 1);
            var fieldNode = UiKit.Area(top, "inputfield_search_friend", 0, 0, 0.66f, 1);
            fieldNode.AddComponent<Image>().Color = Color.White;
            var field = fieldNode.AddComponent<TextField>();
            field.CharacterLimit = 24;
            // With no localizer the field simply has an empty placeholder.
            field.Placeholder = ui.Localizer?.Get("friends_search_field") ?? "";
            // A change of the text calls GetNameUsers directly; there is no separate search
            // button.
            field.OnValueChanged.AddListener(script.GetNameUsers);
            script.inputfield_search_friend = field;
            var favArea = UiKit.Area(top, "Favourites", 0.68f, 0, 1, 1);
            var fav = ui.Button(favArea, "Button_lista_friends", "friends_favourites", ButtonStyle.Secondary, () =>
            {
                // The search closes before the favourites show, so the two overlays do not stand
                // on each other.
                ui.Close(panel);
                UiKit.Show(view.lista_amici_panel);
            });
            script.Button_lista_friends = fav.Node;
            var hint = UiKit.Area(body, "hint", 0, 1, 1, 1);
            ui.Phrase(hint, "Text", "friends_search_hint", TextRole.Small, Theme.InkMuted, HorizontalAlign.Left);
            var rest = UiKit.Fill(body, "Rest");
            // Lies along the foot of the body, over the end of the results, which keep no room for
            // it.
            var warn = UiKit.Area(body, "warning_notifica", 0, 0, 1, 0);
            ui.Phrase(warn, "Text", "friends_notifications_off", TextRole.Small, Theme.Accent);
            warn.SetActive(false);
            script.warning_notifica = warn;
            // These areas are anchored to an edge with no height of their own, so the offsets give
            // it. With ButtonHeight 40, Gap 10 and Small 14 the top row runs from 0 to -40, the
            // hint from -43 to -65.4, and the results start at -70.4. A change to one height must
            // be carried into the lines below it.
            ui.OnResize(m =>
            {
                top.OffsetMin = new Vector2(0, -m.ButtonHeight);
                hint.OffsetMax = new Vector2(0, -m.ButtonHeight - m.Gap * 0.3f);
                hint.OffsetMin = new Vector2(m.Gap, -m.ButtonHeight - m.Gap * 0.3f - m.Small * 1.6f);
                rest.OffsetMax = new Vector2(0, -m.ButtonHeight - m.Small * 1.6f - m.Gap * 0.8f);
                warn.OffsetMax = new Vector2(0, m.Small * 2.6f);
                field.FontSize = m.Body;
                field.Background.CornerRadius = m.Corner;
                if (field.Node.GetComponent<Image>() is { } img) img.CornerRadius = m.Corner;
            });

            script.contentPanel = ListIn(rest, "Content", "friends_none_found", out var empty);
            // Starts hidden, since before a search there is nothing that was not found.
            empty.SetActive(false);
            script.emptyText = empty;
            // Takes the middle half of the results' height, and is made after the list so as to
            // lie over it.
            var wait = UiKit.Area(rest, "warning_wait", 0, 0.25f, 1, 0.75f);
            ui.Phrase(wait, "Text", "friends_loading", TextRole.Body, Theme.InkMuted);
            wait.SetActive(false);
            script.warning_wait = wait;
            script.itemTemplate = p => FriendItem(p, panel, favourites: false);
            return panel;
        }

        /// <summary>A player of a list: picture, name and points; a tap chooses him, a long press opens his menu.</summary>
        private Image_friend_item_script FriendItem(Node parent, Node listPanel, bool favourites)
        {
            var row = ListRow(parent, "Image_friend_item", 1.3f);
            var item = row.AddComponent<Image_friend_item_script>();
            var button = row.AddComponent<Button>();
            // Counts on ListRow having put an Image on the row; without one the button has no
            // graphic to tint.
            button.TargetGraphic = row.GetComponent<Image>();
            button.OnClick.AddListener(item.ClickedButtonFriend);
            item.inFavourites = favourites;
            item.listPanel = listPanel;
            item.pointsFormat = ui.Localizer?.Get("friends_points") ?? "{0}";
            var m = ui.Metrics;
            // The same 1.3 is passed to ListRow above; change both together, because the picture
            // and the badge are sized from h. The metrics are read once, as the row is made.
            float h = m.ButtonHeight * 1.3f;

            var avatar = new Node("_avatar", row);
            avatar.AnchorMin = avatar.AnchorMax = new Vector2(0, 0.5f);
            avatar.Pivot = new Vector2(0, 0.5f);
            // A square of 0.78 h with a corner radius of 0.39 h, half its side, shows the picture
            // as a circle.
            avatar.SizeDelta = new Vector2(h * 0.78f, h * 0.78f);
            avatar.AnchoredPosition = new Vector2(m.Gap, 0);
            var pic = avatar.AddComponent<Image>();
            pic.Picture = Art.GamePictures.AnonymousUser(96);
            pic.PreserveAspect = true;
            pic.CornerRadius = h * 0.39f;
            // Lets a tap on the picture reach the button on the row beneath it.
            pic.BlocksHits = false;
            item._avatar = pic;

            // The badge of unread messages, the item's second child.
            var badge = new Node("badge", row);
            // Placed from the row's top left corner at Gap + 0.72 h, just inside the picture's
            // right edge at Gap + 0.78 h. Nodes added to the row must come after this one, or the
            // badge is no longer the second child.
            badge.AnchorMin = badge.AnchorMax = new Vector2(0, 1);
            badge.SizeDelta = new Vector2(h * 0.36f, h * 0.36f);
            badge.AnchoredPosition = new Vector2(m.Gap + h * 0.72f, -h * 0.2f);
            var badgeImg = badge.AddComponent<Image>();
            badgeImg.Color = Theme.Accent;
            badgeImg.CornerRadius = h * 0.18f;
            badgeImg.BlocksHits = false;
            item.nr_msg_toRead = Cell(badge, "nr_msg_toRead", 0, 1, "0", TextRole.Small, Theme.InkOnAccent, HorizontalAlign.Center);
            // Drops the inset of the cell so that the count has the whole of the small badge.
            item.nr_msg_toRead.Node.OffsetMin = item.nr_msg_toRead.Node.OffsetMax = Vector2.Zero;
            badge.SetActive(false);
            item.badge = badge;

            // The name starts after the picture and a gap on either side, as a fraction of the
            // list's width; Basis stands in while the list has no width yet. With Gap 10 and h 52
            // that is 60.56, so 0.10 of a list 600 wide; at 150 it would be 0.40 and the cap of
            // 0.3 applies.
            float nameStart = (m.Gap * 2 + h * 0.78f) / MathF.Max(1, parent.Size.X > 0 ? parent.Size.X : m.Basis);
            nameStart = MathF.Min(0.3f, nameStart);
            // In the search the name stops at 0.6, where the points begin; a favourite's name may
            // run on to 0.7.
            item._user = Cell(row, "_user", nameStart, favourites ? 0.7f : 0.6f, "", TextRole.Button);
            item.punti_txt = Cell(row, "punti_txt", 0.6f, 0.86f, "", TextRole.Body, Theme.InkMuted, HorizontalAlign.Right);
            // The player's name leads to the block and report dialog, in every list.
            var actionsArea = UiKit.Area(row, "player_actions_area", 0.86f, 0, 1, 1);
            actionsArea.OffsetMin = new Vector2(m.Gap * 0.5f, m.Gap * 0.6f);
            actionsArea.OffsetMax = new Vector2(-m.Gap * 0.5f, -m.Gap * 0.6f);
            // The id and name are read at the press, because the row is filled only after it is
            // built. The dots are literal text, not a phrase key.
            ui.Button(actionsArea, "btn_player_actions", "•••", ButtonStyle.Secondary,
                () => Social.PlayerActions.OpenFor(row.Host, item._userid, item._user?.Text ?? ""), literal: true, role: TextRole.Small);

            // The long-press menus over the item.
            var swipe = row.AddComponent<swipe_button_friend>();
            swipe.image_friend = item;
            swipe.avatar = avatar;
            swipe.savedPhrase = (ui.Localizer?.Get("preferito_salvato") ?? "Saved").Trim();
            // Both menus fill the row and are made last, so an open one covers the name and the
            // buttons. They start hidden, and swipe gets them to show one or the other.
            var saveMenu = UiKit.Fill(row, "local_menu");
            var saveBg = saveMenu.AddComponent<Image>();
            saveBg.Color = Theme.Panel;
            saveBg.CornerRadius = m.Corner * 0.7f;
            swipe.savedText = Cell(saveMenu, "saved", 0, 0.4f, "", TextRole.Button, new Color(200, 0, 200), HorizontalAlign.Center);
            RowButton(saveMenu, "save_friend", "friends_save", ButtonStyle.Primary, 0.4f, 0.75f, swipe.save_friend);
            RowButton(saveMenu, "cancel", "friends_cancel", ButtonStyle.Ghost, 0.75f, 1, swipe.CloseMenu);
            saveMenu.SetActive(false);
            swipe.local_menu = saveMenu;
            var deleteMenu = UiKit.Fill(row, "local_menu_amici_salvati");
            var delBg = deleteMenu.AddComponent<Image>();
            delBg.Color = Theme.Panel;
            delBg.CornerRadius = m.Corner * 0.7f;
            RowButton(deleteMenu, "delete_amico", "friends_delete", ButtonStyle.Danger, 0.25f, 0.7f, swipe.delete_amico);
            RowButton(deleteMenu, "cancel", "friends_cancel", ButtonStyle.Ghost, 0.7f, 1, swipe.CloseMenu);
            deleteMenu.SetActive(false);
            swipe.local_menu_amici_salvati = deleteMenu;

            // Copies the dialog as it is now: a row made before BuildConfirm has run would keep
            // null.
            item.panel = _confirm;
            return item;
        }

        // ------------------------------------------------------------------ invitation confirmation

        private Node BuildConfirm()
        {
            // As tall as its rows: title, name, three facts, the notice line, the rules and the button.
            var panel = ui.Overlay(root, "confirmplay_panel", "confirm_title", m => new Vector2(Small(m).X,
                m.Padding * 2 + m.Title * 1.6f + m.Gap + m.Title * 1.4f + 3 * m.Body * 1.8f + m.Body * 2.8f + 3 * m.ButtonHeight + 7 * m.Gap * 0.5f), out var body);
            panel.Tag = "confirmplayer";
            var script = panel.AddComponent<ConfirmPlayPanel>();
            script.phrases = ui.Localizer;
            // Both panels are copied out of view here, so they have to be built before this
            // dialog.
            script.notification_panel = view.NotificationPanel;
            script.multiplayer_panel = view.MultiPlayerPanel;

            // The rows above the send button scroll when a large text size makes them taller than the window.
            var form = UiKit.Fill(body, "Form");
            var scroll = ScrollArea.Create(form, "Scroll");
            var col = scroll.Content;
            ui.Column(col, gapFactor: 0.5f);
            var name = new Node("Name", col);
            ui.Height(name, m => m.Title * 1.4f);
            script.nameText = ui.Text(name, "Text", "", TextRole.Title, Theme.Ink);
            // A player's name is shown as typed: markup characters in it stay characters.
            script.nameText.RichText = false;
            script.ageText = InfoRow(col, "Age", "confirm_age");
            script.provinceText = InfoRow(col, "Province", "confirm_province");
            script.countryText = InfoRow(col, "Country", "confirm_country");
            // Hidden until there is something to say, though the panel's height already counts its
            // 2.8 lines.
            var notice = new Node("notification_label", col);
            ui.Height(notice, m => m.Body * 2.8f);
            script.notification_label = ui.Text(notice, "Text", "", TextRole.Body, Theme.Accent);
            script.notification_label.RichText = false;
            notice.SetActive(false);
            // The rules are laid one under the other here, and the height is asked for with the
            // same answer; if the two differed, the row would not fit its contents.
            ui.Height(OnlineRulesRows(col, "online_rules", players: 2, across: _ => false), m => OnlineRulesHeight(m, across: false));
            // Stands outside the scrolling form, so the send button stays in sight however long
            // the rows get.
            var sendRow = UiKit.Area(body, "SendRow", 0, 0, 1, 0);
            sendRow.Pivot = new Vector2(0.5f, 0);
            ui.OnResize(m =>
            {
                sendRow.SizeDelta = new Vector2(0, m.ButtonHeight);
                // With ButtonHeight 40 and Gap 10 the form ends 45 above the bottom, 5 clear of
                // the button.
                form.OffsetMin = new Vector2(0, m.ButtonHeight + m.Gap * 0.5f);
                scroll.WheelStep = m.ButtonHeight * 2;
            });
            script.continue_button = ui.Button(sendRow, "continue_button", "confirm_send", ButtonStyle.Primary, script.sendmessage);
            // Kept for FriendItem, which gives it to the rows.
            _confirm = script;
            return panel;
        }

        /// <summary>
        /// One fact of the dialog: its phrase on the left 45 per cent, its value on the rest. Only
        /// the value's label is returned, showing a dash until the script writes to it.
        /// </summary>
        private Label InfoRow(Node col, string name, string key)
        {
            var row = new Node(name, col);
            ui.Height(row, m => m.Body * 1.8f);
            var label = UiKit.Area(row, "Label", 0, 0, 0.45f, 1);
            ui.Phrase(label, "Text", key, TextRole.Body, Theme.InkMuted, HorizontalAlign.Left);
            var value = UiKit.Area(row, "Value", 0.45f, 0, 1, 1);
            var v = ui.Text(value, "Text", "-", TextRole.Body, Theme.Ink, HorizontalAlign.Right);
            v.RichText = false;
            return v;
        }

        /// <summary>The tables lobby's own random-opponent button: a seated player stands up first.</summary>
        private void BuildLobbyRandomButton()
        {
            // Without the lobby, its script, its "Bottom" row or _random, no button is added and
            // nothing is reported. This has to follow BuildLobby, and renaming that row there
            // would make the button vanish.
            if (view.MultiPlayerPanel is not { } lobbyPanel || lobbyPanel.GetComponent<multiplayerPanel_script>() is not { } lobby
                || lobbyPanel.FindDescendant("Bottom") is not { } bottom || _random is null) return;
            // A local copy that the null check has covered: the click uses this object even if the
            // field changes later.
            var random = _random;
            var b = ui.Button(new Node("Random", bottom), "scelgo_a_caso_tavoli", "duel_random", ButtonStyle.Primary, () =>
            {
                lobby.alza_dal_tavolo_se_seduto("Continue_button");
                random.scelgo_utente_a_caso();
            });
            // A longer text than its neighbours': a wider share of the row keeps it their size.
            UiKit.Flex(b.Node.Parent!, 1.4f);
        }
    }
}
