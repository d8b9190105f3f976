/*
 * Builds the hidden lobby panel that lists matches to watch and returns its WatchableMatches
 * component, which gets the content node, the empty text and a MakeRow callback that turns a match
 * and its watch action into a row.
 */
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

// The lobby's list of two-player matches that may be watched.
public static partial class MenuScene
{
    private sealed partial class Builder
    {
        private Online.WatchableMatches BuildWatchMatches(Online.WatchPanel? watchPanel)
        {
            // Declared ahead of the overlay because the close handler needs the component, which
            // can only be added once the panel exists; until then the handler does nothing.
            Online.WatchableMatches? created = null;
            var panel = ui.Overlay(root, "watch_matches_panel", "watch_matches_title", Large, out var body, onClose: () => created?.Close());
            var list = created = panel.AddComponent<Online.WatchableMatches>();
            list.watchPanel = watchPanel;
            list.content = ListIn(body, "Content_watch_matches", "watch_matches_empty", out var empty);
            list.empty = empty;
            list.MakeRow = (parent, match, watch) =>
            {
                var row = ListRow(parent, "match_" + match.Key);
                var label = UiKit.Area(row, "Names", 0.03f, 0, 0.7f, 1);
                var names = ui.Text(label, "Text", match.Caption, TextRole.Body, Theme.Ink, HorizontalAlign.Left);
                // Keeps markup inside a caption from being interpreted, so it shows as typed.
                names.RichText = false;
                var holder = UiKit.Area(row, "Watch", 0.72f, 0.1f, 0.98f, 0.9f);
                ui.Button(holder, "btn_watch_match", "lobby_watch", ButtonStyle.Primary, watch);
                return row;
            };
            panel.SetActive(false);
            return list;
        }
    }
}
