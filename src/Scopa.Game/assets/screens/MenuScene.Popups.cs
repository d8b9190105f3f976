/*
 * Builds the menu's popup panels as node trees in code: the local results list, the gift popup
 * with its coins, the notification warning and the first-run slides. Each Build method opens an
 * overlay under the shared root, fills the body handed back and stores the panel in view.
 * Positions inside a parent are fixed fractions, while heights that follow the text size are set
 * in OnResize callbacks. Behaviour lives in components added to the panels, which receive their
 * nodes and callbacks here. SlidesPresentation holds just the slide position and draws through the
 * Show action that BuildSlides gives it.
 */
using System.Numerics;
using Scopa.Engine.Layout;
using Scopa.Engine.Localization;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;
using Scopa.Game.Services;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

public static partial class MenuScene
{
    private sealed partial class Builder
    {
        // ------------------------------------------------------------------ local results

        private void BuildResults()
        {
            var panel = ui.Overlay(root, "scorepanel", "menu_results", Large, out var body);
            view.scorepanel = panel;

            var buttons = UiKit.Area(body, "Buttons", 0, 0, 1, 0);
            var listArea = UiKit.Fill(body, "List");
            // Buttons is anchored to the bottom edge with no height of its own, so its top offset
            // is its whole height. The list's lower edge is raised by that height and a gap: with
            // a ButtonHeight of 60 and a Gap of 10 the list starts 70 above the foot.
            ui.OnResize(m =>
            {
                buttons.OffsetMax = new Vector2(0, m.ButtonHeight);
                listArea.OffsetMin = new Vector2(0, m.ButtonHeight + m.Gap);
            });
            ui.Row(buttons, gapFactor: 1);

            var scroll = ScrollArea.Create(listArea, "Scroll");
            var content = scroll.Content;
            var col = ui.Column(content, gapFactor: 0.6f);
            var empty = UiKit.Area(listArea, "Empty", 0, 0.3f, 1, 0.7f);
            ui.Phrase(empty, "Text", "results_empty", TextRole.Body, Theme.InkMuted);

            var script = panel.AddComponent<Content_score_script>();
            script.contentPanel = content;
            script.emptyText = empty;
            script.Panel_hs_score = view.HSpanel;
            script.rowTemplate = parent => ResultRow(parent);

            var hs = ui.Button(buttons, "btn_hs", "menu_high_scores", ButtonStyle.Secondary, () =>
            {
                // Looks the high-score panel up again if it was still null when this popup was
                // built, so the button works whichever of the two panels is built first.
                script.Panel_hs_score ??= view.HSpanel;
                script.on_hs_btn_click();
            });
            var del = ui.Button(buttons, "btn_delete_score", "results_delete", ButtonStyle.Ghost, script.delete_score);
            var replay = ui.Button(buttons, "btn_replay", "results_replay", ButtonStyle.Primary, () => OpenReplay(onlineOnly: false));
            UiKit.Flex(hs.Node); UiKit.Flex(del.Node); UiKit.Flex(replay.Node);
        }

        /// <summary>The replay of the newest kept match (the newest online one from the online results).</summary>
        private void OpenReplay(bool onlineOnly)
        {
            // Without a host on the root there is nothing to open the replay in, and the click
            // does nothing.
            if (root.Host is { } host) History.ReplayRequest.Open(host, null, History.ReplayRequest.Opening, onlineOnly);
        }

        /// <summary>One result row: the own side at the left, the points in the middle, the other side at the right.</summary>
        private Image_score_script ResultRow(Node parent)
        {
            var row = new Node("Image_score", parent);
            var le = row.AddComponent<LayoutElement>();
            // The row's own sizes come from the metrics at the moment it is made. No OnResize is
            // registered for them here, so a row keeps its height and font limits until it is made
            // again.
            var m0 = ui.Metrics;
            le.PreferredHeight = RowHeight(m0);
            row.SizeDelta = new Vector2(0, le.PreferredHeight);
            var bg = row.AddComponent<Image>();
            bg.Color = Theme.PanelSunken;
            bg.BlocksHits = false;
            bg.CornerRadius = m0.Corner * 0.7f;

            var s = row.AddComponent<Image_score_script>();
            // Without a localizer the own side is called "Tu", and the two time-out texts keep the
            // defaults the script already holds.
            s.youText = ui.Localizer?.Get("results_you") ?? "Tu";
            s.timeOutYou = ui.Localizer?.Get("timeout_you") ?? s.timeOutYou;
            s.timeOutOther = ui.Localizer?.Get("timeout_other") ?? s.timeOutOther;

            float body = m0.Body, small = m0.Small;
            // Makes one text cell from fractions of the row. The given size is the upper limit:
            // longer text shrinks towards Theme.MinTextSize instead of wrapping, and rich text is
            // off so that markup typed into a player's name shows as plain characters.
            Label Cell(string name, float x0, float x1, float y0, float y1, float size, Color colour, HorizontalAlign align, bool bold = false)
            {
                var n = UiKit.Area(row, name, x0, y0, x1, y1);
                var l = n.AddComponent<Label>();
                l.FontSize = size; l.AutoSize = true; l.AutoSizeMin = Theme.MinTextSize; l.AutoSizeMax = size;
                l.Color = colour; l.HorizontalAlign = align; l.VerticalAlign = VerticalAlign.Middle; l.Bold = bold;
                l.RichText = false; l.WordWrap = false;
                return l;
            }

            // Names: two-player (one each side) and four-player (two each side).
            s._myname = Cell("_myname", 0.09f, 0.4f, 0.3f, 1, body, Theme.Ink, HorizontalAlign.Left, true).Node;
            s._enemyname = Cell("_enemyname", 0.6f, 0.91f, 0.3f, 1, body, Theme.Ink, HorizontalAlign.Right, true).Node;
            // The four-player names share the space of the two-player ones: _sudname and _nordname
            // split the height that _myname fills alone. Showing both sets at once would print
            // them over each other.
            s._sudname = Cell("_sudname", 0.09f, 0.4f, 0.62f, 1, body, Theme.Ink, HorizontalAlign.Left, true).Node;
            s._nordname = Cell("_nordname", 0.09f, 0.4f, 0.3f, 0.66f, small, Theme.InkMuted, HorizontalAlign.Left).Node;
            s._estname = Cell("_estname", 0.6f, 0.91f, 0.62f, 1, body, Theme.Ink, HorizontalAlign.Right, true).Node;
            s._ovestname = Cell("_ovestname", 0.6f, 0.91f, 0.3f, 0.66f, small, Theme.InkMuted, HorizontalAlign.Right).Node;
            s.myPointsText = Cell("my_points", 0.4f, 0.48f, 0.3f, 1, m0.Title * 0.8f, Theme.Ink, HorizontalAlign.Right, true).Node;
            Cell("dash", 0.48f, 0.52f, 0.3f, 1, m0.Title * 0.8f, Theme.InkMuted, HorizontalAlign.Center).Text = "–";
            s.enemyPointsText = Cell("enemy_points", 0.52f, 0.6f, 0.3f, 1, m0.Title * 0.8f, Theme.Ink, HorizontalAlign.Left, true).Node;
            s.dateText = Cell("dateText", 0.09f, 0.91f, 0, 0.32f, small, Theme.InkMuted, HorizontalAlign.Center).Node;
            // The replay of the row's match, where it can be replayed (hidden until the row says so).
            var replayArea = UiKit.Area(row, "replay_area", 0.8f, 0.03f, 0.91f, 0.36f);
            // The handler is bound to this row's own script, so the button replays the match that
            // script was filled with.
            ui.Button(replayArea, "btn_row_replay", "results_replay_row", ButtonStyle.Secondary, s.Replay, role: TextRole.Small);
            s.replayButton = replayArea;
            replayArea.SetActive(false);

            // Winner marks and hourglasses at the two ends.
            s.myscoreLabel = Mark(row, "myscoreLabel", 0.01f, MenuPictures.WinMark(), m0);
            s.enemyscorelabel = Mark(row, "enemyscorelabel", 0.92f, MenuPictures.WinMark(), m0);
            s.clessidra_sud_nord = Mark(row, "clessidra_sud_nord", 0.01f, MenuPictures.Hourglass(), m0, low: true);
            s.clessidra_est_ovest = Mark(row, "clessidra_est_ovest", 0.92f, MenuPictures.Hourglass(), m0, low: true);
            s.myscoreLabel.SetActive(false);
            s.enemyscorelabel.SetActive(false);
            s.clessidra_sud_nord.SetActive(false);
            s.clessidra_est_ovest.SetActive(false);
            return s;
        }

        /// <summary>
        /// Takes the larger of two needs, the buttons' and the text's. With a ButtonHeight of 60, a
        /// Body of 24 gives max(90, 81.6) = 90, while a Body of 30 gives max(90, 102) = 102, so
        /// large text makes the row grow.
        /// </summary>
        private static float RowHeight(UiMetrics m) => MathF.Max(m.ButtonHeight * 1.5f, m.Body * 3.4f);

        /// <summary>
        /// A mark's area is 0.07 of the row wide, so x0 of 0.01 ends at 0.08 and 0.92 ends at 0.99,
        /// both clear of the names between 0.09 and 0.91. With low set it sits lower, for the
        /// hourglass; the two heights overlap between 0.35 and 0.5.
        /// </summary>
        private static Node Mark(Node row, string name, float x0, Picture picture, UiMetrics m, bool low = false)
        {
            var n = UiKit.Area(row, name, x0, low ? 0.05f : 0.35f, x0 + 0.07f, low ? 0.5f : 0.95f);
            var img = n.AddComponent<Image>();
            img.Picture = picture;
            img.PreserveAspect = true;
            img.BlocksHits = false;
            return n;
        }

        // ------------------------------------------------------------------ coins

        private void BuildCoinsPopups()
        {
            // Falling coins behind the gift popup.
            var falling = UiKit.Fill(root, "monete_cadenti");
            var fx = falling.AddComponent<monete_script>();
            fx.coin = MenuPictures.Coin(96);
            falling.SetActive(false);
            view.monete_cadenti = falling;

            var gift = ui.Overlay(root, "panel_popup_momete_quotidiane", "gift_title", Small, out var giftBody, closeButton: false);
            // An alpha of 90 out of 255 leaves the scrim about a third opaque, so the coins
            // falling behind it stay visible.
            if (gift.GetComponent<Image>() is { } scrim) scrim.Color = new Color(10, 20, 14, 90);
            var coin = UiKit.Area(giftBody, "Coin", 0.35f, 0.45f, 0.65f, 1);
            var coinImg = coin.AddComponent<Image>();
            coinImg.Picture = MenuPictures.Coin(192);
            coinImg.PreserveAspect = true;
            var giftText = UiKit.Area(giftBody, "Text", 0, 0, 1, 0.45f);
            ui.Phrase(giftText, "Text", "gift_body", TextRole.Body, Theme.Ink);
            view.panel_popup_momete_quotidiane = gift;

            view.Panel_popup_interstit_reward = BuildRewardOffer();
        }

        // ------------------------------------------------------------------ notifications warning

        private void BuildWarning()
        {
            // The overlay's own close and the "later" button run the same exit_btn_warning_avviso,
            // so both ways of declining have the same effect.
            var panel = ui.Overlay(root, "warning_notifications", "warn_title", Small, out var body, onClose: Call(n => n.exit_btn_warning_avviso()));
            var text = UiKit.Area(body, "Text", 0, 0, 1, 1);
            ui.Phrase(text, "Text", "warn_body", TextRole.Body, Theme.Ink);
            var buttons = UiKit.Area(body, "Buttons", 0, 0, 1, 0);
            var row = UiKit.Fill(buttons, "Row");
            ui.Row(row);
            var later = ui.Button(row, "exit_btn_warning_avviso", "warn_close", ButtonStyle.Secondary, Call(n => n.exit_btn_warning_avviso()));
            var accept = ui.Button(row, "grant_permission_notification", "warn_accept", ButtonStyle.Primary, Call(n => n.grant_permission_notification()));
            UiKit.Flex(later.Node); UiKit.Flex(accept.Node);
            // The buttons along the foot, the text in all the room above them.
            ui.OnResize(m =>
            {
                buttons.OffsetMax = new Vector2(0, m.ButtonHeight);
                text.OffsetMin = new Vector2(0, m.ButtonHeight + m.Gap);
            });
            view.warning_notifications = panel;
        }

        // ------------------------------------------------------------------ first-run presentation

        private void BuildSlides()
        {
            var panel = ui.Overlay(root, "Slides_presentazione", "slide1_title", Medium, out var body, closeButton: false);
            // At 235 out of 255 the scrim hides nearly all of the menu behind the slides.
            if (panel.GetComponent<Image>() is { } scrim) scrim.Color = new Color(8, 26, 16, 235);
            // The overlay's own title shows the current slide's title.
            var title = panel.Find("Card/Title")!.GetComponent<LocalizedLabel>()!;

            var picture = UiKit.Area(body, "Picture", 0.3f, 0.56f, 0.7f, 1);
            var pic = picture.AddComponent<Image>();
            pic.PreserveAspect = true;
            var text = UiKit.Area(body, "Text", 0, 0, 1, 0.56f);
            var bodyText = ui.Phrase(text, "Text", "slide1_body", TextRole.Body, Theme.Ink);
            var bodyBinding = bodyText.Node.GetComponent<LocalizedLabel>()!;

            var dots = UiKit.Area(body, "Dots", 0.3f, 0, 0.7f, 0);
            var dotImages = new List<Image>();
            for (int i = 0; i < SlideCount; i++)
            {
                // Both anchors are the same point, so the dot's size comes from SizeDelta alone.
                // The points are the middles of equal shares: for four slides 0.125, 0.375, 0.625
                // and 0.875.
                var d = UiKit.Area(dots, "dot" + i, (i + 0.5f) / SlideCount, 0.5f, (i + 0.5f) / SlideCount, 0.5f);
                var img = d.AddComponent<Image>();
                dotImages.Add(img);
                // A radius of half the side makes the square a circle. d and img are declared
                // inside the loop, so each callback resizes its own dot.
                ui.OnResize(m => { d.SizeDelta = new Vector2(m.Gap, m.Gap); img.CornerRadius = m.Gap / 2; });
            }

            var buttons = UiKit.Area(body, "Buttons", 0, 0, 1, 0);
            var row = UiKit.Fill(buttons, "Row");
            ui.Row(row);
            // Both buttons start without a handler, because theirs need the slides component that
            // is added further down.
            var skip = ui.Button(row, "btn_skip", "slides_skip", ButtonStyle.Ghost, null);
            var next = ui.Button(row, "btn_next", "slides_next", ButtonStyle.Primary, null);
            UiKit.Flex(skip.Node); UiKit.Flex(next.Node);
            // From the foot up: the buttons, the dots, then the text in the room left under the picture, so a large
            // text size never pushes one into another.
            ui.OnResize(m =>
            {
                // With a ButtonHeight of 60 and a Gap of 10, the buttons fill 0 to 60, the dots 65
                // to 85, and the text starts at 90.
                buttons.OffsetMax = new Vector2(0, m.ButtonHeight);
                dots.OffsetMin = new Vector2(0, m.ButtonHeight + m.Gap * 0.5f);
                dots.OffsetMax = new Vector2(0, m.ButtonHeight + m.Gap * 2.5f);
                text.OffsetMin = new Vector2(0, m.ButtonHeight + m.Gap * 3);
            });

            var slides = panel.AddComponent<SlidesPresentation>();
            // The index counts from 0 but the phrase keys from 1, so index 0 shows slide1_title
            // and slide1_body. On the last slide, index 3 of 4, the next button reads slides_start
            // and the skip button is hidden, as both would do the same there.
            slides.Show = index =>
            {
                title.Key = $"slide{index + 1}_title";
                bodyBinding.Key = $"slide{index + 1}_body";
                pic.Picture = MenuPictures.Slide(index);
                for (int i = 0; i < dotImages.Count; i++) dotImages[i].Color = i == index ? Theme.Accent : Theme.PanelEdge;
                if (next.Node.GetComponentInChildren<LocalizedLabel>(true) is { } nextText) nextText.Key = index == SlideCount - 1 ? "slides_start" : "slides_next";
                skip.Node.SetActive(index < SlideCount - 1);
            };
            // Must be set before the buttons are used: while Count is 0, Next returns false at
            // once and the first click would end the presentation.
            slides.Count = SlideCount;
            // Next returns false only on the last slide, so that click finishes the presentation
            // just as skip does.
            next.OnClick.AddListener(() => { if (!slides.Next()) M.finita_presentazione(); });
            skip.OnClick.AddListener(() => M.finita_presentazione());
            // Draws the first slide explicitly, since an OnEnable that ran before Show was
            // assigned would have called the empty default.
            slides.Show(0);
            view.Slides_presentazione = panel;
        }

        /// <summary>
        /// Sets the number of dots, the component's Count and the test for the last slide. Raising
        /// it also calls for a slideN_title and slideN_body phrase and a MenuPictures.Slide picture
        /// for each added slide.
        /// </summary>
        private const int SlideCount = 4;
    }
}

/// <summary>Steps through the first-run slides.</summary>
public sealed class SlidesPresentation : Component
{
    /// <summary>
    /// Starts as an empty action, so OnEnable and Next can call it without a null check before the
    /// owner assigns one.
    /// </summary>
    public Action<int> Show { get; set; } = _ => { };
    public int Count { get; set; }
    /// <summary>
    /// Counts from 0 and changes only through Next and OnEnable, so the owner cannot jump to a
    /// slide by setting it.
    /// </summary>
    public int Index { get; private set; }

    /// <summary>Goes to the next slide; false when the last one was showing.</summary>
    public bool Next()
    {
        // With a Count of 4, an Index of 2 moves to 3 and returns true; at 3 the test 4 >= 4
        // holds, and Index stays where it is without a redraw.
        if (Index + 1 >= Count) return false;
        Index++;
        Show(Index);
        return true;
    }

    /// <summary>
    /// Every time the component is enabled the slides start over from the first one, wherever they
    /// were left.
    /// </summary>
    protected override void OnEnable()
    {
        Index = 0;
        Show(0);
    }
}
