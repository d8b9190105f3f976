/*
 * Builds the nodes of the profile picture area, the picture chooser and the avatar creator, and
 * joins them to the scripts that act on clicks. Build is the entry point: it makes the picture
 * area, calls BuildChooser and BuildCreator, and hands their Picked and Confirmed callbacks to the
 * ProfilePictureScript it returns, so a chosen file and a composed avatar both arrive there. The
 * node trees are made once; sizes are set in OnResize callbacks from the current metrics, and two
 * FollowText callbacks refit the round frame and the preview to the space they really have.
 * Chooser rows are the exception: ChooserItem makes them on demand through the script's
 * itemTemplate.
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
/// The design of the profile picture: the round frame with the player's picture and its two buttons (choose a
/// picture, create an avatar), the in-app file chooser and the avatar creator with its four rows of arrows over
/// a preview of the stacked layers.
/// </summary>
public static class ProfilePictureScreen
{
    /// <summary>
    /// Builds the picture area into <paramref name="area"/> (a node of the profile panel) and the chooser and creator
    /// overlays under <paramref name="root"/>.
    /// </summary>
    public static ProfilePictureScript Build(Node area, Node root, UiKit ui)
    {
        // Added before any widget is made, because the buttons and overlays below are named by
        // phrase keys. A kit without a localizer skips this step.
        if (ui.Localizer is { } l) SocialPhrases.AddTo(l);
        var script = area.AddComponent<ProfilePictureScript>();
        var frame = UiKit.Area(area, "avatar_frame", 0, 0, 1, 1);
        var ring = new Node("ring", frame);
        // Both anchors sit on one point, so SizeDelta is the ring's whole size and the ring stays
        // centred in the frame.
        ring.AnchorMin = ring.AnchorMax = new(0.5f, 0.5f);
        var ringImg = ring.AddComponent<Image>();
        ringImg.Color = Theme.PanelSunken;
        ringImg.BorderColor = Theme.Gold;
        var holder = UiKit.Fill(ring, "holder");
        var pic = new Node("avatar", holder);
        pic.AnchorMin = pic.AnchorMax = new(0.5f, 0.5f);
        var avatar = pic.AddComponent<Image>();
        // The anonymous picture fills the frame until the script, which gets this image below,
        // puts another in its place.
        avatar.Picture = GamePictures.AnonymousUser(256);
        avatar.PreserveAspect = true;
        avatar.BlocksHits = false;
        script.avatar = avatar;
        var buttons = UiKit.Area(area, "Buttons", 0, 0, 1, 0);
        // The gap factor 0.6 is used again in buttonsH in the resize callback; change both
        // together or the frame will no longer start right above the buttons.
        ui.Column(buttons, gapFactor: 0.6f);
        var pick = new Node("btn_pick_row", buttons);
        ui.Height(pick, m => m.ButtonHeight);
        ui.Button(pick, "btn_pick_image", "picture_choose", ButtonStyle.Secondary, () => script.PickImage());
        var make = new Node("btn_avatar_row", buttons);
        ui.Height(make, m => m.ButtonHeight);
        ui.Button(make, "btn_avatar_creator", "picture_avatar", ButtonStyle.Secondary, () => script.OpenCreator());
        var noteArea = UiKit.Area(area, "Note", 0, 0, 1, 0);
        script.note = ui.Text(noteArea, "Text", "", TextRole.Small, Theme.InkMuted);
        ui.OnResize(m =>
        {
            // From the bottom up: the note line, the two buttons, the frame over the rest, so that the note never
            // runs into the buttons however short the area is.
            float noteH = m.Small * 1.8f, buttonsH = 2 * m.ButtonHeight + m.Gap * 0.6f;
            // The note and the buttons are anchored to the bottom edge, so their offsets are
            // heights measured up from it. With a button height of 50, a gap of 10 and small text
            // of 15, the note takes 0 to 27, the buttons 27 to 133, and the frame starts at 143.
            noteArea.OffsetMin = Vector2.Zero; noteArea.OffsetMax = new(0, noteH);
            buttons.OffsetMin = new(0, noteH); buttons.OffsetMax = new(0, noteH + buttonsH);
            frame.OffsetMin = new(0, noteH + buttonsH + m.Gap); frame.OffsetMax = Vector2.Zero;
            float d = MathF.Min(frame.Size.X, frame.Size.Y);
            // Before the frame has a size, a share of the basis stands in; the FollowText callback
            // below corrects the ring once the real size is known.
            if (d <= 0) d = m.Basis * 0.3f;
            ring.SizeDelta = new(d, d);
            ringImg.CornerRadius = d / 2;
            ringImg.BorderWidth = MathF.Max(2, d * 0.025f);
            // A 6% inset on each side leaves 88% of the ring, the same share the picture gets
            // below: a ring of 200 has insets of 12 and a picture of 176.
            holder.OffsetMin = new(d * 0.06f, d * 0.06f);
            holder.OffsetMax = new(-d * 0.06f, -d * 0.06f);
            pic.SizeDelta = new(d * 0.88f, d * 0.88f);
        });
        // Refits the ring when the frame's size changes outside a resize callback. Nothing is
        // touched while the frame has no size or the difference is half a pixel or less, so
        // repeated calls do no needless layout work.
        frame.AddComponent<FollowText>().Apply = () =>
        {
            float d = MathF.Min(frame.Size.X, frame.Size.Y);
            if (d > 0 && MathF.Abs(ring.SizeDelta.X - d) > 0.5f)
            {
                ring.SizeDelta = new(d, d);
                ringImg.CornerRadius = d / 2;
                holder.OffsetMin = new(d * 0.06f, d * 0.06f);
                holder.OffsetMax = new(-d * 0.06f, -d * 0.06f);
                // The picture is refitted only after the holder's new offsets are set, since its
                // size is taken from its parent.
                if (avatar.Picture is not null) CanvasExtensions.SizeToParent(avatar, 0);
            }
        };

        var chooser = BuildChooser(root, ui);
        // The component is certain to be there because BuildChooser adds it to the panel it
        // returns; the same holds for the creator below.
        chooser.GetComponent<PictureChooserScript>()!.Picked = script.OnPicked;
        var creator = BuildCreator(root, ui);
        creator.GetComponent<avatar_creator_script>()!.Confirmed = script.OnComposed;
        script.chooser = chooser;
        script.creator = creator;
        // Put on the root, not on the picture area, and looked up first, so building again under
        // the same root keeps one component.
        script.saver = root.GetComponent<PictureSaving>() ?? root.AddComponent<PictureSaving>();
        return script;
    }

    // ------------------------------------------------------------------ chooser

    public static Node BuildChooser(Node root, UiKit ui)
    {
        // The width is capped by the basis so the panel does not stretch across a wide window: at
        // 1000 by 600 with a basis of 600 it is 720 wide, not 920, and 528 high.
        var panel = ui.Overlay(root, "picture_chooser", "chooser_title",
            m => new Vector2(MathF.Min(m.Width * 0.92f, m.Basis * 1.2f), m.Height * 0.88f), out var body);
        var script = panel.AddComponent<PictureChooserScript>();
        var places = UiKit.Area(body, "Places", 0, 1, 1, 1);
        ui.Row(places, gapFactor: 0.6f);
        // The places are read once, while building. Each turn of the loop has its own path, so
        // each button opens its own folder; the key serves as both node name and phrase key.
        foreach (var (key, path) in PictureChooser.Places())
        {
            var b = ui.Button(places, "place_" + key, key, ButtonStyle.Secondary, () => script.Open(path));
            UiKit.Flex(b.Node);
        }
        var up = ui.Button(places, "btn_up", "chooser_up", ButtonStyle.Ghost, () => script.Up());
        UiKit.Flex(up.Node, 0.6f);
        var pathArea = UiKit.Area(body, "Path", 0, 1, 1, 1);
        script.pathLabel = ui.Text(pathArea, "Text", "", TextRole.Small, Theme.InkMuted, HorizontalAlign.Left);
        // The strip is only one line high, so a long path is cut with an ellipsis instead of
        // wrapping into the list.
        script.pathLabel.WordWrap = false;
        script.pathLabel.Ellipsis = true;
        var listBg = UiKit.Area(body, "ListArea", 0, 0, 1, 1);
        ui.Panel(listBg, "Surface", Theme.PanelSunken, shadow: false);
        var scroll = ScrollArea.Create(listBg, "Scroll");
        var col = ui.Column(scroll.Content, gapFactor: 0.3f);
        script.contentPanel = scroll.Content;
        // An empty folder is said plainly over the list, in the list's own muted ink.
        var empty = UiKit.Area(listBg, "Empty", 0.05f, 0.3f, 0.95f, 0.7f);
        ui.Phrase(empty, "Text", "chooser_nothing", TextRole.Body, Theme.InkMuted);
        empty.SetActive(false);
        script.emptyNote = empty;
        var msg = UiKit.Area(body, "Message", 0, 0, 1, 0);
        script.message = ui.Text(msg, "Text", "", TextRole.Body, Theme.Accent);
        script.message.Bold = true;
        ui.OnResize(m =>
        {
            // Offsets from the top edge are negative. With a button height of 50, a gap of 10,
            // small text of 15 and body text of 20, the places end at -50, the path runs from -60
            // to -84, the list starts at -94, and the message keeps 44 at the bottom.
            float b = m.ButtonHeight, g = m.Gap, msgH = m.Body * 2.2f;
            places.OffsetMin = new(0, -b); places.OffsetMax = Vector2.Zero;
            pathArea.OffsetMin = new(g, -b - g - m.Small * 1.6f); pathArea.OffsetMax = new(-g, -b - g);
            listBg.OffsetMin = new(0, msgH); listBg.OffsetMax = new(0, -b - g * 2 - m.Small * 1.6f);
            scroll.Node.OffsetMin = new(g, g); scroll.Node.OffsetMax = new(-g, -g);
            msg.OffsetMin = Vector2.Zero; msg.OffsetMax = new(0, msgH);
            scroll.WheelStep = b * 2;
        });
        // The kit is captured here, so the script can make a row from just a parent and an entry.
        script.itemTemplate = (parent, entry) => ChooserItem(parent, ui, entry);
        return panel;
    }

    private static Node ChooserItem(Node parent, UiKit ui, ChooserEntry entry)
    {
        // The metrics are read once and no resize callback is registered, so a row keeps its sizes
        // until it is built again. The button gets no click listener here; that is left to the
        // caller.
        var m = ui.Metrics;
        var item = new Node(entry.Name, parent);
        float h = MathF.Max(Theme.MinButtonHeight, m.ButtonHeight * 0.85f);
        item.AddComponent<LayoutElement>().PreferredHeight = h;
        item.SizeDelta = new(0, h);
        var bg = item.AddComponent<Image>();
        bg.Color = Theme.Panel;
        bg.CornerRadius = m.Corner * 0.7f;
        item.AddComponent<Button>().TargetGraphic = bg;
        // A mark for the kind of entry: a gold tab for a folder, the accent for a picture, grey for anything else.
        var icon = new Node("Icon", item);
        icon.AnchorMin = icon.AnchorMax = new(0, 0.5f);
        // A picture's mark is the square its thumbnail fills once decoded.
        bool picture = !entry.IsFolder && PictureChooser.LooksLikePicture(entry.Name);
        // For a row 50 high the mark is 25 by 19 for a folder, 40 by 40 for a picture and 18 by 23
        // for the rest. All are centred at 25, inside the 50 that the name leaves free on the
        // left.
        icon.SizeDelta = entry.IsFolder ? new(h * 0.5f, h * 0.38f) : picture ? new(h * 0.8f, h * 0.8f) : new(h * 0.36f, h * 0.46f);
        icon.AnchoredPosition = new(h * 0.5f, 0);
        var iconImg = icon.AddComponent<Image>();
        iconImg.Color = entry.IsFolder ? Theme.Gold : picture ? Theme.PanelEdge : Theme.InkMuted.WithAlpha(120);
        iconImg.CornerRadius = h * 0.06f;
        iconImg.BlocksHits = false;
        var name = UiKit.Area(item, "Name", 0, 0, 1, 1);
        name.OffsetMin = new(h, 0); name.OffsetMax = new(-m.Gap, 0);
        var label = ui.Text(name, "Text", entry.Name + (entry.IsFolder ? "/" : ""), TextRole.Body,
            PictureChooser.LooksLikePicture(entry.Name) || entry.IsFolder ? Theme.Ink : Theme.InkMuted, HorizontalAlign.Left);
        // File names are shown letter for letter, so characters that look like markup do not
        // change the label.
        label.RichText = false;
        label.WordWrap = false;
        label.Ellipsis = true;
        return item;
    }

    // ------------------------------------------------------------------ avatar creator

    public static Node BuildCreator(Node root, UiKit ui)
    {
        var panel = ui.Overlay(root, "avatar_creator", "avatar_title",
            m => new Vector2(MathF.Min(m.Width * 0.94f, m.Basis * 1.25f), MathF.Min(m.Height * 0.92f, m.Portrait ? m.Basis * 1.5f : m.Basis * 0.86f)), out var body);
        var script = panel.AddComponent<avatar_creator_script>();
        var preview = new Node("Preview", body);
        var controls = new Node("Controls", body);
        ui.OnResize(m =>
        {
            // Both branches set all the anchors and offsets, because turning the screen would
            // otherwise leave values of the other layout behind.
            if (m.Portrait)
            {
                preview.AnchorMin = new(0, 0.5f); preview.AnchorMax = Vector2.One;
                controls.AnchorMin = Vector2.Zero; controls.AnchorMax = new(1, 0.5f);
                preview.OffsetMin = new(0, m.Gap); preview.OffsetMax = Vector2.Zero;
                controls.OffsetMin = Vector2.Zero; controls.OffsetMax = Vector2.Zero;
            }
            else
            {
                // The preview ends at 48% and the controls start at 50%, which leaves a 2% gutter
                // between them.
                preview.AnchorMin = Vector2.Zero; preview.AnchorMax = new(0.48f, 1);
                controls.AnchorMin = new(0.5f, 0); controls.AnchorMax = Vector2.One;
                preview.OffsetMin = preview.OffsetMax = controls.OffsetMin = controls.OffsetMax = Vector2.Zero;
            }
        });
        var disc = new Node("Image_backdrop", preview);
        disc.AnchorMin = disc.AnchorMax = new(0.5f, 0.5f);
        var discImg = disc.AddComponent<Image>();
        discImg.Color = new Color(214, 228, 236);
        discImg.BorderColor = Theme.Gold;
        var layers = new List<Node>();
        Image Layer(string name)
        {
            var n = UiKit.Fill(disc, name);
            layers.Add(n);
            var img = n.AddComponent<Image>();
            img.PreserveAspect = true;
            img.BlocksHits = false;
            return img;
        }
        // The order of these calls is the order of the layers in the stack, from the body up to
        // the face.
        script.body_img = Layer("Image_body");
        script.hair_img = Layer("Image_hair");
        script.kit_img = Layer("Image_kit");
        script.face_img = Layer("Image_face");
        preview.AddComponent<FollowText>().Apply = () =>
        {
            float d = MathF.Min(preview.Size.X, preview.Size.Y) * 0.96f;
            // Waits until the preview has a size and ignores changes under half a pixel. A preview
            // of 500 by 400 gives a square of 384.
            if (d <= 0 || MathF.Abs(disc.SizeDelta.X - d) < 0.5f) return;
            disc.SizeDelta = new(d, d);
            // A rounded square: the portrait's shoulders reach its lower edge.
            discImg.CornerRadius = d * 0.12f;
            discImg.BorderWidth = MathF.Max(2, d * 0.02f);
            foreach (var n in layers)
            {
                // Each layer is inset by the border's width, so the artwork stays within the gold
                // edge.
                n.OffsetMin = new(discImg.BorderWidth, discImg.BorderWidth);
                n.OffsetMax = new(-discImg.BorderWidth, -discImg.BorderWidth);
            }
        };

        // The rows stand in the middle of their half, and scroll when a large text size makes them taller than it.
        var controlsScroll = ScrollArea.Create(controls, "ControlsScroll");
        var controlsArea = controlsScroll.Node;
        var rows = controlsScroll.Content;
        var column = ui.Column(rows, gapFactor: 0.8f, align: ChildAlignment.MiddleCenter);
        // The content is never shorter than the view, which gives the column room to centre its
        // rows. Rows needing 300 in a view of 400 give 400 and stand in the middle; rows needing
        // 520 give 520 and scroll.
        controlsScroll.ContentHeight = () => MathF.Max(column.PreferredMainSize(), controlsArea.Size.Y);
        ui.OnResize(m => controlsScroll.WheelStep = m.ButtonHeight * 2);
        var buttons = new List<Button>();
        void Row(string name, string key, Action left, Action right)
        {
            var row = ui.RowNode(rows, "row_" + name, m => m.ButtonHeight * 1.05f, gapFactor: 0.6f);
            var l = ui.RoundButton(row, "btn_left_" + name, "‹", ButtonStyle.Secondary, left);
            var labelNode = new Node("Label", row);
            ui.Phrase(labelNode, "Text", key, TextRole.Button, Theme.Ink);
            var r = ui.RoundButton(row, "btn_right_" + name, "›", ButtonStyle.Secondary, right);
            ui.OnResize(m =>
            {
                foreach (var b in new[] { l, r })
                {
                    // An existing layout element is reused, so later resizes do not add a second
                    // one. The fixed width equals the row's height, and the label takes the rest.
                    var le = b.Node.GetComponent<LayoutElement>() ?? b.Node.AddComponent<LayoutElement>();
                    le.PreferredWidth = m.ButtonHeight * 1.05f;
                    le.FlexibleWidth = 0;
                }
            });
            UiKit.Flex(labelNode);
            buttons.Add(l); buttons.Add(r);
        }
        Row("body", "avatar_body", script.select_left_body, script.select_right_body);
        Row("hair", "avatar_hair", script.select_left_hair, script.select_right_hair);
        Row("kit", "avatar_kit", script.select_left_kit, script.select_right_kit);
        Row("face", "avatar_face", script.select_left_face, script.select_right_face);
        // The confirm button is part of the scrolled column, so it can still be reached when the
        // rows outgrow the view.
        var okRow = new Node("row_ok", rows);
        ui.Height(okRow, m => m.ButtonHeight * 1.15f);
        ui.Button(okRow, "btn_ok_merge", "avatar_ok", ButtonStyle.Primary, script.ok_mrge_click);
        return panel;
    }
}

/// <summary>Where a new profile picture is saved from while the profile panel itself is closed.</summary>
public sealed class PictureSaving : Component
{
}
