using Scopa.Cards;
using Scopa.Engine.Hosting;
using Scopa.Game;
using Scopa.Game.Lobby;

namespace Scopa.Online.Tests;

/// <summary>
/// A rated match seen from inside one device: Ann's app, at its menu, asks for a rated opponent from the
/// challenges panel, another device answers, and at every step of the match Ann's model and table hold nothing of
/// the other seat's cards or of the stock but backs. Both devices run in this process on the server's clock.
/// </summary>
[Collection(InProcessMenu.Name)]
public sealed class RatedDeviceTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private DeviceRoom _room = null!;

    /// <summary>Runs <paramref name="act"/> on the device's host between two frames of the room.</summary>
    private T On<T>(InProcessApp app, Func<HeadlessHost, T> act)
    {
        T value = default!;
        _room.BetweenFrames(() => value = act(app.Host ?? throw new InvalidOperationException("the app is not running")));
        return value;
    }

    /// <summary>
    /// Looks at the device's host after each frame of the room until <paramref name="done"/> holds (the room does not
    /// wait for the look: on a busy machine a frame may go by unseen).
    /// </summary>
    private Task Until(InProcessApp app, Func<HeadlessHost, bool> done, string what) => Task.Run(() =>
    {
        var end = DateTime.UtcNow + Patience;
        while (true)
        {
            // A device that has ended keeps its last frame's screen: one more look at it.
            bool ended = app.Exited;
            if (On(app, done)) return;
            if (ended || DateTime.UtcNow > end) throw new TimeoutException($"waited in vain for {what}\n{app.Report()}");
            long frame = _room.Frames;
            var spin = new SpinWait();
            while (_room.Frames == frame && !app.Exited && DateTime.UtcNow < end)
            {
                _room.ThrowIfFailed();
                spin.SpinOnce(sleep1Threshold: -1);
            }
        }
    });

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
        await using var server = await OnlineServer.StartAsync(devicesInProcess: true);
        _room = server.Room!;
        await using var ann = new InProcessApp(server, "Ann", []).Start();
        await ann.WaitForLine("registered name=Ann", Patience);
        var random = On(ann, h =>
        {
            NetworkManager.Of(h)!.finita_presentazione();
            h.Setup().AutoplaySud = true;
            h.Click("btn_sfide");
            return h.Find("NotificationPanel", includeInactive: true)!.GetComponent<RandomOpponent>()!;
        });
        // The player's rating shows on the button he chooses rated play with.
        await Until(ann, _ => random.Rating is not null && HeadlessHost.ReadLabel(random.rated_button!.Node).EndsWith(" · 1000", StringComparison.Ordinal),
            "the rating on the Rated button");
        On(ann, h => { h.Click("scelgo_classificato"); return 0; });
        await Until(ann, _ => random.in_attesa_di_giocatore_a_caso, "the rated request");
        await using var bea = new InProcessApp(server, "Bea", ["--play", "rated2", "--autoplay"]).Start();

        await Until(ann, h => h.Scenes.Current == ScopaApp.GameScene, "the rated match");
        var game = On(ann, h => h.Root.GetComponentInChildren<GameManager>()!);
        // The table's match is the one dealt once sud holds cards (backs or faces).
        await Until(ann, _ => game.Match.Hand(Seats.Sud).Count > 0, "the deal");
        Assert.True(game.Match.IsSealed);
        int steps = 0;
        await Until(ann, _ =>
        {
            if (!game.Match.IsOver)
            {
                Assert.Empty(Peeked(game));
                steps++;
            }
            return game.Result is not null;
        }, "the end of the match");
        Assert.True(steps > 100, $"only {steps} steps were looked at");
        Assert.Equal(40, game.Match.Plays.Count);

        // The results panel shows the new rating and its change; the deck revealed at the end was the one played.
        await Until(ann, _ => HeadlessHost.ReadLabel(game.rating_line!).StartsWith("Rating ", StringComparison.Ordinal), "the rating on the results panel");
        await Until(ann, _ => HeadlessHost.ReadLabel(game.deck_verified!) == "deck verified", "the deck proof");
        var (after, result, line) = On(ann, _ => (game.RatingAfter!, game.Result!, HeadlessHost.ReadLabel(game.rating_line!)));
        Assert.Equal(1, after.Matches);
        Assert.True(after.Provisional);
        Assert.Contains(" · provisional", line);
        int sign = Math.Sign(result.SudTotal - result.OtherTotal);
        if (sign != 0) Assert.Equal(sign, Math.Sign(after.Shown - 1000));
        Assert.StartsWith($"result me={result.OtherTotal} other={result.SudTotal}", await bea.WaitForLine("result ", Patience));
    }
}
