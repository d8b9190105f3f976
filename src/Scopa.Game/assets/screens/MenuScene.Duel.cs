/*
 * Builds the node trees of the online-duel panels once, then hands their pieces to the scripts
 * that run them: the builder sets the scripts' fields and wires button clicks to their methods.
 * BuildDuelPanels is the entry point for the panels and stores each on the shared view;
 * BuildChallengeToast builds its notice apart from it. Sizes come from two places: containers
 * recompute theirs in ui.OnResize callbacks, while list rows read ui.Metrics once when they are
 * made. Rows are not built here but by ReceivedItem and SentItem, which the list scripts hold as
 * templates. The build needs a root with a host, since the inbox call dereferences it.
 */
using System.Numerics;
using Scopa.Engine.Layout;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;
using Scopa.Game.Services;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

// The two-player online panels of the menu: challenges (received and sent, random opponent), the challenge notice and
// the challenges badge, and the list pieces the other panels share (MenuScene.Friends.cs, MenuScene.Scores.cs).
public static partial class MenuScene
{
    private sealed partial class Builder
    {
        /// <summary>
        /// Must be set by the time BuildConfirm returns, because BuildDuelPanels dereferences it
        /// straight after.
        /// </summary>
        private ConfirmPlayPanel? _confirm;
        private RandomOpponent? _random;
        /// <summary>
        /// Assigned after BuildChallenges has run; the button there reads this field only when
        /// clicked, so the later assignment is seen.
        /// </summary>
        private Node? _onlineResults;

        private void BuildDuelPanels()
        {
            PushInbox.For(root.Host!);
            // Comes first although its buttons open panels built further down: their handlers look
            // those panels up at click time, not now.
            view.NotificationPanel = BuildChallenges();
            // Built in the order they open over each other: the online results' button opens the high scores.
            _onlineResults = BuildOnlineResults();
            view.HSpanel = BuildHighScores();
            view.lista_amici_panel = BuildFavourites();
            view.FindFriendPanel = BuildSearch();
            view.confirmplay_panel = BuildConfirm();
            // The array copies the two panel references as they are at this moment, so both panels
            // and the confirm panel have to be built before this line.
            _confirm!.lists = [view.FindFriendPanel, view.lista_amici_panel];
            BuildBadges();
            BuildLobbyRandomButton();
            // Searches the tree on each call, so nodes added after the build are found too.
            view.Find = name => root.FindDescendant(name);
        }

        // ------------------------------------------------------------------ shared pieces

        /// <summary>A scrolling column of rows inside <paramref name="parent"/>, with a text for the empty list.</summary>
        private Node ListIn(Node parent, string name, string emptyKey, out Node empty)
        {
            // The scroll area and the empty text are siblings under the parent, so rows put into
            // the returned content never move the text. Showing and hiding the empty text is left
            // to whoever receives it.
            var scroll = ScrollArea.Create(parent, name);
            ui.Column(scroll.Content, gapFactor: 0.5f);
            // One wheel notch moves two button heights, which is a little under two rows of the
            // default height (2 / 1.25 = 1.6 rows).
            ui.OnResize(m => scroll.WheelStep = m.ButtonHeight * 2);
            var e = UiKit.Area(parent, "Empty", 0, 0.25f, 1, 0.75f);
            ui.Phrase(e, "Text", emptyKey, TextRole.Body, Theme.InkMuted);
            empty = e;
            return scroll.Content;
        }

        /// <summary>One row of a list: a sunken rounded strip of the given height.</summary>
        private Node ListRow(Node parent, string name, float heightFactor = 1.25f)
        {
            // The height is taken from the metrics of this moment and no resize callback is
            // registered: with a button height of 60 the default row is 75 high and stays so until
            // the row is made again.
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
            // The row's width is split by fractions, then each cell is inset by a full gap on the
            // left and half a gap on the right, so neighbouring texts do not touch.
            var n = UiKit.Area(row, name, x0, y0, x1, y1);
            var m = ui.Metrics;
            n.OffsetMin = new Vector2(m.Gap, 0);
            n.OffsetMax = new Vector2(-m.Gap * 0.5f, 0);
            var l = n.AddComponent<Label>();
            float size = m.SizeOf(role);
            // A long text first shrinks from the role's size down to the minimum text size; only
            // when it still does not fit on its one line is it cut with an ellipsis.
            l.FontSize = size; l.AutoSize = true; l.AutoSizeMin = Theme.MinTextSize; l.AutoSizeMax = size;
            l.Color = colour ?? Theme.Ink; l.HorizontalAlign = align; l.VerticalAlign = VerticalAlign.Middle;
            // Rich text is off because cells show user names, whose characters must appear as
            // typed and not be read as markup.
            l.RichText = false; l.WordWrap = false; l.Ellipsis = true;
            l.Bold = role is TextRole.Button or TextRole.Title;
            l.Text = text;
            return l;
        }

        /// <summary>A button inside a row between two fractions of its width, a little inset.</summary>
        private Button RowButton(Node row, string name, string key, ButtonStyle style, float x0, float x1, Action onClick)
        {
            // The area takes the inset, not the button. Half a gap on each side leaves one whole
            // gap between two buttons whose fractions meet.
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
            // Anchored to the top edge with no height of its own; the resize callback pulls its
            // lower edge down. With a button height of 60 and a gap of 10 the bar covers 60 and
            // the rest starts 70 below the top.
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

        /// <summary>
        /// A bar of two halves: side by side in landscape, one above the other in portrait (where four buttons in
        /// one row would be too narrow for their words).
        /// </summary>
        private Node TwoRowBar(Node body, out Node first, out Node second)
        {
            var b = UiKit.Area(body, "Buttons", 0, 1, 1, 1);
            var rest = UiKit.Fill(body, "Rest");
            // Locals stand beside the out parameters because a lambda cannot capture an out
            // parameter, and the resize callback needs both nodes.
            var one = first = new Node("Match", b);
            var two = second = new Node("More", b);
            ui.Row(one, gapFactor: 1);
            ui.Row(two, gapFactor: 1);
            ui.OnResize(m =>
            {
                float h = m.ButtonHeight, rows = m.Portrait ? 2 : 1;
                // Height of all rows plus the gaps between them. With a button height of 60 and a
                // gap of 10, portrait gives 60 * 2 + 10 = 130 and the rest starts at 140;
                // landscape gives 60 and 70.
                b.OffsetMin = new Vector2(0, -h * rows - m.Gap * (rows - 1));
                rest.OffsetMax = new Vector2(0, b.OffsetMin.Y - m.Gap);
                if (m.Portrait)
                {
                    // The first half hangs from the bar's top edge and the second stands on its
                    // bottom edge, each one button high; the gap counted into the bar's height is
                    // what remains between them.
                    one.SetAnchors(new Vector2(0, 1), Vector2.One);
                    one.SetOffsets(new Vector2(0, -h), Vector2.Zero);
                    two.SetAnchors(Vector2.Zero, new Vector2(1, 0));
                    two.SetOffsets(Vector2.Zero, new Vector2(0, h));
                }
                else
                {
                    // Anchors as well as offsets are set in both branches, since turning the
                    // window must undo what the other branch left. Here each half gives up half a
                    // gap at the middle.
                    one.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1));
                    one.SetOffsets(Vector2.Zero, new Vector2(-m.Gap / 2, 0));
                    two.SetAnchors(new Vector2(0.5f, 0), Vector2.One);
                    two.SetOffsets(new Vector2(m.Gap / 2, 0), Vector2.Zero);
                }
            });
            return rest;
        }

        /// <summary>
        /// Unlike RowButton this takes no fractions: the bar's row layout places the button, and
        /// Flex marks it as one that may stretch there.
        /// </summary>
        private Button BarButton(Node bar, string name, string key, ButtonStyle style, Action onClick)
        {
            var b = ui.Button(bar, name, key, style, onClick);
            UiKit.Flex(b.Node);
            return b;
        }

        /// <summary>A small heading over a list.</summary>
        private Node Heading(Node parent, string key, out Node below)
        {
            // An overload of the Heading that adds a row to a column; this one splits the parent
            // instead. With body text of 20 and a gap of 10 the heading takes 36 and the area
            // below starts at 41.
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
            // Declared before it is assigned so that the close handler can capture it; the handler
            // runs only on closing, when the variable holds the finished panel.
            Node panel = null!;
            panel = ui.Overlay(root, "NotificationPanel", "menu_challenges", Large, out var body, onClose: () =>
            {
                // Leaving the panel withdraws every invitation and waiting request listed there.
                ChallengeActions.WithdrawAllSent(root.Host!);
                // The handler does the closing itself, after the withdrawal; without this call it
                // would only withdraw.
                ui.Close(panel);
            });
            var rest = TwoRowBar(body, out var bar, out var more);
            // The script is added before its buttons exist because their clicks are bound to its
            // methods; the buttons and the sent list are handed back to it further down.
            var randomScript = _random = panel.AddComponent<RandomOpponent>();
            var random = BarButton(bar, "scelgo_a_caso", "duel_random", ButtonStyle.Primary, randomScript.scelgo_utente_a_caso);
            var rated = BarButton(bar, "scelgo_classificato", "rated", ButtonStyle.Primary, randomScript.scelgo_classificato);
            // Has to stay a lambda that reads the view: the search panel is built after this one,
            // so its value taken now would be the wrong one.
            var find = BarButton(more, "btn_cerca", "duel_find", ButtonStyle.Secondary, () => UiKit.Show(view.FindFriendPanel));
            var results = BarButton(more, "btn_risultati_online", "duel_online_results", ButtonStyle.Secondary, () => UiKit.Show(_onlineResults));
            // The parent of the first half is the whole bar, so the four buttons are sized as one
            // group even when portrait puts them in two rows.
            ui.SameSize(bar.Parent!, TextRole.Button, [random, rated, find, results]);
            randomScript.scelgo_a_caso = random;
            randomScript.rated_button = rated;
            randomScript.notification_panel = panel;

            var received = new Node("Received", rest);
            var sent = new Node("Sent", rest);
            ui.OnResize(m =>
            {
                // Received goes above sent in portrait and to its left in landscape. Each side
                // gives up a full gap at the shared edge, so two gaps separate the lists.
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
            // Lies over the same middle band as the empty text, so the two would overlap if shown
            // together. It starts hidden and the list script gets both to choose from.
            var register = UiKit.Area(receivedArea, "Register", 0, 0.25f, 1, 0.75f);
            ui.Phrase(register, "Text", "duel_register_first", TextRole.Body, Theme.Accent);
            register.SetActive(false);
            receivedList.registerText = register;
            // The online-results button is left out: the list script is given only the buttons
            // that lead to a new match.
            receivedList.AddMatchBtn = [random, rated, find];
            // A method and not a node: the list script calls it with a parent and gets back a new,
            // wired row to fill in.
            receivedList.itemTemplate = ReceivedItem;

            Heading(sent, "duel_sent", out var sentArea);
            var sentList = sent.AddComponent<content_notification_multip_script>();
            sentList.contentPanel = ListIn(sentArea, "Scroll", "duel_none_sent", out var sentEmpty);
            sentList.emptyText = sentEmpty;
            // Shares the middle band with the sent list's empty text and starts hidden, like the
            // register text on the other side.
            var wait = UiKit.Area(sentArea, "wait", 0, 0.25f, 1, 0.75f);
            ui.Phrase(wait, "Text", "duel_someone", TextRole.Body, Theme.Accent);
            wait.SetActive(false);
            sentList.wait = wait;
            sentList.itemTemplate = SentItem;
            randomScript.sentList = sentList;
            // The view's notification content is the sent list, not the received one; code that
            // goes through this field works on sent challenges.
            view.contentPanel_notification = sentList.contentPanel;
            return panel;
        }

        /// <summary>
        /// Returns a row with an empty name for the caller to fill. The item component is added
        /// before the buttons, whose clicks are its methods; only the accept button is kept on the
        /// item, so only that one can be changed through it later.
        /// </summary>
        private Image_notification_item_script ReceivedItem(Node parent)
        {
            var row = ListRow(parent, "Image_notification_item");
            var item = row.AddComponent<Image_notification_item_script>();
            item._user_from = Cell(row, "_user_from", 0, 0.46f, "", TextRole.Button);
            item.accept_button = RowButton(row, "accept_button", "duel_accept", ButtonStyle.Primary, 0.46f, 0.74f, item.ClickedButtonFriend);
            RowButton(row, "decline_button", "duel_decline", ButtonStyle.Secondary, 0.74f, 1, item.ClickedButtonDecline);
            return item;
        }

        /// <summary>
        /// Phrases are looked up while the row is built and stored as plain strings, so a row keeps
        /// its language until it is made again.
        /// </summary>
        private Image_notification_item_multip_script SentItem(Node parent)
        {
            var row = ListRow(parent, "Image_notification_item_multip");
            var item = row.AddComponent<Image_notification_item_multip_script>();
            // Heights count from the bottom: the name takes the part above 0.38 and the status the
            // part below 0.42, two bands that overlap slightly.
            item._user_from = Cell(row, "_user_from", 0, 0.7f, "", TextRole.Button, y0: 0.38f);
            item.statusText = Cell(row, "status", 0, 0.7f, "", TextRole.Small, Theme.InkMuted, y1: 0.42f);
            item.pendingText = ui.Localizer?.Get("duel_pending") ?? "";
            RowButton(row, "decline_button", "duel_withdraw", ButtonStyle.Secondary, 0.7f, 1, item.ClickedButtonDecline);
            // A missing sound leaves the clip null instead of failing the row.
            item.effect_accept = GameSounds.TryGet(GameSounds.Coin, out var clip) ? clip : null;
            // With no localizer this falls back to English words, while the pending and someone
            // texts fall back to empty.
            item.acceptedText = ui.Localizer?.Get("accettato_sfida") ?? " accepted the challenge";
            item.someoneText = ui.Localizer?.Get("duel_someone") ?? "";
            return item;
        }

        // ------------------------------------------------------------------ badges and the challenge notice

        private void BuildBadges()
        {
            // The button must already be in the tree. If it is not found, no badge is made and the
            // view's two badge fields are not set here.
            if (root.FindDescendant("btn_sfide") is { } challenges)
            {
                var badge = Badge(challenges, "notifications_badge", out var number);
                // The script sits on the button and not on the badge, which starts hidden. It gets
                // the number as a label, while the view gets the label's node.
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
            // Leaving the layout keeps the badge at its corner instead of being arranged with the
            // button's own content.
            var badge = new Node(name, button) { IgnoreLayout = true };
            badge.AnchorMin = badge.AnchorMax = new Vector2(1, 1);
            var img = badge.AddComponent<Image>();
            img.Color = Theme.Accent;
            // Lets clicks on the disc through to the button beneath it.
            img.BlocksHits = false;
            var text = ui.Text(badge, "Text", "0", TextRole.Small, Theme.InkOnAccent);
            text.Bold = true;
            ui.OnResize(m =>
            {
                // Never smaller than 22, so the number stays readable: a button height of 60 gives
                // 30, but 40 would give 20 and is raised to 22. Half of it as corner radius makes
                // the square a disc.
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
            // Sits on the full-size holder, while only the card inside is hidden and shown.
            var script = holder.AddComponent<ChallengeToast>();
            script.phrases = ui.Localizer;
            var card = new Node("Card", holder);
            card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 1);
            // With the pivot at the card's top centre, the vertical position set below is the
            // distance from the screen's top edge to the card's top, whatever the card's height.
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
                // The narrower of two limits wins: 92% of the width or 90% of the basis. With both
                // at 400 that is 360, not 368.
                float w = MathF.Min(m.Width * 0.92f, m.Basis * 0.9f);
                float h = m.ButtonHeight * 2.4f + m.Padding;
                card.SizeDelta = new Vector2(w, h);
                // Below the coins on a tall screen; beside them at the top of a wide one.
                float chip = m.ButtonHeight * 0.9f;
                // Negative is downwards. With a padding of 16 and a button height of 60, portrait
                // puts the card 32 + 54 = 86 below the edge, landscape only 16.
                card.AnchoredPosition = new Vector2(0, -(m.Portrait ? m.Padding * 2 + chip : m.Padding));
                // The text keeps the upper half of the card and the buttons the lower half.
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
            // Hidden until the script, which now holds the card, shows it.
            card.SetActive(false);
        }
    }
}
