/*
 * Lays out the messaging panel and hands its parts to the components that run it. Build makes the
 * overlay, then the conversation, then the player list, because the list's component needs the
 * finished conversation. Rows and balloons are not built up front: the components receive factory
 * functions that create one under a given parent. Sizes come from the kit's metrics. The fixed
 * parts recompute theirs in OnResize handlers, while rows and balloons take the metrics as they
 * are at creation. The badge for the menu button is built separately and shares no state with the
 * panel.
 */
using System.Numerics;
using Scopa.Engine.Layout;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets.Art;
using Scopa.Game.Assets.Phrases;
using Scopa.Game.Social;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

/// <summary>
/// The design of the messages panel of the menu: the player list at one side (above in portrait), the open
/// conversation at the other with the partner's picture and name, the balloons, the entry with its send button and
/// the clear button; and the unread badge of the menu's messages button.
/// </summary>
public static class MessagesScreen
{
    /// <summary>Builds the panel (hidden) under <paramref name="root"/> and returns its overlay node.</summary>
    public static Node Build(Node root, UiKit ui)
    {
        // Must come first: the input's hint is read from the localizer once during the build, so
        // its phrase has to exist by then.
        if (ui.Localizer is { } l) SocialPhrases.AddTo(l);
        var panel = ui.Overlay(root, "Message_panel", "menu_messages",
            m => new Vector2(MathF.Min(m.Width * 0.96f, m.Basis * 1.6f), m.Height * 0.94f), out var body);
        var list = new Node("Players", body);
        var talk = new Node("Conversation", body);
        ui.OnResize(m =>
        {
            // The two halves meet at one anchor line and each steps back from it. In portrait both
            // give half a gap, so one gap lies between them; side by side both give three
            // quarters, so one and a half.
            if (m.Portrait)
            {
                Place(list, new(0, 0.68f), Vector2.One, new(0, m.Gap * 0.5f), Vector2.Zero);
                Place(talk, Vector2.Zero, new(1, 0.68f), Vector2.Zero, new(0, -m.Gap * 0.5f));
            }
            else
            {
                Place(list, Vector2.Zero, new(0.34f, 1), Vector2.Zero, new(-m.Gap * 0.75f, 0));
                Place(talk, new(0.34f, 0), Vector2.One, new(m.Gap * 0.75f, 0), Vector2.Zero);
            }
        });

        var conversation = BuildConversation(talk, ui);
        // The component sits on the overlay node itself, and BuildList fills in its remaining
        // fields.
        var script = panel.AddComponent<MessagesListScript>();
        script.conversation = conversation;
        BuildList(list, ui, script);
        // A tap on a player of the friends list in messages mode opens the conversation here.
        if (root.Host is { } host) host.Device().OpenConversation = item =>
        {
            // The panel may be hidden when the tap comes, so it is shown before the conversation
            // starts. An item without a name label gives a partner with an empty name.
            UiKit.Show(panel);
            conversation.startReading(new Partner(item._user?.Text ?? "", item._userid, item._user_sql_id));
        };
        return panel;
    }

    /// <summary>
    /// Offsets are measured from the anchors, so a positive minimum and a negative maximum both
    /// move the edge inwards.
    /// </summary>
    private static void Place(Node n, Vector2 min, Vector2 max, Vector2 offMin, Vector2 offMax)
    {
        n.AnchorMin = min; n.AnchorMax = max; n.OffsetMin = offMin; n.OffsetMax = offMax;
    }

    private static void BuildList(Node list, UiKit ui, MessagesListScript script)
    {
        ui.Panel(list, "Surface", Theme.PanelSunken, shadow: false);
        // Both vertical anchors are at the top edge, so the heading has no height until the resize
        // handler gives it some.
        var head = UiKit.Area(list, "Heading", 0, 1, 1, 1);
        ui.Phrase(head, "Text", "messages_players", TextRole.Body, Theme.InkMuted).Bold = true;
        var area = ScrollArea.Create(list, "Scroll");
        var col = ui.Column(area.Content, gapFactor: 0.5f);
        ui.OnResize(m =>
        {
            // The heading hangs 1.8 body sizes down from the top, and the scroll area starts at
            // that same depth. Change both together or they overlap.
            head.OffsetMin = new(m.Padding * 0.5f, -m.Body * 1.8f);
            head.OffsetMax = new(-m.Padding * 0.5f, 0);
            area.Node.OffsetMin = new(m.Gap, m.Gap);
            area.Node.OffsetMax = new(-m.Gap, -m.Body * 1.8f);
            col.Padding = new Padding(0, 0, 0, m.Gap);
            area.WheelStep = m.ButtonHeight;
        });
        var note = UiKit.Area(list, "Note", 0.05f, 0.3f, 0.95f, 0.7f);
        script.warning = ui.Text(note, "Text", "", TextRole.Body, Theme.InkMuted);
        script.contentPanel = area.Content;
        // The closure carries the kit, so the list's component can make rows without knowing about
        // styles or metrics.
        script.itemTemplate = (parent, player) => Item(parent, ui, player);
    }

    /// <summary>One player of the list: picture, name, points and the unread badge (the item's second child).</summary>
    private static (Node, Label, Image) Item(Node parent, UiKit ui, ListedPlayer player)
    {
        // The row's node is named after the player's server id.
        var item = new Node(player.ServerId, parent);
        var m = ui.Metrics;
        float h = m.ButtonHeight * 1.2f;
        var le = item.AddComponent<LayoutElement>();
        le.PreferredHeight = h;
        item.SizeDelta = new(0, h);
        var bg = item.AddComponent<Image>();
        bg.Color = Theme.Panel;
        bg.CornerRadius = m.Corner;
        // The whole row is the button, which is why the badge and the picture below let hits
        // through to it.
        item.AddComponent<Button>().TargetGraphic = bg;

        var badge = new Node("badge", item);
        badge.AnchorMin = badge.AnchorMax = new(1, 0.5f);
        badge.SizeDelta = new(h * 0.5f, h * 0.5f);
        // With a row 100 high the badge is 50 wide and centred 40 from the right edge, so it
        // covers 15 to 65. The name and points stop 80 short of that edge and never run under it.
        badge.AnchoredPosition = new(-h * 0.4f, 0);
        var badgeImg = badge.AddComponent<Image>();
        badgeImg.Color = Theme.Accent;
        badgeImg.CornerRadius = h * 0.25f;
        badgeImg.BlocksHits = false;
        var count = ui.Text(badge, "nr_msg_toRead", "0", TextRole.Small, Theme.InkOnAccent);
        count.Bold = true;
        badge.SetActive(false);

        var pic = new Node("avatar", item);
        pic.AnchorMin = pic.AnchorMax = new(0, 0.5f);
        pic.SizeDelta = new(h * 0.78f, h * 0.78f);
        // For the same row the picture covers 11 to 89 from the left, and the texts start at 100.
        pic.AnchoredPosition = new(h * 0.5f, 0);
        var avatar = pic.AddComponent<Image>();
        avatar.Picture = GamePictures.AnonymousUser(96);
        avatar.PreserveAspect = true;
        avatar.BlocksHits = false;

        var name = UiKit.Area(item, "name", 0, 0.42f, 1, 1);
        name.OffsetMin = new(h, 0); name.OffsetMax = new(-h * 0.8f, -m.Gap * 0.3f);
        var nameLabel = ui.Text(name, "Text", player.Name, TextRole.Body, Theme.Ink, HorizontalAlign.Left);
        // A name is text chosen by a player, so it is drawn as written and not read as markup.
        nameLabel.RichText = false;
        nameLabel.Bold = true;
        nameLabel.WordWrap = false;
        nameLabel.Ellipsis = true;
        var points = UiKit.Area(item, "punti", 0, 0, 1, 0.42f);
        points.OffsetMin = new(h, m.Gap * 0.3f); points.OffsetMax = new(-h * 0.8f, 0);
        // "120 points", as the friends and search lists say it; a row without points shows nothing there.
        string pointsText = player.Points.Length == 0 ? ""
            : (ui.Localizer?.Get("friends_points") ?? "{0}").Replace("{0}", player.Points, StringComparison.Ordinal);
        // Without a localizer the pattern falls back to the bare placeholder, so the points appear
        // as a number with no word beside them.
        var pointsLabel = ui.Text(points, "Text", pointsText, TextRole.Small, Theme.InkMuted, HorizontalAlign.Left);
        pointsLabel.RichText = false;
        // The badge is the item's second child, as the list expects.
        badge.SiblingIndex = 1;
        return (item, count, avatar);
    }

    private static content_messages_script BuildConversation(Node talk, UiKit ui)
    {
        var host = new Node("MessagesPanel", talk).Stretch();
        // Created before the controls, since their click handlers capture it.
        var script = host.AddComponent<content_messages_script>();
        ui.Panel(host, "Surface", Theme.PanelSunken, shadow: false);

        var head = new Node("Head", host);
        head.AnchorMin = new(0, 1); head.AnchorMax = Vector2.One; head.Pivot = new(0.5f, 1);
        var pic = new Node("avatar", head);
        pic.AnchorMin = pic.AnchorMax = new(0, 0.5f);
        var avatar = pic.AddComponent<Image>();
        avatar.PreserveAspect = true;
        script.avatar = avatar;
        // Kept by the component as well as shown at once, so the header has a picture before a
        // partner is chosen.
        script.anonymous_user = GamePictures.AnonymousUser(128);
        avatar.Picture = script.anonymous_user;
        var nameArea = UiKit.Area(head, "label_name", 0, 0, 1, 1);
        script.label_name = ui.Text(nameArea, "Text", "", TextRole.Title, Theme.Ink, HorizontalAlign.Left);
        script.label_name.WordWrap = false;
        script.label_name.Ellipsis = true;
        // The partner's name leads to the block and report dialog.
        var actionsArea = UiKit.Area(head, "PlayerActionsArea", 1, 0, 1, 1);
        // The partner's id and name are read at the click, not at build time, so the dialog opens
        // for whoever is shown then. The dots are passed as literal text, not as a phrase key.
        ui.Button(actionsArea, "btn_player_actions", "•••", ButtonStyle.Secondary,
            () => PlayerActions.OpenFor(host.Host, script.partner_push_id, script.user_name), literal: true, role: TextRole.Body);
        var clearArea = UiKit.Area(head, "ClearArea", 1, 0, 1, 1);
        ui.Button(clearArea, "btn_cancella", "messages_clear", ButtonStyle.Secondary, () => script.cancell_button_clicked());

        var area = ScrollArea.Create(host, "Balloons");
        var col = ui.Column(area.Content, gapFactor: 0.6f);
        script.scroll_rect = area;
        script.contentPanel = area.Content;
        var empty = UiKit.Area(host, "Empty", 0.1f, 0.35f, 0.9f, 0.65f);
        script.empty_note = ui.Phrase(empty, "Text", "messages_empty", TextRole.Body, Theme.InkMuted);
        script.empty_note.Node.SetActive(false);

        var entry = new Node("Entry", host);
        entry.AnchorMin = Vector2.Zero; entry.AnchorMax = new(1, 0); entry.Pivot = new(0.5f, 0);
        var fieldNode = UiKit.Area(entry, "inputfield", 0, 0, 1, 1);
        var field = fieldNode.AddComponent<TextField>();
        field.CharacterLimit = MessageService.MaxLength;
        field.CaretColor = Theme.Accent;
        // Submitting from the field and pressing the send button take the same path.
        field.OnSubmit.AddListener(_ => script.send_button());
        if (ui.Localizer is { } loc) field.Placeholder = loc.Get("messages_hint");
        script.inputfield = field;
        var sendArea = UiKit.Area(entry, "SendArea", 1, 0, 1, 1);
        ui.Button(sendArea, "send_button", "messages_send", ButtonStyle.Primary, () => script.send_button());
        var warn = new Node("warning", host);
        warn.AnchorMin = Vector2.Zero; warn.AnchorMax = new(1, 0); warn.Pivot = new(0.5f, 0);
        script.warning = ui.Text(warn, "Text", "", TextRole.Small, Theme.Accent, HorizontalAlign.Left);

        script.balloonTemplate = parent => Balloon(parent, ui);
        // These three parts only make sense with a partner, so they are handed over as one group;
        // the hint below, which asks for a choice, is kept apart from them.
        script.withPartner = [head, entry, warn];
        var hint = UiKit.Area(host, "ChooseHint", 0.1f, 0.3f, 0.9f, 0.7f);
        ui.Phrase(hint, "Text", "messages_choose", TextRole.Body, Theme.InkMuted);
        script.choose_hint = hint;
        ui.OnResize(m =>
        {
            // Stacks the parts from both ends, leaving the balloons what remains. With a button
            // height of 40, a gap of 10 and small text of 15, the warning strip is 24 high, the
            // entry runs from 34 to 74 above the bottom and the balloons start at 84. The header
            // is 60 high and the balloons end 80 below the top.
            float b = m.ButtonHeight, g = m.Gap, headH = b * 1.5f;
            head.OffsetMin = new(g, -headH - g); head.OffsetMax = new(-g, -g);
            pic.SizeDelta = new(headH, headH); pic.AnchoredPosition = new(headH / 2, 0);
            nameArea.OffsetMin = new(headH + g * 1.5f, 0);
            // Wide enough for the word as well as the button shape: with a button height of 40 and
            // button text of 20 this is max(88, 100) = 100. The header is then filled from the
            // right: clear button, gap, actions button, gap, name.
            float clearW = MathF.Max(b * 2.2f, m.ButtonText * 5);
            float actionsW = b * 1.2f;
            nameArea.OffsetMax = new(-clearW - actionsW - g * 2, 0);
            // Half the difference between header and button height is taken off above and below,
            // which centres the button at its normal height.
            actionsArea.OffsetMin = new(-clearW - g - actionsW, (headH - b) / 2); actionsArea.OffsetMax = new(-clearW - g, -(headH - b) / 2);
            clearArea.OffsetMin = new(-clearW, (headH - b) / 2); clearArea.OffsetMax = new(0, -(headH - b) / 2);
            float warnH = m.Small * 1.6f;
            entry.OffsetMin = new(g, g + warnH); entry.OffsetMax = new(-g, g + warnH + b);
            warn.OffsetMin = new(g * 1.5f, g * 0.5f); warn.OffsetMax = new(-g, g * 0.5f + warnH);
            float sendW = MathF.Max(b * 2.2f, m.ButtonText * 5);
            fieldNode.OffsetMax = new(-sendW - g, 0);
            sendArea.OffsetMin = new(-sendW, 0);
            field.FontSize = m.Body;
            field.Background.CornerRadius = m.Corner;
            area.Node.OffsetMin = new(g, g * 2 + warnH + b);
            area.Node.OffsetMax = new(-g, -headH - g * 2);
            col.Padding = new Padding(g, g, g, g);
            area.WheelStep = m.Body * 3;
        });
        return script;
    }

    /// <summary>One balloon: a row of the column holding a box (80 % of the row) and the rounded balloon inside it.</summary>
    private static Image_script_message Balloon(Node parent, UiKit ui)
    {
        var m = ui.Metrics;
        var row = new Node("balloon", parent);
        // Only a starting height, about two lines of text.
        row.AddComponent<LayoutElement>().PreferredHeight = m.Body * 2;
        var box = new Node("container", row);
        var bubble = new Node("imaging", box);
        var img = bubble.AddComponent<Image>();
        img.CornerRadius = m.Corner * 1.4f;
        img.ShadowColor = new Color(0, 0, 0, 40);
        img.ShadowSize = m.Corner * 0.6f;
        img.ShadowOffset = new(0, m.Corner * 0.2f);
        var text = ui.Text(bubble, "_message", "", TextRole.Body, Theme.Ink, HorizontalAlign.Left, VerticalAlign.Middle, fit: false);
        float pad = m.Gap * 1.2f;
        text.Node.OffsetMin = new(pad, pad); text.Node.OffsetMax = new(-pad, -pad);
        var script = row.AddComponent<Image_script_message>();
        script.imaging = img;
        script._message = text;
        script.container = box;
        // The same inset the text has inside the balloon, so a balloon must be larger than its
        // text by twice this value in both directions: 24 for a gap of 10.
        script.Pad = pad;
        return script;
    }

    /// <summary>The unread badge on the menu's messages button: a round mark at its top-right corner.</summary>
    public static MessagesBadge Badge(Node button, UiKit ui)
    {
        // Left out of the button's layout, so the anchors and offsets set here decide its place.
        var holder = new Node("messages_badge", button) { IgnoreLayout = true };
        holder.AnchorMin = holder.AnchorMax = new(1, 1);
        var dot = UiKit.Fill(holder, "Dot");
        var img = dot.AddComponent<Image>();
        img.Color = Theme.Accent;
        img.BlocksHits = false;
        img.BorderColor = Theme.Panel;
        var label = ui.Text(dot, "Number", "0", TextRole.Small, Theme.InkOnAccent);
        label.Bold = true;
        ui.OnResize(m =>
        {
            // Never below 26, so the number stays readable on small buttons: a height of 40 gives
            // 26, a height of 60 gives 36.
            float d = MathF.Max(26, m.ButtonHeight * 0.6f);
            holder.SizeDelta = new(d, d);
            // Inside the corner, so it never reaches over the button above.
            holder.AnchoredPosition = new(-d * 0.6f, -d * 0.55f);
            // Half the side turns the square into a circle. Its left edge lies 0.6 + 0.5 = 1.1
            // diameters from the button's right edge, which is the room the words leave below.
            img.CornerRadius = d / 2;
            img.BorderWidth = MathF.Max(1.5f, d * 0.08f);
            // The button's words keep clear of the corner, never under it.
            if (button.Find("Text") is { } words) words.OffsetMax = new(-d * 1.1f, words.OffsetMax.Y);
        });
        var badge = holder.AddComponent<MessagesBadge>();
        badge.number = label;
        return badge;
    }
}
