using Scopa.Cards;
using Scopa.Engine.Web;
using Scopa.Game;
using Scopa.Game.History;
using Scopa.Game.Lobby;
using Scopa.Game.UI;

namespace Scopa.Online.Tests;

/// <summary>
/// A finished online match replayed from its row of the online results, read from a real server; and the same
/// match read by a player who was not in it, once both its players allow it.
/// </summary>
[Collection(InProcessMenu.Name)]
public sealed class ResultReplayTests : MenuAndDevices
{
    [Fact]
    public async Task A_row_of_the_online_results_opens_its_match_s_replay_and_a_stranger_reads_it_once_both_players_allow_it()
    {
        var anna = await Menu("Anna");
        var (bruno, carla) = (Device("Bruno"), Device("Carla"));
        var (key, deck) = await TwoPlayerMatch(bruno, anna);
        var match = ScopaMatch.Start(Deck.Parse(deck), 2, leader: 1);
        while (!match.IsOver) await Play(match, bruno, anna, key);
        var ended = await GameServer.For(anna).Post("/generate_deck.php", new FormFields { { "password_game", key }, { "action", 2 } }).Task;
        Assert.True(ended.Ok, ended.Value);

        UiKit.Show(anna.Find("Panel_score_multi", includeInactive: true));
        var results = anna.Root.GetComponentInChildren<Content_score_multip_script>(true)!;
        Until(anna, () => results.contentPanel!.GetComponentsInChildren<Image_score_script>().Any(r => r.replayButton!.ActiveSelf), "a row with its replay");
        var row = results.contentPanel!.GetComponentsInChildren<Image_score_script>().Single();
        string resultId = DuelRecords.StoredResults(anna.Services.Get<Scopa.Engine.Settings.SettingsStore>().GetString(Content_score_multip_script.Key)).Single().Id;
        anna.Click(row.replayButton!.FindDescendant("btn_row_replay")!);
        Until(anna, () => anna.Scenes.Current == ScopaApp.ReplayScene && anna.Root.GetComponentInChildren<ReplayView>() is { Replay: not null }, "the replay screen");
        var view = anna.Root.GetComponentInChildren<ReplayView>()!;
        Assert.Equal(match.Plays.Select(p => p.MoveString), view.Replay!.Plays.Select(p => p.MoveString));
        // The server's match has no names: the row's go with it (Anna, invited, has chair 2).
        Assert.Equal(("Bruno", "Anna"), (view.Replay.Record.Names[1], view.Replay.Record.Names[2]));
        Assert.NotNull(new MatchHistory(anna.Services.Get<Scopa.Engine.Storage.AppFolders>()).Find(OnlineReplay.RecordId(resultId)));

        // Carla was not in it: nothing until both players let anyone replay their matches.
        async Task<string?> Stranger() => (await OnlineReplay.Read(carla, resultId)).Error;
        Assert.NotNull(await Stranger());
        foreach (var player in new[] { anna, bruno })
        {
            var allowed = await GameServer.For(player).Post("/replay_setting.php", new FormFields { { "author", DuelMatch.PushId(player) }, { "allow", 1 } }).Task;
            Assert.Equal("allow=1", allowed.Value);
        }
        var read = await OnlineReplay.Read(carla, resultId);
        Assert.Null(read.Error);
        Assert.Equal(match.Plays.Select(p => p.MoveString), MatchReplay.Of(read.Record!).Plays.Select(p => p.MoveString));
    }
}
