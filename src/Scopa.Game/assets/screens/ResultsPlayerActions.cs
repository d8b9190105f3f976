using System.Numerics;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

/// <summary>
/// The score screen's way to the block and report dialog: a "•••" button at the opponent's name in the header of a
/// two-player online match, and the dialog itself over the whole game screen.
/// </summary>
public static class ResultsPlayerActions
{
    public const string ButtonName = "btn_player_actions";

    public static void Attach(GameManager gm, Node sceneRoot)
    {
        var host = sceneRoot.Host;
        var localizer = host is null ? null : Lobby.MenuServices.Localizer(host);
        if (localizer is not null) Lobby.MenuServices.AddPhrases(localizer);
        // Its own layer over the table and the score screen, with the menu's sizes and colours.
        var layer = UiKit.Fill(sceneRoot, "player_actions_layer");
        var ui = new UiKit(layer, localizer);
        PlayerActionsScreen.Build(layer, ui);

        var header = gm.scoreboard?.OtherHeader;
        if (header is null) return;
        var holder = new Node(ButtonName + "_area", header);
        holder.AnchorMin = new Vector2(1, 0.1f);
        holder.AnchorMax = new Vector2(1, 0.9f);
        holder.Pivot = new Vector2(1, 0.5f);
        var button = ui.Button(holder, ButtonName, "•••", ButtonStyle.Secondary, () => { if (host is not null) Social.PlayerActions.OpenFor(host, host.Setup().enemy_user_id, host.Setup().enemyname); },
            literal: true, role: TextRole.Small);
        button.Node.Stretch();
        ui.OnResize(m => holder.SizeDelta = new Vector2(m.ButtonHeight * 1.1f, 0));
        holder.AddComponent<ShownOnline>();
        // Not in the shared picture of the score.
        gm.panel_punteggi.GetComponent<Services.ScreenshotShare>()?.alsoHidden.Add(holder);
    }

    /// <summary>Shows the button only at the end of a two-player match against a registered player.</summary>
    private sealed class ShownOnline : Component
    {
        protected override void Update()
        {
            var setup = this.Setup();
            bool on = !setup.contro_computer && setup.numero_di_giocatori_totali == 2 && setup.enemy_user_id.Length > 0;
            foreach (var child in Node.Children) if (child.ActiveSelf != on) child.SetActive(on);
        }
    }
}
