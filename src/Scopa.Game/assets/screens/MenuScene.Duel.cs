using System.Numerics;
using Scopa.Engine.Layout;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;
using Scopa.Game.Services;
using Scopa.Game.Social;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

// The two-player online panels of the menu: challenges (received and sent, random opponent), the player search and
// favourites with the invitation's confirmation, the high scores, the online results, the challenge notice and the
// menu's two badges.
public static partial class MenuScene
{
    private sealed partial class Builder
    {
        private ConfirmPlayPanel? _confirm;
        private RandomOpponent? _random;
        private Node? _onlineResults;

        private void BuildDuelPanels()
        {
            PushInbox.For(root.Host!);
            view.NotificationPanel = BuildChallenges();
            // Built in the order they open over each other: the online results' button opens the high scores.
            _onlineResults = BuildOnlineResults();
            view.HSpanel = BuildHighScores();
            view.lista_amici_panel = BuildFavourites();
            view.FindFriendPanel = BuildSearch();
            view.confirmplay_panel = BuildConfirm();
            _confirm!.lists = [view.FindFriendPanel, view.lista_amici_panel];
            BuildBadges();
            BuildLobbyRandomButton();
            view.Find = name => root.FindDescendant(name);
        }

        // ------------------------------------------------------------------ shared pieces

        /// <summary>A scrolling column of rows inside <paramref name="parent"/>, with a text for the empty list.</summary>
        private Node ListIn(Node parent, string name, string emptyKey, out Node empty)
        {
            var scroll = ScrollArea.Create(parent, name);
            ui.Column(scroll.Content, gapFactor: 0.5f);
            ui.OnResize(m => scroll.WheelStep = m.ButtonHeight * 2);
            var e = UiKit.Area(parent, "Empty", 0, 0.25f, 1, 0.75f);
            ui.Phrase(e, "Text", emptyKey, TextRole.Body, Theme.InkMuted);
            empty = e;
            return scroll.Content;
        }

        /// <summary>One row of a list: a sunken rounded strip of the given height.</summary>
        private Node ListRow(Node parent, string name, float heightFactor = 1.25f)
        {
            var row = new Node(name, parent);
            var le = row.AddComponent<LayoutElement>();
            var m = ui.Metrics;
            le.PreferredHeight = m.ButtonHeight * heightFactor;
            row.SizeDelta = new Vector2(0, le.PreferredHeight);
            var bg = row.AddComponent<Image>();
            bg.Color = Theme.PanelSunken;
            bg.CornerRadius = m.Corner * 0.7f;
            return row;
        }

        /// <summary>A one-line label in a row, sized to the row once (rows are rebuilt with the window).</summary>
        private Label Cell(Node row, string name, float x0, float x1, string text, TextRole role = TextRole.Body,
            Color? colour = null, HorizontalAlign align = HorizontalAlign.Left, float y0 = 0, float y1 = 1)
        {
            var n = UiKit.Area(row, name, x0, y0, x1, y1);
            var m = ui.Metrics;
            n.OffsetMin = new Vector2(m.Gap, 0);
            n.OffsetMax = new Vector2(-m.Gap * 0.5f, 0);
            var l = n.AddComponent<Label>();
            float size = m.SizeOf(role);
            l.FontSize = size; l.AutoSize = true; l.AutoSizeMin = Theme.MinTextSize; l.AutoSizeMax = size;
            l.Color = colour ?? Theme.Ink; l.HorizontalAlign = align; l.VerticalAlign = VerticalAlign.Middle;
            l.RichText = false; l.WordWrap = false; l.Ellipsis = true;
            l.Bold = role is TextRole.Button or TextRole.Title;
            l.Text = text;
            return l;
        }

        /// <summary>A button inside a row between two fractions of its width, a little inset.</summary>
        private Button RowButton(Node row, string name, string key, ButtonStyle style, float x0, float x1, Action onClick)
        {
            var area = UiKit.Area(row, name + "_area", x0, 0, x1, 1);
            var m = ui.Metrics;
            area.OffsetMin = new Vector2(m.Gap * 0.5f, m.Gap * 0.6f);
            area.OffsetMax = new Vector2(-m.Gap * 0.5f, -m.Gap * 0.6f);
            var b = ui.Button(area, name, key, style, onClick, role: TextRole.Small);
            return b;
        }

        /// <summary>A row of buttons along the top of a panel's body; the rest of the body is returned.</summary>
        private Node ButtonBar(Node body, out Node bar)
        {
            var b = UiKit.Area(body, "Buttons", 0, 1, 1, 1);
            var rest = UiKit.Fill(body, "Rest");
            ui.OnResize(m =>
            {
                b.OffsetMin = new Vector2(0, -m.ButtonHeight);
                rest.OffsetMax = new Vector2(0, -m.ButtonHeight - m.Gap);
            });
            ui.Row(b, gapFactor: 1);
            bar = b;
            return rest;
        }

        private Button BarButton(Node bar, string name, string key, ButtonStyle style, Action onClick)
        {
            var b = ui.Button(bar, name, key, style, onClick);
            UiKit.Flex(b.Node);
            return b;
        }

        /// <summary>A small heading over a list.</summary>
        private Node Heading(Node parent, string key, out Node below)
        {
            var head = UiKit.Area(parent, "Heading", 0, 1, 1, 1);
            var rest = UiKit.Fill(parent, "List");
            ui.OnResize(m =>
            {
                head.OffsetMin = new Vector2(0, -m.Body * 1.8f);
                rest.OffsetMax = new Vector2(0, -m.Body * 1.8f - m.Gap * 0.5f);
            });
            ui.Phrase(head, "Text", key, TextRole.Body, Theme.InkMuted, HorizontalAlign.Left).Bold = true;
            below = rest;
            return head;
        }

        // ------------------------------------------------------------------ challenges

        private Node BuildChallenges()
        {
            Node panel = null!;
            panel = ui.Overlay(root, "NotificationPanel", "menu_challenges", Large, out var body, onClose: () =>
            {
                // Leaving the panel withdraws every invitation and waiting request listed there.
                ChallengeActions.WithdrawAllSent(root.Host!);
                ui.Close(panel);
            });
            var rest = ButtonBar(body, out var bar);
            var randomScript = _random = panel.AddComponent<RandomOpponent>();
            var random = BarButton(bar, "scelgo_a_caso", "duel_random", ButtonStyle.Primary, randomScript.scelgo_utente_a_caso);
            var find = BarButton(bar, "btn_cerca", "duel_find", ButtonStyle.Secondary, () => UiKit.Show(view.FindFriendPanel));
            var results = BarButton(bar, "btn_risultati_online", "duel_online_results", ButtonStyle.Secondary, () => UiKit.Show(_onlineResults));
            ui.SameSize(bar, TextRole.Button, [random, find, results]);
            randomScript.scelgo_a_caso = random;
            randomScript.notification_panel = panel;

            var received = new Node("Received", rest);
            var sent = new Node("Sent", rest);
            ui.OnResize(m =>
            {
                if (m.Portrait)
                {
                    received.AnchorMin = new Vector2(0, 0.5f); received.AnchorMax = Vector2.One;
                    sent.AnchorMin = Vector2.Zero; sent.AnchorMax = new Vector2(1, 0.5f);
                    received.OffsetMin = new Vector2(0, m.Gap); received.OffsetMax = Vector2.Zero;
                    sent.OffsetMin = Vector2.Zero; sent.OffsetMax = new Vector2(0, -m.Gap);
                }
                else
                {
                    received.AnchorMin = Vector2.Zero; received.AnchorMax = new Vector2(0.5f, 1);
                    sent.AnchorMin = new Vector2(0.5f, 0); sent.AnchorMax = Vector2.One;
                    received.OffsetMin = Vector2.Zero; received.OffsetMax = new Vector2(-m.Gap, 0);
                    sent.OffsetMin = new Vector2(m.Gap, 0); sent.OffsetMax = Vector2.Zero;
                }
            });

            Heading(received, "duel_received", out var receivedArea);
            var receivedList = received.AddComponent<content_notification_script>();
            receivedList.contentPanel = ListIn(receivedArea, "Scroll", "duel_none_received", out var receivedEmpty);
            receivedList.emptyText = receivedEmpty;
            var register = UiKit.Area(receivedArea, "Register", 0, 0.25f, 1, 0.75f);
            ui.Phrase(register, "Text", "duel_register_first", TextRole.Body, Theme.Accent);
            register.SetActive(false);
            receivedList.registerText = register;
            receivedList.AddMatchBtn = [random, find];
            receivedList.itemTemplate = ReceivedItem;

            Heading(sent, "duel_sent", out var sentArea);
            var sentList = sent.AddComponent<content_notification_multip_script>();
            sentList.contentPanel = ListIn(sentArea, "Scroll", "duel_none_sent", out var sentEmpty);
            sentList.emptyText = sentEmpty;
            var wait = UiKit.Area(sentArea, "wait", 0, 0.25f, 1, 0.75f);
            ui.Phrase(wait, "Text", "duel_someone", TextRole.Body, Theme.Accent);
            wait.SetActive(false);
            sentList.wait = wait;
            sentList.itemTemplate = SentItem;
            randomScript.sentList = sentList;
            view.contentPanel_notification = sentList.contentPanel;
            return panel;
        }

        private Image_notification_item_script ReceivedItem(Node parent)
        {
            var row = ListRow(parent, "Image_notification_item");
            var item = row.AddComponent<Image_notification_item_script>();
            item._user_from = Cell(row, "_user_from", 0, 0.46f, "", TextRole.Button);
            item.accept_button = RowButton(row, "accept_button", "duel_accept", ButtonStyle.Primary, 0.46f, 0.74f, item.ClickedButtonFriend);
            RowButton(row, "decline_button", "duel_decline", ButtonStyle.Secondary, 0.74f, 1, item.ClickedButtonDecline);
            return item;
        }

        private Image_notification_item_multip_script SentItem(Node parent)
        {
            var row = ListRow(parent, "Image_notification_item_multip");
            var item = row.AddComponent<Image_notification_item_multip_script>();
            item._user_from = Cell(row, "_user_from", 0, 0.7f, "", TextRole.Button, y0: 0.38f);
            item.statusText = Cell(row, "status", 0, 0.7f, "", TextRole.Small, Theme.InkMuted, y1: 0.42f);
            item.pendingText = ui.Localizer?.Get("duel_pending") ?? "";
            RowButton(row, "decline_button", "duel_withdraw", ButtonStyle.Secondary, 0.7f, 1, item.ClickedButtonDecline);
            item.effect_accept = GameSounds.TryGet(GameSounds.Coin, out var clip) ? clip : null;
            item.acceptedText = ui.Localizer?.Get("accettato_sfida") ?? " accepted the challenge";
            item.someoneText = ui.Localizer?.Get("duel_someone") ?? "";
            return item;
        }

        // ------------------------------------------------------------------ high scores and online results

        private Node BuildHighScores()
        {
            var panel = ui.Overlay(root, "HSpanel", "menu_high_scores", Large, out var body);
            var script = panel.AddComponent<content_hs_script>();
            // Column headings over the rows, at the rows' own fractions.
            var head = UiKit.Area(body, "Headings", 0, 1, 1, 1);
            var listArea = UiKit.Fill(body, "List");
            ui.OnResize(m =>
            {
                head.OffsetMin = new Vector2(0, -m.Small * 1.8f);
                listArea.OffsetMax = new Vector2(0, -m.Small * 1.8f - m.Gap * 0.5f);
            });
            var cols = HighScoreColumns(ui.Metrics.Portrait);
            foreach (var (key, x0, x1, align) in new[] { ("punti", cols.Score0, cols.Score1, HorizontalAlign.Right), ("confirm_age", cols.Score1, cols.Age1, HorizontalAlign.Center) })
            {
                var h = UiKit.Area(head, key, x0, 0, x1, 1);
                ui.Phrase(h, "Text", key, TextRole.Small, Theme.InkMuted, align);
            }
            if (!ui.Metrics.Portrait)
            {
                ui.Phrase(UiKit.Area(head, "province", 0.66f, 0, 0.84f, 1), "Text", "confirm_province", TextRole.Small, Theme.InkMuted, HorizontalAlign.Left);
                ui.Phrase(UiKit.Area(head, "country", 0.84f, 0, 1, 1), "Text", "confirm_country", TextRole.Small, Theme.InkMuted, HorizontalAlign.Left);
            }
            script.contentPanel = ListIn(listArea, "Scroll", "hs_empty", out var empty);
            script.emptyText = empty;
            empty.SetActive(false);
            var wait = UiKit.Area(listArea, "wait_banner", 0, 0.25f, 1, 0.75f);
            ui.Phrase(wait, "Text", "hs_loading", TextRole.Body, Theme.InkMuted);
            script.wait_banner = wait;
            script.rowTemplate = HighScoreRow;
            return panel;
        }

        /// <summary>Where the score and age columns of a high-score row end, by the screen's shape.</summary>
        private static (float Score0, float Score1, float Age1) HighScoreColumns(bool portrait) =>
            portrait ? (0.6f, 0.8f, 1f) : (0.42f, 0.56f, 0.66f);

        private Image_HS_script HighScoreRow(Node parent)
        {
            var portrait = ui.Metrics.Portrait;
            var row = ListRow(parent, "Image_HS", portrait ? 1.45f : 1.1f);
            var s = row.AddComponent<Image_HS_script>();
            var c = HighScoreColumns(portrait);
            s.rankText = Cell(row, "rank", 0, 0.09f, "", TextRole.Button, Theme.Accent, HorizontalAlign.Right);
            s.scoreText = Cell(row, "score", c.Score0, c.Score1, "", TextRole.Button, Theme.Ink, HorizontalAlign.Right);
            s.age_l = Cell(row, "age", c.Score1, c.Age1, "", TextRole.Small, Theme.InkMuted, HorizontalAlign.Center);
            if (portrait)
            {
                // A tall screen puts the places under the name.
                s.mynameLabel = Cell(row, "name", 0.09f, c.Score0, "", TextRole.Button, y0: 0.4f);
                s.provincia_l = Cell(row, "province", 0.09f, 0.34f, "", TextRole.Small, Theme.InkMuted, y1: 0.45f);
                s.paese_l = Cell(row, "country", 0.34f, c.Score0, "", TextRole.Small, Theme.InkMuted, y1: 0.45f);
            }
            else
            {
                s.mynameLabel = Cell(row, "name", 0.09f, c.Score0, "", TextRole.Button);
                s.provincia_l = Cell(row, "province", 0.66f, 0.84f, "", TextRole.Small, Theme.InkMuted);
                s.paese_l = Cell(row, "country", 0.84f, 1f, "", TextRole.Small, Theme.InkMuted);
            }
            return s;
        }

        private Node BuildOnlineResults()
        {
            var panel = ui.Overlay(root, "Panel_score_multi", "duel_online_results", Large, out var body);
            var rest = ButtonBar(body, out var bar);
            var script = panel.AddComponent<Content_score_multip_script>();
            BarButton(bar, "btn_hs", "menu_high_scores", ButtonStyle.Secondary, () => UiKit.Show(view.HSpanel));
            BarButton(bar, "btn_delete_score", "results_delete", ButtonStyle.Ghost, script.delete_score);
            script.contentPanel = ListIn(rest, "Scroll", "results_multi_empty", out var empty);
            script.emptyText = empty;
            script.rowTemplate = ResultRow;
            return panel;
        }

        // ------------------------------------------------------------------ favourites and search

        private Node BuildFavourites()
        {
            var panel = ui.Overlay(root, "lista_amici_panel", "friends_favourites", Large, out var body);
            var rest = ButtonBar(body, out var bar);
            var script = panel.AddComponent<content_lista_amici_script>();
            BarButton(bar, "btn_cerca", "duel_find", ButtonStyle.Primary, () => UiKit.Show(view.FindFriendPanel));
            BarButton(bar, "cancella_tutto", "friends_delete_all", ButtonStyle.Ghost, script.cancella_tutto);
            script.contentPanel = ListIn(rest, "Content_lista_amici", "friends_empty", out var empty);
            script.emptyText = empty;
            script.itemTemplate = p => FriendItem(p, panel, favourites: true);
            return panel;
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
            field.Placeholder = ui.Localizer?.Get("friends_search_field") ?? "";
            field.OnValueChanged.AddListener(script.GetNameUsers);
            script.inputfield_search_friend = field;
            var favArea = UiKit.Area(top, "Favourites", 0.68f, 0, 1, 1);
            var fav = ui.Button(favArea, "Button_lista_friends", "friends_favourites", ButtonStyle.Secondary, () =>
            {
                ui.Close(panel);
                UiKit.Show(view.lista_amici_panel);
            });
            script.Button_lista_friends = fav.Node;
            var hint = UiKit.Area(body, "hint", 0, 1, 1, 1);
            ui.Phrase(hint, "Text", "friends_search_hint", TextRole.Small, Theme.InkMuted, HorizontalAlign.Left);
            var rest = UiKit.Fill(body, "Rest");
            var warn = UiKit.Area(body, "warning_notifica", 0, 0, 1, 0);
            ui.Phrase(warn, "Text", "friends_notifications_off", TextRole.Small, Theme.Accent);
            warn.SetActive(false);
            script.warning_notifica = warn;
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
            empty.SetActive(false);
            script.emptyText = empty;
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
            button.TargetGraphic = row.GetComponent<Image>();
            button.OnClick.AddListener(item.ClickedButtonFriend);
            item.inFavourites = favourites;
            item.listPanel = listPanel;
            item.pointsFormat = ui.Localizer?.Get("friends_points") ?? "{0}";
            var m = ui.Metrics;
            float h = m.ButtonHeight * 1.3f;

            var avatar = new Node("_avatar", row);
            avatar.AnchorMin = avatar.AnchorMax = new Vector2(0, 0.5f);
            avatar.Pivot = new Vector2(0, 0.5f);
            avatar.SizeDelta = new Vector2(h * 0.78f, h * 0.78f);
            avatar.AnchoredPosition = new Vector2(m.Gap, 0);
            var pic = avatar.AddComponent<Image>();
            pic.Picture = Art.GamePictures.AnonymousUser(96);
            pic.PreserveAspect = true;
            pic.CornerRadius = h * 0.39f;
            pic.BlocksHits = false;
            item._avatar = pic;

            // The badge of unread messages, the item's second child.
            var badge = new Node("badge", row);
            badge.AnchorMin = badge.AnchorMax = new Vector2(0, 1);
            badge.SizeDelta = new Vector2(h * 0.36f, h * 0.36f);
            badge.AnchoredPosition = new Vector2(m.Gap + h * 0.72f, -h * 0.2f);
            var badgeImg = badge.AddComponent<Image>();
            badgeImg.Color = Theme.Accent;
            badgeImg.CornerRadius = h * 0.18f;
            badgeImg.BlocksHits = false;
            item.nr_msg_toRead = Cell(badge, "nr_msg_toRead", 0, 1, "0", TextRole.Small, Theme.InkOnAccent, HorizontalAlign.Center);
            item.nr_msg_toRead.Node.OffsetMin = item.nr_msg_toRead.Node.OffsetMax = Vector2.Zero;
            badge.SetActive(false);
            item.badge = badge;

            float nameStart = (m.Gap * 2 + h * 0.78f) / MathF.Max(1, parent.Size.X > 0 ? parent.Size.X : m.Basis);
            nameStart = MathF.Min(0.3f, nameStart);
            item._user = Cell(row, "_user", nameStart, favourites ? 0.7f : 0.68f, "", TextRole.Button);
            item.punti_txt = Cell(row, "punti_txt", 0.68f, 1, "", TextRole.Body, Theme.InkMuted, HorizontalAlign.Right);

            // The long-press menus over the item.
            var swipe = row.AddComponent<swipe_button_friend>();
            swipe.image_friend = item;
            swipe.avatar = avatar;
            swipe.savedPhrase = (ui.Localizer?.Get("preferito_salvato") ?? "Saved").Trim();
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

            item.panel = _confirm;
            return item;
        }

        // ------------------------------------------------------------------ invitation confirmation

        private Node BuildConfirm()
        {
            var panel = ui.Overlay(root, "confirmplay_panel", "confirm_title", m => new Vector2(Small(m).X, MathF.Min(m.Height * 0.85f, m.Basis * 0.62f)), out var body);
            panel.Tag = "confirmplayer";
            var script = panel.AddComponent<ConfirmPlayPanel>();
            script.phrases = ui.Localizer;
            script.notification_panel = view.NotificationPanel;
            script.multiplayer_panel = view.MultiPlayerPanel;

            var col = UiKit.Fill(body, "Column");
            ui.Column(col, gapFactor: 0.5f);
            var name = new Node("Name", col);
            ui.Height(name, m => m.Title * 1.4f);
            script.nameText = ui.Text(name, "Text", "", TextRole.Title, Theme.Ink);
            script.nameText.RichText = false;
            script.ageText = InfoRow(col, "Age", "confirm_age");
            script.provinceText = InfoRow(col, "Province", "confirm_province");
            script.countryText = InfoRow(col, "Country", "confirm_country");
            var notice = new Node("notification_label", col);
            ui.Height(notice, m => m.Body * 2.8f);
            script.notification_label = ui.Text(notice, "Text", "", TextRole.Body, Theme.Accent);
            script.notification_label.RichText = false;
            notice.SetActive(false);
            var sendRow = new Node("SendRow", col);
            ui.Height(sendRow, m => m.ButtonHeight);
            script.continue_button = ui.Button(sendRow, "continue_button", "confirm_send", ButtonStyle.Primary, script.sendmessage);
            _confirm = script;
            return panel;
        }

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
            if (view.MultiPlayerPanel is not { } lobbyPanel || lobbyPanel.GetComponent<multiplayerPanel_script>() is not { } lobby
                || lobbyPanel.FindDescendant("Bottom") is not { } bottom || _random is null) return;
            var random = _random;
            var b = ui.Button(new Node("Random", bottom), "scelgo_a_caso_tavoli", "duel_random", ButtonStyle.Primary, () =>
            {
                lobby.alza_dal_tavolo_se_seduto("Continue_button");
                random.scelgo_utente_a_caso();
            });
            // A longer text than its neighbours': a wider share of the row keeps it their size.
            UiKit.Flex(b.Node.Parent!, 1.4f);
        }

        // ------------------------------------------------------------------ badges and the challenge notice

        private void BuildBadges()
        {
            if (root.FindDescendant("btn_sfide") is { } challenges)
            {
                var badge = Badge(challenges, "notifications_badge", out var number);
                var script = challenges.AddComponent<ChallengesBadge>();
                script.notifications_badge = badge;
                script.notifications_number_text = number;
                view.notifications_badge = badge;
                view.notifications_number_text = number.Node;
            }
        }

        /// <summary>A red disc with a number at the top-right corner of a button, hidden at first.</summary>
        private Node Badge(Node button, string name, out Label number)
        {
            var badge = new Node(name, button) { IgnoreLayout = true };
            badge.AnchorMin = badge.AnchorMax = new Vector2(1, 1);
            var img = badge.AddComponent<Image>();
            img.Color = Theme.Accent;
            img.BlocksHits = false;
            var text = ui.Text(badge, "Text", "0", TextRole.Small, Theme.InkOnAccent);
            text.Bold = true;
            ui.OnResize(m =>
            {
                float d = MathF.Max(22, m.ButtonHeight * 0.5f);
                badge.SizeDelta = new Vector2(d, d);
                badge.AnchoredPosition = new Vector2(-d * 0.2f, -d * 0.2f);
                img.CornerRadius = d / 2;
            });
            badge.SetActive(false);
            number = text;
            return badge;
        }

        /// <summary>The notice of a challenge arriving while the menu is open: a card under the top edge.</summary>
        private void BuildChallengeToast()
        {
            var holder = UiKit.Fill(root, "challenge_toast");
            var script = holder.AddComponent<ChallengeToast>();
            script.phrases = ui.Localizer;
            var card = new Node("Card", holder);
            card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 1);
            card.Pivot = new Vector2(0.5f, 1);
            ui.Panel(card, "Surface", new Color(30, 24, 16, 240));
            var text = ui.Text(card, "Text", "", TextRole.Button, Theme.GoldLight);
            text.RichText = false;
            var buttons = new Node("Buttons", card);
            ui.Row(buttons);
            var accept = ui.Button(buttons, "accept", "duel_accept", ButtonStyle.Primary, script.Accept);
            var later = ui.Button(buttons, "later", "duel_toast_later", ButtonStyle.Secondary, script.Dismiss);
            UiKit.Flex(accept.Node); UiKit.Flex(later.Node);
            ui.OnResize(m =>
            {
                float w = MathF.Min(m.Width * 0.92f, m.Basis * 0.9f);
                float h = m.ButtonHeight * 2.4f + m.Padding;
                card.SizeDelta = new Vector2(w, h);
                // Below the coins on a tall screen; beside them at the top of a wide one.
                float chip = m.ButtonHeight * 0.9f;
                card.AnchoredPosition = new Vector2(0, -(m.Portrait ? m.Padding * 2 + chip : m.Padding));
                text.Node.AnchorMin = new Vector2(0, 0.5f);
                text.Node.OffsetMin = new Vector2(m.Padding, 0);
                text.Node.OffsetMax = new Vector2(-m.Padding, -m.Gap);
                buttons.AnchorMin = Vector2.Zero; buttons.AnchorMax = new Vector2(1, 0.5f);
                buttons.OffsetMin = new Vector2(m.Padding, m.Padding * 0.6f);
                buttons.OffsetMax = new Vector2(-m.Padding, -m.Gap * 0.3f);
            });
            script.card = card;
            script.text = text;
            script.accept = accept;
            card.SetActive(false);
        }
    }
}
