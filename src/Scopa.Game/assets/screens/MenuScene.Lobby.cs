/*
 * Builds the tables lobby with its table cards, watcher's view and information box, the panel
 * shown when online play is not available, and the marks that say so on the menu.
 * BuildAccessPanels is the entry and its order matters: it creates _online, hands over the marks
 * gathered so far, then builds the identity panels, the lobby that links itself to the profile,
 * and the offline panel that needs _online. Online buttons go through OpenThroughAccess. The
 * builders mostly make nodes and hand them to scripts, which get the labels, buttons and factory
 * delegates they need; ui.OnResize callbacks set the sizes.
 */
using System.Numerics;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets.Art;
using Scopa.Game.Lobby;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

// The tables lobby and the offline panel.
public static partial class MenuScene
{
    private sealed partial class Builder
    {
        /// <summary>
        /// Null until BuildAccessPanels runs; OpenThroughAccess allows for that.
        /// </summary>
        private OnlineAccess? _online;

        private void BuildAccessPanels()
        {
            _online = root.AddComponent<OnlineAccess>();
            _online.View = view;
            // Copies the marks present now: a heading passed to MarkOffline after this would have
            // a mark that the access object does not know.
            _online.OfflineMarks.AddRange(_offlineMarks);
            // Goes before BuildLobby, which reads the profile panel from view to link the two.
            BuildIdentityPanels();
            BuildLobby();
            BuildOfflinePanel();
        }

        /// <summary>Every online button goes through the access rules.</summary>
        private void OpenThroughAccess(Node? panel)
        {
            // Before the access object exists the panel is simply shown, or the offline panel when
            // none was given.
            if (_online is not null) _online.Open(panel);
            else UiKit.Show(panel ?? view.panel_online);
        }

        /// <summary>
        /// Filled by MarkOffline and copied once by BuildAccessPanels.
        /// </summary>
        private readonly List<Node> _offlineMarks = [];

        /// <summary>
        /// The online block's mark while the server does not answer: a pill at the right end of its heading that
        /// says so (a press of any online button then tells what the player can do).
        /// </summary>
        private void MarkOffline(Node heading)
        {
            var mark = new Node("offline_mark", heading);
            mark.AnchorMin = mark.AnchorMax = new Vector2(1, 0.5f);
            mark.Pivot = new Vector2(1, 0.5f);
            var bg = mark.AddComponent<Image>();
            bg.Color = new Color(90, 86, 80, 235);
            // The pill and its dot let presses through to whatever lies beneath them.
            bg.BlocksHits = false;
            var dot = new Node("dot", mark);
            dot.AnchorMin = dot.AnchorMax = new Vector2(0, 0.5f);
            dot.Pivot = new Vector2(0, 0.5f);
            var dotImg = dot.AddComponent<Image>();
            dotImg.Color = new Color(235, 120, 100);
            dotImg.BlocksHits = false;
            var text = ui.Phrase(mark, "Text", "online_block_offline", TextRole.Small, Theme.InkOnAccent);
            // Keeps the words on one line, so that the width measured below is the width they
            // need.
            text.WordWrap = false;
            // With Small 14 the pill is 21 high and 112 wide to begin with; the dot is 9.45
            // across, 8.4 from the left, and the words start at 21 and end 8.4 before the right
            // edge.
            ui.OnResize(m =>
            {
                float h = m.Small * 1.5f;
                mark.SizeDelta = new Vector2(m.Small * 8f, h);
                mark.AnchoredPosition = new Vector2(0, 0);
                bg.CornerRadius = h / 2;
                dot.SizeDelta = new Vector2(h * 0.45f, h * 0.45f);
                dot.AnchoredPosition = new Vector2(h * 0.4f, 0);
                dotImg.CornerRadius = h * 0.225f;
                text.Node.OffsetMin = new Vector2(h * 1.0f, 0);
                text.Node.OffsetMax = new Vector2(-h * 0.4f, 0);
            });
            // As wide as its words need in the language shown, with the dot and the rounded ends besides.
            // The heading's words keep clear of it.
            var headingText = heading.Find("Text");
            // The words need 1.4 heights of inset, and 1.6 are added to leave a little over. At a
            // height of 21, words 120 wide give a pill of 153.6, while words 60 wide give the
            // least width, 105. With the mark hidden the room is 0 and the heading has its full
            // width back.
            heading.AddComponent<FollowText>().Apply = () =>
            {
                if (mark.ActiveSelf)
                    mark.SizeDelta = new Vector2(MathF.Max(mark.SizeDelta.Y * 5f, text.Measure().X + mark.SizeDelta.Y * 1.6f), mark.SizeDelta.Y);
                // A heading with no "Text" child still gets its pill; only the clearance is
                // skipped.
                if (headingText is null) return;
                float room = mark.ActiveSelf ? mark.SizeDelta.X + ui.Metrics.Gap * 0.5f : 0;
                headingText.OffsetMax = new Vector2(-room, 0);
            };
            mark.SetActive(false);
            // Adding it here is what lets the access object reach the mark, which starts hidden.
            _offlineMarks.Add(mark);
        }

        /// <summary>
        /// Needs _online to be set already, as BuildAccessPanels does; called before that it would
        /// fail on the null reference.
        /// </summary>
        private void BuildOfflinePanel()
        {
            var panel = ui.Overlay(root, "panel_online", "online_title", Small, out var body);
            view.panel_online = panel;
            var text = UiKit.Area(body, "Reason", 0, 0, 1, 1);
            var reason = ui.Text(text, "Text", "", TextRole.Body, Theme.Ink);
            // The reason is shown as plain characters, whatever markup it may hold.
            reason.RichText = false;
            _online!.OfflineReason = reason;
            panel.AddComponent<OfflineReasonOnShow>().Access = _online;
            // The button along the bottom, the reason in all the room above it.
            var okArea = UiKit.Area(body, "Retry", 0.2f, 0, 0.8f, 0);
            var retry = ui.Button(okArea, "btn_retry", "online_retry", ButtonStyle.Primary, () => _online.Retry());
            // The button's area has no height of its own, so its top offset gives one. With
            // ButtonHeight 40 and Gap 10 the reason starts at 50.
            ui.OnResize(m =>
            {
                okArea.OffsetMax = new Vector2(0, m.ButtonHeight);
                text.OffsetMin = new Vector2(0, m.ButtonHeight + m.Gap);
            });
        }

        // ------------------------------------------------------------------ lobby

        /// <summary>Window widths below which the lobby's top row takes two rows.</summary>
        private const float NarrowLobby = 1000;

        /// <summary>
        /// Builds the panel from its edges inwards: top rows, bottom row, then the list in what is
        /// left. The watcher's view and the information box come last, so they lie over the rest.
        /// </summary>
        private void BuildLobby()
        {
            var panel = ui.Overlay(root, "MultiPlayerPanel", "lobby_title", Large, out var body);
            view.MultiPlayerPanel = panel;
            var lobby = panel.AddComponent<multiplayerPanel_script>();
            lobby.NamePlayerPanel = view.NamePlayerPanel;
            // Completes the chain from registration to profile to lobby. If the profile has not
            // been built the link is left out without an error.
            if (view.NamePlayerPanel?.GetComponent<nameplayerpanel_script>() is { } profile) profile.nextPanel = panel;

            // Top: the player's name and the room, then watching, a new table and a rated one; in portrait the name
            // and room take a row, the two tables' buttons another, and watching a row of its own below them.
            var top = UiKit.Area(body, "Top", 0, 1, 1, 1);
            top.Pivot = new Vector2(0.5f, 1);
            var who = new Node("Who", top);
            ui.Row(who, gapFactor: 0.8f);
            var open = new Node("Open", top);
            ui.Row(open, gapFactor: 0.8f);
            var nameArea = new Node("Name", who);
            UiKit.Flex(nameArea, 1f);
            lobby.inputFieldMultiPlayerP = ui.Text(nameArea, "inputFieldMultiPlayerP", "", TextRole.Button, Theme.Ink, HorizontalAlign.Left);
            lobby.inputFieldMultiPlayerP.RichText = false;
            var roomNode = new Node("myDropdown_stanze", who);
            UiKit.Flex(roomNode);
            var rooms = StyledDropdown(roomNode);
            lobby.myDropdown_stanze = rooms;
            // Both watch buttons capture this variable, which is filled only near the end, once
            // the watcher's view exists. A press before that does nothing.
            Online.WatchableMatches? watchable = null;
            var watchTwo = ui.Button(new Node("WatchMatches", open), "watch_matches_btn", "watch_matches", ButtonStyle.Secondary, () => watchable?.Open());
            // The button sits in a holder node, and it is the holder that the row shares its width
            // among; hence the parent here and below.
            UiKit.Flex(watchTwo.Node.Parent!);
            var create = ui.Button(new Node("NewTable", open), "new_table_btn", "lobby_new_table", ButtonStyle.Primary, () => lobby.crea_tavolo());
            UiKit.Flex(create.Node.Parent!);
            var rated = ui.Button(new Node("NewRatedTable", open), "new_rated_table_btn", "rated", ButtonStyle.Primary, () => lobby.crea_tavolo_classificato());
            UiKit.Flex(rated.Node.Parent!);
            lobby.rated_table_button = rated;
            // Gives the three labels one common text size, so that the longest does not end up
            // smaller than its neighbours.
            ui.SameSize(top, TextRole.Button, [watchTwo, create, rated]);

            // Bottom: back to the profile, the two matches against the computer.
            var bottom = UiKit.Area(body, "Bottom", 0, 0, 1, 0);
            bottom.Pivot = new Vector2(0.5f, 0);
            ui.Row(bottom, gapFactor: 0.8f);
            // The three buttons of this row call one lobby method and differ only in the name
            // passed, so that string decides what happens. Renaming a button's node alone changes
            // nothing there.
            var back = ui.Button(new Node("BackButton", bottom), "BackButton", "menu_profile", ButtonStyle.Secondary, () => lobby.alza_dal_tavolo_se_seduto("BackButton"));
            var two = ui.Button(new Node("Singleplayer", bottom), "Singleplayer_btn", "menu_play_2", ButtonStyle.Secondary, () => lobby.alza_dal_tavolo_se_seduto("Singleplayer_btn"));
            var four = ui.Button(new Node("Doubleplayer", bottom), "Doubleplayer_btn", "menu_play_4", ButtonStyle.Secondary, () => lobby.alza_dal_tavolo_se_seduto("Doubleplayer_btn"));
            foreach (var b in new[] { back, two, four }) UiKit.Flex(b.Node.Parent!);
            ui.SameSize(bottom, TextRole.Button, [back, two, four]);

            // A tall window has no room for it in the top rows: there it has a row of its own under them.
            var watchRow = UiKit.Area(body, "WatchMatchesRow", 0, 1, 1, 1);
            watchRow.Pivot = new Vector2(0.5f, 1);
            // Acts just like the button in the top row; the resize callback shows one of the two.
            ui.Button(watchRow, "watch_matches_btn_row", "watch_matches", ButtonStyle.Secondary, () => watchable?.Open()).Node.Stretch();

            // The tables, after the rules of a table the player opens (at the head of the list, so that a large
            // text size leaves the list its room) and the note of an empty room.
            var listArea = UiKit.Fill(body, "Tables");
            var scroll = ScrollArea.Create(listArea, "Scroll");
            ui.Column(scroll.Content, gapFactor: 0.8f);
            var rulesRow = OnlineRulesRows(scroll.Content, "new_table_rules", players: 4, across: LobbyRulesAcross);
            // The height asks the same LobbyRulesAcross as the layout, with the same metrics, so
            // the two agree after any resize.
            ui.Height(rulesRow, m => OnlineRulesHeight(m, LobbyRulesAcross(m)));
            // The tables share this node with the rules and the empty note, its first two
            // children. Code that counts or clears the children must leave those two alone.
            lobby.panel_tavoli_da_gioco_content = scroll.Content;
            var empty = new Node("emptyNote", scroll.Content);
            ui.Height(empty, m => m.Body * 3);
            ui.Phrase(empty, "Text", "lobby_empty", TextRole.Body, Theme.InkMuted);
            lobby.emptyNote = empty;
            // With ButtonHeight 40 and Gap 10, a wide window has a top of 40 and its list starts
            // at -50. A narrow landscape one has a top of 85 and a list from -95. In portrait the
            // watch row runs from -90 to -130 and the list starts at -140.
            ui.OnResize(m =>
            {
                // A narrow window stacks the two halves of the top row as a tall one does.
                bool stacked = m.Portrait || m.Width < NarrowLobby;
                float topH = stacked ? 2 * m.ButtonHeight + m.Gap * 0.5f : m.ButtonHeight;
                top.SizeDelta = new Vector2(0, topH);
                if (stacked)
                {
                    // Stacked, one half hangs from the top edge and the other stands on the bottom
                    // edge, each a button high; the half gap in topH is what parts them.
                    who.SetAnchors(new Vector2(0, 1), Vector2.One);
                    who.SetOffsets(new Vector2(0, -m.ButtonHeight), Vector2.Zero);
                    open.SetAnchors(Vector2.Zero, new Vector2(1, 0));
                    open.SetOffsets(Vector2.Zero, new Vector2(0, m.ButtonHeight));
                }
                else
                {
                    // Name and room take two fifths of the row, the three buttons the rest.
                    who.SetAnchors(Vector2.Zero, new Vector2(0.4f, 1));
                    who.SetOffsets(Vector2.Zero, new Vector2(-m.Gap * 0.4f, 0));
                    open.SetAnchors(new Vector2(0.4f, 0), Vector2.One);
                    open.SetOffsets(new Vector2(m.Gap * 0.4f, 0), Vector2.Zero);
                }
                bottom.SizeDelta = new Vector2(0, m.ButtonHeight);
                // Exactly one watch button shows. This asks for portrait, not for stacked: a
                // narrow landscape window keeps the button in its row.
                watchTwo.Node.Parent!.SetActive(!m.Portrait);
                watchRow.SetActive(m.Portrait);
                watchRow.SizeDelta = new Vector2(0, m.ButtonHeight);
                watchRow.AnchoredPosition = new Vector2(0, -topH - m.Gap * 0.5f);
                listArea.OffsetMax = new Vector2(0, m.Portrait ? -topH - m.ButtonHeight - m.Gap * 1.5f : -topH - m.Gap);
                // The bottom row and a gap stay free under the list in every layout.
                listArea.OffsetMin = new Vector2(0, m.ButtonHeight + m.Gap);
                scroll.WheelStep = m.ButtonHeight * 2;
            });
            lobby.MakeTable = (parent, number) => TableObject(parent, number);
            // Made after the scroll in the same area, so it covers the tables when shown. It must
            // exist before BuildWatchMatches, which takes it.
            lobby.watchPanel = WatchPanelObject(listArea);
            watchable = BuildWatchMatches(lobby.watchPanel);
            lobby.panel_info_player = InfoPanel(panel, lobby);
        }

        /// <summary>A table card: its number and state on top, the four chairs below in order 1 to 4.</summary>
        private TableView TableObject(Node parent, string number)
        {
            var table = new Node(number, parent);
            // The title line, the chairs and a gap below them. With Body 16, ButtonHeight 40 and
            // Gap 10 the card is 161.2 high, and the chairs get 116 of it.
            ui.Height(table, m => m.Body * 2.2f + m.ButtonHeight * 2.9f + m.Gap);
            var surface = ui.Panel(table, "Surface", Theme.PanelSunken, shadow: false);
            surface.BlocksHits = false;
            var head = UiKit.Area(table, "Head", 0, 1, 1, 1);
            head.Pivot = new Vector2(0.5f, 1);
            var title = ui.Text(head, "Title", number, TextRole.Button, Theme.Ink, HorizontalAlign.Left);
            var state = ui.Text(head, "State", "", TextRole.Small, Theme.InkMuted, HorizontalAlign.Right);
            var watchHolder = UiKit.Area(head, "WatchHolder", 0.4f, 0.1f, 0.6f, 0.9f);
            // Has no action yet: the button leaves here through TableView.Watch for its user to
            // wire up.
            var watch = ui.Button(watchHolder, "watch_btn", "lobby_watch", ButtonStyle.Secondary, null, role: TextRole.Small);
            // The holder stays active and only the button is hidden, so showing the button is
            // enough to bring it up.
            watchHolder.SetActive(true);
            watch.Node.SetActive(false);
            var chairsRow = UiKit.Fill(table, "Chairs");
            ui.Row(chairsRow, gapFactor: 0.6f);
            var chairs = new Button[4];
            var pictures = new Image[4];
            // Seats are numbered from 1 and the arrays from 0, so chairs[0] and pictures[0] belong
            // to seat1.
            for (int c = 0; c < 4; c++)
            {
                var holder = new Node("seat" + (c + 1), chairsRow);
                UiKit.Flex(holder);
                // The node starts with the name TableRecord gives to an empty chair, not with a
                // fixed one like its holder's.
                var chairNode = UiKit.Fill(holder, TableRecord.EmptyChair(c + 1));
                var bg = chairNode.AddComponent<Image>();
                bg.Color = Theme.Secondary;
                var button = chairNode.AddComponent<Button>();
                button.TargetGraphic = bg;
                // chairNode is declared inside the loop, so each listener keeps its own chair. The
                // node itself is passed on, not a seat number.
                button.OnClick.AddListener(() => UiKit.Click(chairNode));
                // Child 0 the points, child 1 the name (the order the lobby writes them in).
                var points = ui.Text(chairNode, "Points", "", TextRole.Small, Theme.GoldDark);
                var name = ui.Text(chairNode, "Name", "", TextRole.Body, Theme.Ink);
                name.RichText = true;
                name.WordWrap = false;
                // Made after the two texts so that they keep their places as children 0 and 1.
                var pic = new Node("Picture", chairNode);
                pic.AnchorMin = pic.AnchorMax = new Vector2(0.5f, 1);
                pic.Pivot = new Vector2(0.5f, 1);
                var img = pic.AddComponent<Image>();
                img.PreserveAspect = true;
                img.BlocksHits = false;
                img.Picture = GamePictures.EmptyChair(128);
                // The picture hangs from the top while the texts are stacked up from the bottom.
                // With Small 14, Body 16, ButtonHeight 40 and Gap 10 the name ends 40.6 above the
                // bottom. The 60-high picture ends 65 below the top, so in the 116 of the chairs'
                // row they do not meet.
                ui.OnResize(m =>
                {
                    bg.CornerRadius = m.Corner;
                    float ph = m.ButtonHeight * 1.5f;
                    pic.SizeDelta = new Vector2(ph, ph);
                    pic.AnchoredPosition = new Vector2(0, -m.Gap * 0.5f);
                    name.Node.AnchorMin = new Vector2(0, 0); name.Node.AnchorMax = new Vector2(1, 0);
                    name.Node.OffsetMin = new Vector2(m.Gap * 0.4f, m.Small * 1.3f); name.Node.OffsetMax = new Vector2(-m.Gap * 0.4f, m.Small * 1.3f + m.Body * 1.4f);
                    points.Node.AnchorMin = new Vector2(0, 0); points.Node.AnchorMax = new Vector2(1, 0);
                    points.Node.OffsetMin = new Vector2(0, m.Gap * 0.2f); points.Node.OffsetMax = new Vector2(0, m.Gap * 0.2f + m.Small * 1.3f);
                });
                chairs[c] = button;
                pictures[c] = img;
            }
            ui.OnResize(m =>
            {
                surface.CornerRadius = m.Corner;
                float headH = m.Body * 2.2f;
                // A negative width is taken off the parent's: the head is one Padding narrower
                // than the card, half on each side.
                head.SizeDelta = new Vector2(-m.Padding, headH);
                head.AnchoredPosition = Vector2.Zero;
                chairsRow.OffsetMax = new Vector2(-m.Gap, -headH);
                chairsRow.OffsetMin = new Vector2(m.Gap, m.Gap);
            });
            // Hands out the live nodes, so whoever holds the view changes the card by writing to
            // them.
            return new TableView { Node = table, Chairs = chairs, Pictures = pictures, Title = title, State = state, Surface = surface, Watch = watch };
        }

        /// <summary>The dialog of another player's name: block or unblock him, report him with a reason.</summary>
        private void BuildPlayerActions() => PlayerActionsScreen.Build(root, ui);

        /// <summary>The watcher's view, over the list of tables and hidden until a table is watched.</summary>
        private Online.WatchPanel WatchPanelObject(Node listArea)
        {
            // Fills the list's area in bands given as fractions: title from 0.86 up, information
            // from 0.62, cards from 0.3, and the last plays from 0.12. The stop button has the
            // lower right corner.
            var node = UiKit.Fill(listArea, "WatchPanel");
            var surface = ui.Panel(node, "Surface", Theme.PanelSunken, shadow: false);
            var panel = node.AddComponent<Online.WatchPanel>();
            var head = UiKit.Area(node, "Head", 0, 0.86f, 1, 1);
            panel.title = ui.Text(head, "Title", "", TextRole.Button, Theme.Ink, HorizontalAlign.Left);
            var info = UiKit.Area(node, "Info", 0, 0.62f, 1, 0.86f);
            panel.info = ui.Text(info, "Text", "", TextRole.Small, Theme.Ink, HorizontalAlign.Left);
            var cards = UiKit.Area(node, "TableCards", 0, 0.3f, 1, 0.62f);
            ui.Row(cards, gapFactor: 0.5f);
            panel.cardsRow = cards;
            var plays = UiKit.Area(node, "Plays", 0, 0.12f, 0.7f, 0.3f);
            panel.plays = ui.Text(plays, "Text", "", TextRole.Small, Theme.InkMuted, HorizontalAlign.Left);
            var stopHolder = UiKit.Area(node, "Stop", 0.7f, 0.02f, 1, 0.12f);
            ui.Button(stopHolder, "watch_stop_btn", "watch_stop", ButtonStyle.Primary, panel.StopWatching);
            // Makes one card of the row from its code, which also names the node.
            panel.MakeCard = (parent, code) =>
            {
                var holder = new Node(code, parent);
                UiKit.Flex(holder);
                var img = holder.AddComponent<Image>();
                img.PreserveAspect = true;
                img.BlocksHits = false;
                // The face is drawn for the host's app, so a parent without a host gets a holder
                // with no picture; it still takes its share of the row.
                img.Picture = parent.Host is { } host ? CardLook.Face(AppHooks.For(host), 0, Cards.CardCode.ToIndex(code), 160, 260) : null;
                return holder;
            };
            ui.OnResize(m =>
            {
                surface.CornerRadius = m.Corner;
                // Only the sides are padded. Each Y offset is written back as it was, which leaves
                // the bands where their fractions put them.
                foreach (var n in new[] { head, info, cards, plays, stopHolder })
                {
                    n.OffsetMin = new Vector2(m.Padding, n.OffsetMin.Y);
                    n.OffsetMax = new Vector2(-m.Padding, n.OffsetMax.Y);
                }
            });
            // Hidden until watching starts, or it would cover the tables.
            node.SetActive(false);
            return panel;
        }

        /// <summary>The lobby's information panel: child 0 and 1 texts, child 2 its close button.</summary>
        private Node InfoPanel(Node lobby, multiplayerPanel_script script)
        {
            var info = new Node("panel_info_player", lobby);
            // Both anchors on the centre point: the size comes from SizeDelta alone and does not
            // stretch with the lobby.
            info.AnchorMin = info.AnchorMax = new Vector2(0.5f, 0.5f);
            var first = ui.Text(info, "Text0", "", TextRole.Button, Theme.Ink);
            var second = ui.Text(info, "Text1", "", TextRole.Body, Theme.InkMuted);
            // Both texts show what they are given as plain characters.
            first.RichText = second.RichText = false;
            var close = ui.RoundButton(info, "Close", "×", ButtonStyle.Secondary, () => info.SetActive(false));
            close.Node.AnchorMin = close.Node.AnchorMax = new Vector2(1, 1);
            // Child 3: block or report the player of the chair (shown only for another player's chair).
            var actions = ui.Button(info, "btn_player_actions", "player_block_report", ButtonStyle.Ghost, script.OpenPlayerActions, role: TextRole.Small);
            actions.Node.AnchorMin = new Vector2(0.02f, 0.02f);
            actions.Node.AnchorMax = new Vector2(0.34f, 0.3f);
            actions.Node.OffsetMin = actions.Node.OffsetMax = Vector2.Zero;
            // Starts hidden, to be turned on for a chair it applies to.
            actions.Node.SetActive(false);
            // The background and the tap are components of the panel node itself, so they do not
            // shift the numbered children. A new child belongs after the existing four.
            var surface = info.AddComponent<Image>();
            surface.Color = Theme.Panel;
            // A tap anywhere on it puts it away, as its close button does.
            var tap = info.AddComponent<Button>();
            tap.TargetGraphic = surface;
            // Without this the whole box would brighten under the pointer as a button does.
            tap.HoverLighten = 0;
            tap.OnClick.AddListener(() => info.SetActive(false));
            ui.OnResize(m =>
            {
                // Whichever is smaller of 80 per cent of the window and 80 per cent of Basis: with
                // a width of 500 and Basis 600 the box is 400 wide, at 1600 it is 480.
                info.SizeDelta = new Vector2(MathF.Min(m.Width * 0.8f, m.Basis * 0.8f), m.ButtonHeight * 3.2f);
                surface.CornerRadius = m.Corner;
                surface.ShadowColor = Theme.Shadow;
                surface.ShadowSize = m.Corner * 1.4f;
                // The first text stops at 0.86 of the width to leave the corner to the close
                // button; the second, lower down, may run to 0.9.
                first.Node.AnchorMin = new Vector2(0.1f, 0.5f); first.Node.AnchorMax = new Vector2(0.86f, 0.92f);
                second.Node.AnchorMin = new Vector2(0.1f, 0.1f); second.Node.AnchorMax = new Vector2(0.9f, 0.5f);
                first.Node.OffsetMin = first.Node.OffsetMax = second.Node.OffsetMin = second.Node.OffsetMax = Vector2.Zero;
                // With ButtonHeight 40 the close button is 32 across and set 22.4 in from the top
                // right corner both ways.
                float b = m.ButtonHeight * 0.8f;
                close.Node.SizeDelta = new Vector2(b, b);
                close.Node.AnchoredPosition = new Vector2(-b * 0.7f, -b * 0.7f);
            });
            info.SetActive(false);
            return info;
        }
    }
}
