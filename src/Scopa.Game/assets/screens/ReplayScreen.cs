using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.History;
using Scopa.Game.UI;

namespace Scopa.Game;

/// <summary>
/// The design of the replay screen: the felt with the four hand areas and the table (filled by
/// <see cref="ReplayView"/> at each step), the play's line and the coach's line above the controls, and the
/// controls: to the start, previous, next, to the end, a slider over the whole match, and close.
/// </summary>
public static class ReplayScreen
{
    public static ReplayView Build(SceneContext ctx)
    {
        var host = ctx.Host;
        var localizer = Lobby.MenuServices.Localizer(host);
        Assets.Phrases.ReplayPhrases.AddTo(localizer);
        var root = new Node("replay", ctx.Root);
        root.Stretch();
        var ui = new UiKit(root, localizer);
        root.AddComponent<Image>().Color = Theme.Felt;

        var view = new ReplayView { Ui = ui };
        view.Cards = UiKit.Area(root, "replay_cards", 0, 0.2f, 1, 1);

        var bar = UiKit.Area(root, "replay_bar", 0, 0, 1, 0.2f);
        bar.AddComponent<Image>().Color = new Scopa.Engine.Rendering.Color(0, 0, 0, 70);
        view.PlayLine = ui.Text(UiKit.Area(bar, "replay_play_area", 0.02f, 0.68f, 0.98f, 0.98f), "replay_play", "", TextRole.Body, Theme.InkOnTable);
        view.CoachLine = ui.Text(UiKit.Area(bar, "replay_coach_area", 0.02f, 0.42f, 0.98f, 0.68f), "replay_coach", "", TextRole.Body, Theme.InkOnTable);

        var controls = UiKit.Area(bar, "replay_controls", 0.02f, 0.04f, 0.98f, 0.4f);
        float x = 0;
        Node Slot(string name, float width)
        {
            var n = UiKit.Area(controls, name, x, 0, x + width, 1);
            x += width + 0.01f;
            return n;
        }
        ui.RoundButton(Slot("slot_start", 0.06f), "replay_to_start", "«", ButtonStyle.Secondary, () => view.Show(0)).Node.Stretch();
        ui.RoundButton(Slot("slot_previous", 0.06f), "replay_previous", "‹", ButtonStyle.Secondary, () => view.Show(view.Step - 1)).Node.Stretch();
        ui.RoundButton(Slot("slot_next", 0.06f), "replay_next", "›", ButtonStyle.Primary, () => view.Show(view.Step + 1)).Node.Stretch();
        ui.RoundButton(Slot("slot_end", 0.06f), "replay_to_end", "»", ButtonStyle.Secondary, () => view.Show(view.Steps)).Node.Stretch();
        var sliderArea = Slot("slot_slider", 0.52f);
        view.Slider = ui.Slider(sliderArea, "replay_slider", null);
        view.Slider.OnValueChanged.AddListener(v => view.Show((int)MathF.Round(v * view.Steps), fromSlider: true));
        ui.Button(Slot("slot_close", 0.17f), "replay_close", "replay_close", ButtonStyle.Ghost, () => ScopaApp.LeaveGame(host)).Node.Stretch();

        root.AddComponent(view);
        return view;
    }
}
