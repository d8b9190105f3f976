/*
 * Builds the high-score panel and the online-results panel, each an overlay whose script gets a
 * content node, an empty-list text and a row factory. High-score headings and rows take their
 * column edges from HighScoreColumns, so the two line up. Online results reuse ResultRow, the row
 * of the local results. BuildHighScores and BuildOnlineResults return their panel instead of
 * storing it in view.
 */
using System.Numerics;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Game.Lobby;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

// The menu's high-score and online-results panels.
public static partial class MenuScene
{
    private sealed partial class Builder
    {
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
                // The headings hang from the top edge with no height of their own, so a negative
                // lower offset gives them one. With Small at 20 and Gap at 10 they are 36 high and
                // the list starts 41 below the top.
                head.OffsetMin = new Vector2(0, -m.Small * 1.8f);
                listArea.OffsetMax = new Vector2(0, -m.Small * 1.8f - m.Gap * 0.5f);
            });
            var cols = HighScoreColumns(ui.Metrics.Portrait);
            var headings = new List<(string Key, float X0, float X1, HorizontalAlign Align)>
            {
                ("hs_rank", 0, 0.09f, HorizontalAlign.Right), ("hs_name", 0.09f, cols.Score0, HorizontalAlign.Left),
                ("punti", cols.Score0, cols.Score1, HorizontalAlign.Right), ("confirm_age", cols.Score1, cols.Age1, HorizontalAlign.Center),
            };
            // In portrait the age column already reaches the right edge, and the rows put province
            // and country under the name, so those two get no heading.
            if (!ui.Metrics.Portrait)
            {
                // These fractions are repeated in HighScoreRow, and 0.66 is also the landscape
                // Age1; change them together or the headings drift off their values.
                headings.Add(("confirm_province", 0.66f, 0.84f, HorizontalAlign.Left));
                headings.Add(("confirm_country", 0.84f, 1f, HorizontalAlign.Left));
            }
            foreach (var (key, x0, x1, align) in headings)
            {
                // Inset as the rows' cells are, so each heading stands over its values.
                var h = UiKit.Area(head, key, x0, 0, x1, 1);
                ui.OnResize(m =>
                {
                    h.OffsetMin = new Vector2(m.Gap, 0);
                    h.OffsetMax = new Vector2(-m.Gap * 0.5f, 0);
                });
                ui.Phrase(h, "Text", key, TextRole.Small, Theme.InkMuted, align);
            }
            script.contentPanel = ListIn(listArea, "Scroll", "hs_empty", out var empty);
            script.emptyText = empty;
            // Hidden until there is something to report, as is the unreachable text below;
            // otherwise the messages would lie over each other in the same area.
            empty.SetActive(false);
            var unreachable = UiKit.Area(listArea, "Unreachable", 0.05f, 0.25f, 0.95f, 0.75f);
            ui.Phrase(unreachable, "Text", "hs_unreachable", TextRole.Body, Theme.InkMuted);
            script.unreachableText = unreachable;
            unreachable.SetActive(false);
            // Unlike the empty and unreachable texts this one is left active, so the panel starts
            // out showing that it is loading.
            var wait = UiKit.Area(listArea, "wait_banner", 0, 0.25f, 1, 0.75f);
            ui.Phrase(wait, "Text", "hs_loading", TextRole.Body, Theme.InkMuted);
            script.wait_banner = wait;
            script.rowTemplate = HighScoreRow;
            return panel;
        }

        /// <summary>Where the score and age columns of a high-score row end, by the screen's shape.</summary>
        private static (float Score0, float Score1, float Age1) HighScoreColumns(bool portrait) =>
            portrait ? (0.6f, 0.8f, 1f) : (0.42f, 0.56f, 0.66f);

        /// <summary>
        /// Makes a row with blank cells and hands them to its script to be filled. The screen's
        /// shape is read for each row and decides both its height and where the places go.
        /// </summary>
        private Image_HS_script HighScoreRow(Node parent)
        {
            var portrait = ui.Metrics.Portrait;
            // The portrait row is taller, 1.45 against 1.1, because it holds two lines of text.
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
            // Added before the buttons, because the delete button binds to this script's
            // delete_score.
            var script = panel.AddComponent<Content_score_multip_script>();
            // view.HSpanel is read at the click, not now, so the high-score panel may be built
            // after this one.
            BarButton(bar, "btn_hs", "menu_high_scores", ButtonStyle.Secondary, () => UiKit.Show(view.HSpanel));
            BarButton(bar, "btn_delete_score", "results_delete", ButtonStyle.Ghost, script.delete_score);
            BarButton(bar, "btn_replay", "results_replay", ButtonStyle.Primary, () => OpenReplay(onlineOnly: true));
            script.contentPanel = ListIn(rest, "Scroll", "results_multi_empty", out var empty);
            script.emptyText = empty;
            script.rowTemplate = ResultRow;
            return panel;
        }
    }
}
