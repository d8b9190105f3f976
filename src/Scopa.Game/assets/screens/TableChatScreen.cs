/*
 * Builds the card for typing a chat line at the table and keeps it beside the quick lines. Build
 * creates the preview, the emoji buttons, the entry and the send button, and wires their events to
 * chatpanel_script, which holds the typed line's logic. It also adds ChatPanelPlacement to the
 * table, with a closure that computes the layout. From then on the placement component copies the
 * open state of the quick lines in LateUpdate and calls the closure when the window size or the
 * quick lines' rectangle has changed.
 */
using System.Numerics;
using Scopa.Engine.Localization;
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
/// The design of the table chat's typed line: beside the column of quick lines, a card with the preview of the
/// line, a row of emoji buttons, and the entry with its send button. It opens and closes with the quick lines.
/// </summary>
public static class TableChatScreen
{
    public static Node Build(Node table, GameManager gm)
    {
        var localizer = table.Host?.Services.TryGet<Localizer>();
        if (localizer is not null) SocialPhrases.AddTo(localizer);
        // Without a localizer the English text of the phrase table is used, and a key missing
        // there makes First throw. The results are read once, while building.
        string Phrase(string key) => localizer?.Get(key) ?? SocialPhrases.All.First(p => p.Key == key).English;
        var panel = new Node("chatpanel", table);
        panel.AnchorMin = panel.AnchorMax = Vector2.Zero;
        panel.Pivot = Vector2.Zero;
        var bg = panel.AddComponent<Image>();
        bg.Color = Theme.Panel;
        bg.ShadowColor = Theme.Shadow;
        var script = panel.AddComponent<chatpanel_script>();
        script.game = gm;

        var preview = new Node("preview", panel);
        var previewLabel = preview.AddComponent<Label>();
        previewLabel.Color = Theme.Ink;
        previewLabel.Sprites = ChatEmoji.Sprites;
        previewLabel.VerticalAlign = VerticalAlign.Middle;
        previewLabel.AutoSize = true;
        previewLabel.AutoSizeMin = 14;
        previewLabel.BlocksHits = false;
        script.preview = previewLabel;

        var emoji = new Node("emoji", panel);
        var emojiButtons = new List<Node>();
        for (int i = 0; i < ChatEmoji.Count; i++)
        {
            // A for loop has one variable shared by its closures. Without this copy, every button
            // would pass the final count instead of its own index.
            int index = i;
            var b = new Node("emoji_" + i, emoji);
            b.AnchorMin = b.AnchorMax = Vector2.Zero;
            b.Pivot = Vector2.Zero;
            var img = b.AddComponent<Image>();
            img.Picture = ChatEmoji.Sprites[i].Picture;
            img.PreserveAspect = true;
            var button = b.AddComponent<Button>();
            button.TargetGraphic = img;
            button.OnClick.AddListener(() => script.aggiungi_emojoi(index));
            emojiButtons.Add(b);
        }

        var entry = new Node("inputfield_tmp", panel);
        var field = entry.AddComponent<TextField>();
        field.CharacterLimit = ChatText.MaxLength;
        field.CaretColor = Theme.Accent;
        // Submitting from the field and clicking the send button end in the same method, so the
        // two ways of sending can't drift apart.
        field.OnSubmit.AddListener(_ => script.send_button());
        field.Placeholder = Phrase("chat_hint");
        script.inputfield_tmp = field;

        var send = new Node("send_button", panel);
        var sendImg = send.AddComponent<Image>();
        sendImg.Color = Theme.Accent;
        var sendButton = send.AddComponent<Button>();
        sendButton.TargetGraphic = sendImg;
        sendButton.OnClick.AddListener(script.send_button);
        var sendText = new Node("label", send).Stretch();
        var sendLabel = sendText.AddComponent<Label>();
        sendLabel.Text = Phrase("chat_send");
        sendLabel.Color = Theme.InkOnAccent;
        sendLabel.Bold = true;
        sendLabel.HorizontalAlign = HorizontalAlign.Center;
        sendLabel.VerticalAlign = VerticalAlign.Middle;
        sendLabel.AutoSize = true;
        sendLabel.AutoSizeMin = 14;
        sendLabel.WordWrap = false;
        sendLabel.BlocksHits = false;

        // Sits on the table and not on the panel, because it has to go on running while the panel
        // is inactive in order to open it.
        var follow = table.AddComponent<ChatPanelPlacement>();
        follow.panel = panel;
        follow.quick = gm.chat_panel;
        follow.Apply = (screen, quickRect) =>
        {
            // At a height of 1080, m is 13, row is 67 and font is 26. The width is 810 if that
            // much remains to the right of the quick lines, otherwise what remains less the
            // margin.
            float H = screen.Y, W = screen.X;
            float m = MathF.Max(6, MathF.Round(H * 0.012f));
            float row = Math.Clamp(MathF.Round(H * 0.062f), 40, 130);
            float font = MathF.Max(14, MathF.Round(H * 0.024f));
            float x = quickRect.X + quickRect.Width + m;
            float w = MathF.Min(W - x - m, MathF.Max(420, H * 0.75f));
            // Its three rows share the height up to the table's top edge when a large text size leaves less.
            float roomUp = H - gm.carte_in_terra_tavolo.ScreenRect.Y - quickRect.Y;
            // Margins stay as they are and the rows give way. At 1080 the card wants 253; with 172
            // of room, row becomes (172 - 52) / 3 = 40 and font 25. A row never goes below 30,
            // even if the card then exceeds the room.
            if (roomUp > 0 && row * 3 + m * 4 > roomUp)
            {
                row = MathF.Max(30, (roomUp - m * 4) / 3);
                font = MathF.Max(14, MathF.Min(font, MathF.Round(row / 1.6f)));
            }
            // Three rows with a margin below, above and between them. From the bottom they are the
            // entry at m, the emoji at 2m + row and the preview at 3m + 2 rows.
            float h = row * 3 + m * 4;
            panel.SizeDelta = new Vector2(w, h);
            panel.AnchoredPosition = new Vector2(x, quickRect.Y);
            bg.CornerRadius = m * 1.5f;
            bg.ShadowSize = m;
            void Put(Node n, float px, float py, float pw, float ph)
            {
                n.AnchorMin = n.AnchorMax = Vector2.Zero;
                n.Pivot = Vector2.Zero;
                n.AnchoredPosition = new Vector2(px, py);
                n.SizeDelta = new Vector2(pw, ph);
            }
            Put(preview, m * 1.5f, m * 3 + row * 2, w - m * 3, row);
            previewLabel.FontSize = font;
            previewLabel.AutoSizeMax = font;
            Put(emoji, m, m * 2 + row, w - m * 2, row);
            // The emoji cells are squares, limited by the row's height or by an equal share of its
            // width, whichever is smaller. Pictures fill 90% of a cell, which leaves the space
            // between neighbours.
            float e = MathF.Min(row, (w - m * 2) / ChatEmoji.Count);
            for (int i = 0; i < emojiButtons.Count; i++) Put(emojiButtons[i], i * e, (row - e) / 2, e * 0.9f, e * 0.9f);
            float sendW = MathF.Max(row * 1.4f, font * 4);
            // The three margins taken off are the left one, the one before the send button and the
            // right one.
            Put(entry, m, m, w - sendW - m * 3, row);
            field.FontSize = font;
            field.Background.CornerRadius = m;
            Put(send, w - sendW - m, m, sendW, row);
            sendImg.CornerRadius = row / 2;
            sendLabel.FontSize = font;
            sendLabel.AutoSizeMax = font;
        };
        panel.SetActive(false);
        // A chat line given in the app's options gets a ChatAtStart component; a null or empty one
        // adds nothing.
        if (table.Host?.Services.TryGet<AppOptions>()?.Chat is { Length: > 0 } line)
        {
            var say = table.AddComponent<ChatAtStart>();
            say.game = gm;
            say.line = line;
        }
        return panel;
    }
}

/// <summary>Shows the typed-line card with the quick lines and keeps it beside them as the window changes.</summary>
public sealed class ChatPanelPlacement : Component
{
    public Node? panel, quick;
    public Action<Vector2, Rect>? Apply;
    /// <summary>
    /// The window size and rectangle of the last layout, compared in LateUpdate to skip needless
    /// work.
    /// </summary>
    private Vector2 _screen;
    private Rect _quick;

    protected override void LateUpdate()
    {
        if (panel is null || quick is null) return;
        bool open = quick.ActiveSelf;
        if (panel.ActiveSelf != open) panel.SetActive(open);
        // A closed panel is not laid out, and the remembered values stay. Changes made meanwhile
        // are noticed on the next opening.
        if (!open) return;
        var rect = new Rect(quick.AnchoredPosition.X, quick.AnchoredPosition.Y, quick.SizeDelta.X, quick.SizeDelta.Y);
        if (Host.ScreenSize == _screen && rect == _quick) return;
        _screen = Host.ScreenSize;
        _quick = rect;
        Apply?.Invoke(_screen, rect);
    }
}
