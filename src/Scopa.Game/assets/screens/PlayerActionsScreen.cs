using System.Numerics;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

/// <summary>
/// The design of the dialog of another player's name (block or unblock him, report him with a reason), one design
/// for every screen that shows names: the menu builds it over its panels, the game screen over its score screen.
/// </summary>
public static class PlayerActionsScreen
{
    public const string PanelName = "player_actions_panel";

    /// <summary>Builds the dialog (hidden) under <paramref name="root"/> and makes it the one the screen's names open.</summary>
    public static Social.PlayerActions Build(Node root, UiKit ui)
    {
        Social.PlayerActions? created = null;
        var panel = ui.Overlay(root, PanelName, "player_title", m => new Vector2(MathF.Min(m.Width * 0.92f, m.Basis * 1.1f), MathF.Min(m.Height * 0.9f, m.Basis * 0.8f)),
            out var body, onClose: () => created?.Close());
        var dialog = created = panel.AddComponent<Social.PlayerActions>();
        var name = UiKit.Area(body, "Name", 0, 0.84f, 1, 1);
        dialog.title = ui.Text(name, "Text", "", TextRole.Button, Theme.Ink);
        dialog.title.RichText = false;
        var blockRow = UiKit.Area(body, "Block", 0.25f, 0.64f, 0.75f, 0.8f);
        dialog.blockButton = ui.Button(blockRow, "btn_block", "player_block", ButtonStyle.Danger, dialog.ToggleBlock);
        var reportHead = UiKit.Area(body, "ReportHead", 0, 0.48f, 1, 0.6f);
        ui.Phrase(reportHead, "Text", "player_report", TextRole.Body, Theme.InkMuted);
        var reasons = UiKit.Area(body, "Reasons", 0, 0.3f, 1, 0.46f);
        ui.Row(reasons, gapFactor: 0.6f);
        var buttons = new List<Button>();
        foreach (string reason in Social.PlayerActions.Reasons)
        {
            string r = reason;
            var b = ui.Button(new Node("reason_" + r, reasons), "btn_report_" + r, "report_" + r, ButtonStyle.Secondary, () => dialog.Report(r));
            UiKit.Flex(b.Node.Parent!);
            buttons.Add(b);
        }
        ui.SameSize(reasons, TextRole.Button, [.. buttons]);
        var status = UiKit.Area(body, "Status", 0, 0, 1, 0.26f);
        dialog.status = ui.Text(status, "Text", "", TextRole.Small, Theme.Ink);
        // Found by the screen's names; the panel is hidden until one is clicked.
        root.Host?.Services.Set(dialog);
        panel.SetActive(false);
        return dialog;
    }
}
