using System.Text.RegularExpressions;
using Scopa.Cards;
using Scopa.Cards.Protocol;

namespace Scopa.Online.Tests;

/// <summary>
/// Rated matches between devices and a real server: the server deals sealed, each device plays from its own view,
/// checks the deck revealed at the end, and prints the player's rating before and after the match just before its
/// result line. The devices run in this process on the server's clock (<see cref="InProcessApp"/>).
/// </summary>
public partial class RatedPlayTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    [GeneratedRegex(@"^rating before=(\d+) after=(\d+)$")]
    private static partial Regex RatingLine();

    private static Task<OnlineServer> Server() => OnlineServer.StartAsync(devicesInProcess: true);

    private static InProcessApp Device(OnlineServer server, string name, params string[] extra) =>
        new InProcessApp(server, name, extra).Start();

    /// <summary>The device's rating change and its result line's totals; fails unless the rating line comes just before the result.</summary>
    private static async Task<(int Before, int After, int Me, int Other)> Outcome(IApp app)
    {
        var (me, other) = await DuelTests.Result(app);
        Assert.Equal(0, await app.WaitForExit(Patience));
        var lines = app.Lines;
        int result = lines.ToList().FindLastIndex(l => l.StartsWith("result ", StringComparison.Ordinal));
        var m = RatingLine().Match(lines[result - 1]);
        Assert.True(m.Success, "no rating line before the result: " + string.Join(" | ", lines.TakeLast(4)));
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), me, other);
    }

    /// <summary>The side that scored more went up, the other down; a draw moves both alike.</summary>
    private static void AssertMoved((int Before, int After, int Me, int Other) o)
    {
        int sign = Math.Sign(o.Me - o.Other);
        if (sign != 0) Assert.Equal(sign, Math.Sign(o.After - o.Before));
    }

    private static IEnumerable<string> Plays(IApp app) => app.Trace().Where(l => l.StartsWith("play ", StringComparison.Ordinal));

    [Fact]
    public async Task A_rated_two_player_match_is_paired_sealed_played_out_and_moves_both_ratings()
    {
        await using var server = await Server();
        await using var ada = Device(server, "Ada", "--play", "rated2", "--autoplay");
        await ada.WaitForLine("waiting for an opponent", Patience);
        await using var bob = Device(server, "Bob", "--play", "rated2", "--autoplay");

        var a = await Outcome(ada);
        var b = await Outcome(bob);
        Assert.Equal((a.Me, a.Other), (b.Other, b.Me));
        Assert.Equal((1000, 1000), (a.Before, b.Before));
        AssertMoved(a);
        AssertMoved(b);
        Assert.DoesNotContain(ada.Lines, l => l.StartsWith("nobody came", StringComparison.Ordinal));
        foreach (var app in new[] { ada, bob })
        {
            // Each played the whole match from its own view and found the revealed deck to be the one played.
            Assert.Equal(40, Plays(app).Count());
            Assert.Contains("deck verified", app.Trace());
        }
        Assert.Equal(Plays(ada), Plays(bob));
    }

    [Fact]
    public async Task A_rated_four_player_table_plays_a_sealed_match_and_moves_every_rating()
    {
        await using var server = await Server();
        var apps = Enumerable.Range(1, 4).Select(i => Device(server, "Rater " + i, "--play", "rated4", "--table", "61", "--autoplay")).ToArray();
        try
        {
            var outcomes = new List<(int Before, int After, int Me, int Other)>();
            foreach (var app in apps) outcomes.Add(await Outcome(app));
            Assert.All(outcomes, AssertMoved);
            Assert.All(outcomes, o => Assert.Equal(1000, o.Before));
            foreach (var app in apps)
            {
                Assert.Equal(40, Plays(app).Count());
                Assert.Contains("deck verified", app.Trace());
                // The match began from the device's own view: no deck travelled to it.
                Assert.Contains(app.Lines, l => l.StartsWith("match table=61 ", StringComparison.Ordinal) && l.EndsWith(" deck=sealed", StringComparison.Ordinal));
            }
        }
        finally
        {
            foreach (var a in apps) await a.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_refused_play_of_a_rated_match_is_rebuilt_from_the_server_s_plays_and_the_device_s_own_view()
    {
        await using var server = await Server();
        var room = server.Room!;
        await using var bob = Device(server, "Bob", "--play", "rated2", "--autoplay");
        await bob.WaitForLine("waiting for an opponent", Patience);
        await using var ann = Device(server, "Ann", "--play", "rated2", "--autoplay");
        string key = (await ann.WaitForLine("match key=", Patience)).Split(' ')[1]["key=".Length..];
        var (annId, annKey) = DuelTests.IdentityOf(ann);
        using var asAnn = new HttpClient();
        asAnn.DefaultRequestHeaders.Add("X-Scopa-Key", annKey);
        async Task<(int Status, string Text)> Post(string path, params (string, string)[] fields)
        {
            var r = await asAnn.PostAsync(server.Url + path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
            return ((int)r.StatusCode, await r.Content.ReadAsStringAsync());
        }

        // Once Ann is to play, another card of her own hand than her device's computer would choose is played with
        // her key from outside (as a second device of hers would): her device's own play of that number is refused.
        // The view and the forged play are sent between two frames, so her device cannot play first meanwhile.
        int forged = 0;
        for (var until = DateTime.UtcNow + Patience; forged == 0 && DateTime.UtcNow < until && !ann.Exited; await Task.Delay(5))
        {
            room.ThrowIfFailed();
            // Off the test's context: its thread waits here for the answers.
            room.BetweenFrames(() => forged = Task.Run(Forge).GetAwaiter().GetResult());
        }
        async Task<int> Forge()
        {
            var (status, text) = await Post("/sealed_view.php", ("password_game", key), ("numero_giocatori", "2"), ("myid", annId));
            if (status != 200 || SealedView.TryParse(text) is not { } view || view.Plays < 5 || view.Turn != view.Chair || view.Hand.Count < 2) return 0;
            string usual = view.Hand[Computer.Choose(view.Hand, view.Table).HandIndex];
            string other = view.Hand.First(c => c != usual);
            var choice = Computer.Choose([other], view.Table);
            string move = Captures.MoveString(other, choice.Capture, view.Table);
            var sent = await Post("/notifica_mossa_al_server.php", ("password_game", key), ("myid", annId),
                ("string_da_notificare", move), ("numero_giocatori", "2"), ("numero_mossa", (view.Plays + 1).ToString()));
            return sent.Status == 200 ? view.Plays + 1 : 0;
        }
        Assert.True(forged > 0, "no play could be made in Ann's place\n" + ann.Report());

        var a = await Outcome(ann);
        var b = await Outcome(bob);
        Assert.Equal((a.Me, a.Other), (b.Other, b.Me));
        Assert.Contains(ann.Lines, l => l.StartsWith("rebuilt plays=", StringComparison.Ordinal));
        Assert.Contains("deck verified", ann.Trace());
        // Ann's trace keeps her refused play and adds the server's under its number: the last of each number agree.
        static List<string> Settled(IApp app) => [.. Plays(app).GroupBy(l => l.Split(' ')[1]).Select(g => g.Last())];
        Assert.Equal(40, Settled(ann).Count);
        Assert.Equal(Settled(bob), Settled(ann));
    }
}
