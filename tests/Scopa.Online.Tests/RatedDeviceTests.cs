using System.Collections;
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Cards;
using Scopa.Engine.Hosting;
using Scopa.Engine.Settings;
using Scopa.Game;
using Scopa.Game.Lobby;

namespace Scopa.Online.Tests;

/// <summary>
/// A rated match seen from inside one device: the app in this process (on its virtual clock) asks for a rated
/// opponent from the challenges panel, a real app process answers, and at every step of the match this device's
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

    /// <summary>Advances the clock 0.1 s at a time, at most eight times real time, until the condition holds.</summary>
    private static void Until(HeadlessHost host, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Patience) throw new TimeoutException("waited in vain for " + what);
            long before = clock.ElapsedMilliseconds;
            host.Advance(0.1);
            Thread.Sleep((int)Math.Max(1, 13 - (clock.ElapsedMilliseconds - before)));
        }
    }

    private static IEnumerator RegisterAs(EngineHost host, string name)
    {
        var settings = host.Services.Get<SettingsStore>();
        var server = GameServer.For(host);
        string id = "";
        yield return push_manager.get_create_userID(settings, server, x => id = x);
        yield return Registration.PostUser(server, settings, id, name, RegistrationLists.NoChoice, RegistrationLists.NoChoice, RegistrationLists.Italy, _ => { });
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
        _server = await OnlineServer.StartAsync();
        var ann = new HeadlessHost(1280, 720, loggerFactory: NullLoggerFactory.Instance);
        ScopaApp.Start(ann, new AppOptions { DataDir = Path.Combine(_dir, "Ann"), ServerUrl = _server.Url });
        ann.AdvanceFrames(3);
        NetworkManager.Of(ann)!.finita_presentazione();
        NetworkManager.Of(ann)!.StartCoroutine(RegisterAs(ann, "Ann"));
        Until(ann, () => ann.Services.Get<SettingsStore>().GetString("PlayerName") == "Ann", "registration");
        ann.Setup().AutoplaySud = true;

        ann.Click("btn_sfide");
        var random = ann.Find("NotificationPanel", includeInactive: true)!.GetComponent<RandomOpponent>()!;
        // The player's rating shows on the button he chooses rated play with.
        Until(ann, () => random.Rating is not null && HeadlessHost.ReadLabel(random.rated_button!.Node).EndsWith(" · 1000", StringComparison.Ordinal),
            "the rating on the Rated button");
        ann.Click("scelgo_classificato");
        Until(ann, () => random.in_attesa_di_giocatore_a_caso, "the rated request");
        await using var bea = new AppClient(_server.Url, "Bea", ["--play", "rated2", "--autoplay"], speed: 8).Start();

        Until(ann, () => ann.Scenes.Current == ScopaApp.GameScene, "the rated match");
        var game = ann.Root.GetComponentInChildren<GameManager>()!;
        Assert.True(game.Match.IsSealed);
        int steps = 0;
        Until(ann, () =>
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
        Until(ann, () => HeadlessHost.ReadLabel(game.rating_line!).StartsWith("Rating ", StringComparison.Ordinal), "the rating on the results panel");
        Until(ann, () => HeadlessHost.ReadLabel(game.deck_verified!) == "deck verified", "the deck proof");
        var after = game.RatingAfter!;
        Assert.Equal(1, after.Matches);
        Assert.True(after.Provisional);
        Assert.Contains(" · provisional", HeadlessHost.ReadLabel(game.rating_line!));
        int sign = Math.Sign(game.Result!.SudTotal - game.Result.OtherTotal);
        if (sign != 0) Assert.Equal(sign, Math.Sign(after.Shown - 1000));
        Assert.StartsWith($"result me={game.Result.OtherTotal} other={game.Result.SudTotal}", await bea.WaitForLine("result ", Patience));
    }
}
