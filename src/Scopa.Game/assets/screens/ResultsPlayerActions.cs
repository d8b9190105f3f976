using System.Numerics;
using Scopa.Cards;
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

/// <summary>
/// The score screen's way to the block and report dialog of an online match: a "•••" button at the opponent's name
/// in the header of a two-player match, and at the partner's and each opponent's line under the sides' names of a
/// four-player one; and the dialog itself over the whole game screen.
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
        if (host is null || gm.scoreboard is not { } board) return;

        var share = gm.panel_punteggi.GetComponent<Services.ScreenshotShare>();
        void Add(Node line, string name, float y0, float y1, int players, Func<(string Id, string Name)> who)
        {
            var holder = new Node(name + "_area", line);
            holder.AnchorMin = new Vector2(1, y0);
            holder.AnchorMax = new Vector2(1, y1);
            holder.Pivot = new Vector2(1, 0.5f);
            var button = ui.Button(holder, name, "•••", ButtonStyle.Secondary, () =>
            {
                var (id, shown) = who();
                Social.PlayerActions.OpenFor(host, id, shown);
            }, literal: true, role: TextRole.Small);
            button.Node.Stretch();
            // Hidden until the score screen shows and its check says otherwise, so that no frame shows it by mistake.
            button.Node.SetActive(false);
            ui.OnResize(m => holder.SizeDelta = new Vector2(m.ButtonHeight * 1.1f, 0));
            holder.AddComponent<ShownOnline>().Shown = () =>
            {
                var setup = host.Setup();
                return !setup.contro_computer && setup.numero_di_giocatori_totali == players && who().Id.Length > 0;
            };
            // Not in the shared picture of the score.
            share?.alsoHidden.Add(holder);
        }

        Add(board.OtherHeader, ButtonName, 0.1f, 0.9f, 2, () => (host.Setup().enemy_user_id, host.Setup().enemyname));
        // The four-player lines: the sud side's second is nord (the partner), the other side's are est and ovest.
        Add(board.SudPlayersLabel, ButtonName + "_nord", 0, 0.5f, 4, () => SeatPlayer(host, Seats.Nord));
        Add(board.OtherPlayersLabel, ButtonName + "_est", 0.5f, 1, 4, () => SeatPlayer(host, Seats.Est));
        Add(board.OtherPlayersLabel, ButtonName + "_ovest", 0, 0.5f, 4, () => SeatPlayer(host, Seats.Ovest));
    }

    /// <summary>The player of <paramref name="seat"/> in a four-player online match: his push id and name.</summary>
    public static (string Id, string Name) SeatPlayer(EngineHost host, int seat)
    {
        var s = host.Setup();
        string[] ids = ["", s.enemy_user_player1_id, s.enemy_user_player2_id, s.enemy_user_player3_id, s.enemy_user_player4_id];
        string[] names = ["", s.player1name, s.player2name, s.player3name, s.player4name];
        for (int chair = 1; chair <= 4; chair++)
            if (Seats.SeatOfChair(chair, Math.Clamp(s.posizione_al_tavolo, 1, 4)) == seat) return (ids[chair], names[chair]);
        return ("", "");
    }

    /// <summary>Shows its holder's button only while <see cref="Shown"/> holds.</summary>
    private sealed class ShownOnline : Component
    {
        public Func<bool> Shown { get; set; } = () => false;

        // Checked when the score screen appears too, so that its first frame is already right.
        protected override void OnEnable() => Apply();

        protected override void Update() => Apply();

        void Apply()
        {
            bool on = Shown();
            foreach (var child in Node.Children) if (child.ActiveSelf != on) child.SetActive(on);
        }
    }
}
