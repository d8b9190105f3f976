using System.Text.RegularExpressions;
using Scopa.Cards;
using Scopa.Game;

namespace Scopa.Online.Tests;

/// <summary>
/// The way back to a rated match after the app was killed: the data folder keeps the match as sealed, the menu
/// offers to go back to it, and the app started again with <c>--play resume</c> rebuilds the table from its own
/// view and the server's plays (never learning the other seat's cards), plays on, and both devices finish alike
/// with the deck verified and their ratings moved; a seat of a rated four-player table goes back the same way. The
/// devices run in this process on the server's clock (<see cref="InProcessApp"/>).
/// </summary>
public partial class RatedResumeTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(150);

    [GeneratedRegex(@"^rating before=(\d+) after=(\d+)$")]
    private static partial Regex RatingLine();

    [GeneratedRegex(@"^result me=(\d+) other=(\d+)")]
    private static partial Regex ResultLine();

    private static List<string> Plays(IApp app) => [.. app.Trace().Where(l => l.StartsWith("play ", StringComparison.Ordinal))];

    /// <summary>The real card codes the device holds where it may not look: nord's hand and the stock, in the model and on the table.</summary>
    private static List<string> Peeked(GameManager game)
    {
        var played = game.Match.Plays.Select(p => p.Card).ToHashSet();
        var nodes = game.carte_mano_nord_tavolo.Children.Select(c => c.Name).Where(n => !played.Contains(n));
        return [.. game.Match.Hand(Seats.Nord).Concat(game.Match.Deck).Concat(nodes).Where(c => !ScopaMatch.IsHidden(c))];
    }

    /// <summary>The rating line just before the result line, and the result's totals (this device's first).</summary>
    private static (int Before, int After, int Me, int Other) Outcome(IApp app)
    {
        var lines = app.Lines;
        int result = lines.ToList().FindLastIndex(l => l.StartsWith("result ", StringComparison.Ordinal));
        Assert.True(result > 0, "no result line:\n" + app.Report());
        var rating = RatingLine().Match(lines[result - 1]);
        Assert.True(rating.Success, "no rating line before the result: " + string.Join(" | ", lines.TakeLast(4)));
        var totals = ResultLine().Match(lines[result]);
        Assert.True(totals.Success, lines[result]);
        static int N(Group g) => int.Parse(g.Value, System.Globalization.CultureInfo.InvariantCulture);
        return (N(rating.Groups[1]), N(rating.Groups[2]), N(totals.Groups[1]), N(totals.Groups[2]));
    }

    [Fact]
    public async Task A_device_killed_in_a_rated_match_goes_back_to_it_sealed_and_both_finish_alike_with_the_deck_verified()
    {
        await using var server = await OnlineServer.StartAsync(devicesInProcess: true);
        await using var ada = new InProcessApp(server, "Ada", ["--play", "rated2", "--autoplay"]).Start();
        await ada.WaitForLine("waiting for an opponent", Patience);
        var bob = new InProcessApp(server, "Bob", ["--play", "rated2", "--autoplay"]).Start();
        InProcessApp? back = null;
        try
        {
            await bob.WaitForLine("rated match rating=", Patience);
            var end = DateTime.UtcNow + Patience;
            while (Plays(bob).Count < 11)
            {
                if (DateTime.UtcNow > end) throw new TimeoutException("the rated match did not get going:\n" + bob.Report());
                await Task.Delay(20);
            }
            bob.Kill();
            string kept = File.ReadAllText(Path.Combine(bob.DataDir, "data", "live_match.txt"));
            Assert.Contains("sealed=1", kept.Split('\n'));

            // The menu of the app started again offers the way back to the rated match while the server has it live.
            await using (var menu = new InProcessApp(server, null, [], bob.DataDir).Start())
            {
                await menu.WaitForLine("offer back_to_match", Patience);
                menu.Kill();
            }

            back = new InProcessApp(server, "Bob", ["--play", "resume", "--autoplay"], bob.DataDir).Start();
            string rebuilt = await back.WaitForLine("rebuilt plays=", Patience);
            int resumedAt = int.Parse(rebuilt["rebuilt plays=".Length..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(resumedAt, 11, 39);

            // From the rebuild to the end, the device that came back holds nothing of the other seat's cards but
            // backs: looked at between every two frames of the room.
            int looks = 0;
            long seen = -1;
            while (back.Outcome is null || ada.Outcome is null)
            {
                if (DateTime.UtcNow > end + Patience) throw new TimeoutException("the match did not end alike:\n" + back.Report() + "\n" + ada.Report());
                server.Room!.ThrowIfFailed();
                server.Room.BetweenFrames(() =>
                {
                    if (server.Room.Frames == seen) return;
                    seen = server.Room.Frames;
                    if (back.Host?.Root.GetComponentInChildren<GameManager>() is { Match: { IsSealed: true, IsOver: false } } game)
                    {
                        Assert.Empty(Peeked(game));
                        looks++;
                    }
                });
                await Task.Yield();
            }
            Assert.True(looks > 100, $"only {looks} looks at the rebuilt table");
            Assert.DoesNotContain(back.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal));

            // Both traced the same forty plays and found the revealed deck to be the one played.
            Assert.Equal(40, Plays(ada).Count);
            Assert.Equal(Plays(ada), Plays(back));
            Assert.Contains("deck verified", ada.Trace());
            Assert.Contains("deck verified", back.Trace());

            var a = Outcome(ada);
            var b = Outcome(back);
            Assert.Equal((a.Me, a.Other), (b.Other, b.Me));
            // The device that came back read its rating from before the match, and both ratings moved with the score.
            Assert.Equal((1000, 1000), (a.Before, b.Before));
            foreach (var o in new[] { a, b })
            {
                int sign = Math.Sign(o.Me - o.Other);
                if (sign != 0) Assert.Equal(sign, Math.Sign(o.After - o.Before));
            }
            Assert.False(File.Exists(Path.Combine(back.DataDir, "data", "live_match.txt")), "the finished match is still kept");
        }
        finally
        {
            if (back is not null) await back.DisposeAsync();
            await bob.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_seat_of_a_rated_table_killed_mid_match_goes_back_to_it_and_all_four_finish_alike_with_the_deck_verified()
    {
        await using var server = await OnlineServer.StartAsync(devicesInProcess: true);
        var apps = Enumerable.Range(1, 4)
            .Select(i => new InProcessApp(server, "Rater " + i, ["--play", "rated4", "--table", "62", "--autoplay"]).Start())
            .ToArray();
        InProcessApp? back = null;
        try
        {
            var end = DateTime.UtcNow + Patience;
            while (Plays(apps[2]).Count < 9)
            {
                if (DateTime.UtcNow > end) throw new TimeoutException("the rated table did not get going:\n" + apps[2].Report());
                await Task.Delay(20);
            }
            apps[2].Kill();
            back = new InProcessApp(server, "Rater 3", ["--play", "resume", "--autoplay"], apps[2].DataDir).Start();
            await back.WaitForLine("rebuilt plays=", Patience);
            var all = new IApp[] { apps[0], apps[1], back, apps[3] };
            foreach (var app in all) await app.WaitForLine("result ", Patience);
            foreach (var app in all)
            {
                Assert.Equal(Plays(apps[0]), Plays(app));
                Assert.Contains("deck verified", app.Trace());
                var o = Outcome(app);
                int sign = Math.Sign(o.Me - o.Other);
                if (sign != 0) Assert.Equal(sign, Math.Sign(o.After - o.Before));
            }
            Assert.Equal(40, Plays(back).Count);
        }
        finally
        {
            if (back is not null) await back.DisposeAsync();
            foreach (var app in apps) await app.DisposeAsync();
        }
    }
}
