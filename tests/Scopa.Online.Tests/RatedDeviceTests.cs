using Scopa.Cards;
using Scopa.Engine.Hosting;
using Scopa.Engine.Settings;
using Scopa.Game;
using Scopa.Game.Lobby;

namespace Scopa.Online.Tests;

/// <summary>
/// A rated match seen from inside one device: the app's screens in this process ask for a rated opponent from the
/// challenges panel, another device of the server's room answers (both on the server's clock), and at every step of the match this device's
/// model and table hold nothing of the other seat's cards or of the stock but backs.
/// </summary>
[Collection(InProcessMenu.Name)]
public sealed class RatedDeviceTests : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(240);
    private readonly string _dir = TempFolders.Make("rated");
    private OnlineServer _server = null!;

    public async ValueTask DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
        TempFolders.Remove(_dir);
    }

    /// <summary>The real card codes this device holds where it may not look: nord's hand and the stock, in the model and on the table.</summary>
    private static List<string> Peeked(GameManager game)
    {
        var played = game.Match.Plays.Select(p => p.Card).ToHashSet();
        var nodes = game.carte_mano_nord_tavolo.Children.Select(c => c.Name).Where(n => !played.Contains(n));
        return [.. game.Match.Hand(Seats.Nord).Concat(game.Match.Deck).Concat(nodes).Where(c => !ScopaMatch.IsHidden(c))];
    }

    [Fact]
    public async Task A_device_in_a_rated_match_never_holds_the_other_seat_s_cards_and_shows_its_rating_at_the_end()
    {
        _server = await OnlineServer.StartAsync(devicesInProcess: true);
        await using var annApp = await DuelMenuTests.RoomMenu(_server, Path.Combine(_dir, "Ann"), "Ann");
        annApp.Do(ann =>
        {
            ann.Setup().AutoplaySud = true;
            ann.Click("btn_sfide");
        });
        var random = annApp.Read(ann => ann.Find("NotificationPanel", includeInactive: true)!.GetComponent<RandomOpponent>()!);
        // The player's rating shows on the button he chooses rated play with.
        await annApp.Until(_ => random.Rating is not null && HeadlessHost.ReadLabel(random.rated_button!.Node).EndsWith(" · 1000", StringComparison.Ordinal),
            "the rating on the Rated button", Patience);
        annApp.Do(ann => ann.Click("scelgo_classificato"));
        // Bea asks the frame Ann's request waits, before the computer could take it.
        await using var bea = new InProcessApp(_server, "Bea", ["--play", "rated2", "--autoplay"]);
        await annApp.Until(_ => random.in_attesa_di_giocatore_a_caso, "the rated request", Patience, then: () => bea.Start());

        await annApp.Until(ann => ann.Scenes.Current == ScopaApp.GameScene, "the rated match", Patience);
        // The screen's first frames set its match up.
        await _server.Room!.Wait(0.1);
        var game = annApp.Read(ann => ann.Root.GetComponentInChildren<GameManager>()!);
        Assert.True(annApp.Read(_ => game.Match.IsSealed), bea.Report());
        int steps = 0;
        // Looked at after every frame of the match.
        await annApp.Until(_ =>
        {
            if (!game.Match.IsOver)
            {
                Assert.Empty(Peeked(game));
                steps++;
            }
            return game.Result is not null;
        }, "the end of the match", Patience);
        Assert.True(steps > 100, $"only {steps} steps were looked at");
        Assert.Equal(40, annApp.Read(_ => game.Match.Plays.Count));

        // The results panel shows the new rating and its change; the deck revealed at the end was the one played.
        await annApp.Until(_ => HeadlessHost.ReadLabel(game.rating_line!).StartsWith("Rating ", StringComparison.Ordinal), "the rating on the results panel", Patience);
        await annApp.Until(_ => HeadlessHost.ReadLabel(game.deck_verified!) == "deck verified", "the deck proof", Patience);
        annApp.Do(_ =>
        {
            var after = game.RatingAfter!;
            Assert.Equal(1, after.Matches);
            Assert.True(after.Provisional);
            Assert.Contains(" · provisional", HeadlessHost.ReadLabel(game.rating_line!));
            int sign = Math.Sign(game.Result!.SudTotal - game.Result.OtherTotal);
            if (sign != 0) Assert.Equal(sign, Math.Sign(after.Shown - 1000));
        });
        Assert.StartsWith($"result me={game.Result!.OtherTotal} other={game.Result.SudTotal}", await bea.WaitForLine("result ", Patience));
    }
}
