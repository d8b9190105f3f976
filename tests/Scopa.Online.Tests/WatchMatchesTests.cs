using Scopa.Cards;
using Scopa.Engine.Hosting;
using Scopa.Engine.Web;
using Scopa.Game.Lobby;
using Scopa.Game.Online;
using Scopa.Game.UI;

namespace Scopa.Online.Tests;

/// <summary>
/// Watching a two-player match from the lobby of the app, and the settings' switches that keep watchers away from
/// the player's own matches and let anyone replay them, against a real server.
/// </summary>
[Collection(InProcessMenu.Name)]
public sealed class WatchMatchesTests : MenuAndDevices
{
    private static async Task<string> Setting(HeadlessHost d, string path) =>
        (await GameServer.For(d).Post(path, new FormFields { { "author", DuelMatch.PushId(d) } }).Task).Value ?? "";

    [Fact]
    public async Task A_two_player_match_is_watched_from_the_lobby_one_play_late_until_a_player_keeps_watchers_out()
    {
        var anna = await Menu("Anna");
        var (bruno, carla) = (Device("Bruno"), Device("Carla"));
        var (key, deck) = await TwoPlayerMatch(bruno, carla);
        // The invited player leads: chair 2 is Carla's.
        var match = ScopaMatch.Start(Deck.Parse(deck), 2, leader: 1);
        var tables = new List<List<string>>();
        for (int i = 0; i < 3; i++)
        {
            await Play(match, bruno, carla, key);
            tables.Add([.. match.Table]);
        }

        UiKit.Show(anna.Find("MultiPlayerPanel", includeInactive: true));
        anna.Advance(0.5);
        anna.Click("watch_matches_btn");
        var list = anna.Root.GetComponentInChildren<WatchableMatches>(true)!;
        Until(anna, () => list.Loaded, "the list of matches");
        Assert.Equal([new WatchableMatch(key, "Bruno", "Carla")], list.Listed);
        anna.Click(list.content!.FindDescendant("btn_watch_match")!);

        var panel = anna.Root.GetComponentInChildren<WatchPanel>(true)!;
        Assert.True(panel.Node.ActiveInHierarchy);
        Assert.Equal("Watching Bruno – Carla", panel.title!.Text);
        var watch = anna.Services.Get<TableWatch>();
        Until(anna, () => watch.View is not null, "the watcher's view");
        Assert.Equal((2, 2, 1), (watch.View!.Players, watch.View.Plays.Count, watch.View.Watching));
        Assert.StartsWith("Play 2 of 40", panel.info!.Text);
        // The chairs go by their players' names.
        Assert.Contains("Cards in hand: Bruno: ", panel.info.Text);
        Assert.Equal(tables[1], watch.View.Table);

        // Stopped, and with Carla keeping watchers out, the match is no longer listed.
        panel.StopWatching();
        var off = await GameServer.For(carla).Post("/watch_setting.php", new FormFields { { "author", DuelMatch.PushId(carla) }, { "allow", 0 } }).Task;
        Assert.Equal("allow=0", off.Value);
        anna.Click("watch_matches_btn");
        Until(anna, () => list.Loaded, "the list again");
        Assert.Empty(list.Listed);
        Assert.True(list.empty!.ActiveSelf);
    }

    [Fact]
    public async Task The_settings_switches_keep_watchers_away_and_open_replays_on_the_server()
    {
        var anna = await Menu("Anna");
        UiKit.Show(anna.Find("panelsetting", includeInactive: true) ?? anna.Root.GetComponentInChildren<MatchPrivacy>(true)!.Node);
        var privacy = anna.Root.GetComponentInChildren<MatchPrivacy>(true)!;
        Until(anna, () => privacy.Loaded, "the server's values");
        Assert.Equal((true, false), (privacy.watchSwitch!.IsOn, privacy.replaySwitch!.IsOn));

        // The rows stand below the fold of the options' scroll: turned as a tap turns them.
        privacy.watchSwitch.IsOn = false;
        Until(anna, () => Setting(anna, MatchPrivacy.WatchPath).Result == "allow=0", "watchers kept away");
        privacy.replaySwitch.IsOn = true;
        Until(anna, () => Setting(anna, MatchPrivacy.ReplayPath).Result == "allow=1", "replays opened");

        // Opened again, the switches show what the server keeps.
        privacy.Node.SetActive(false);
        privacy.Node.SetActive(true);
        Until(anna, () => privacy.Loaded, "the server's values again");
        Assert.Equal((false, true), (privacy.watchSwitch.IsOn, privacy.replaySwitch.IsOn));
    }
}
