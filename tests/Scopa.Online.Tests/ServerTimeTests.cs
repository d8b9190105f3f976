namespace Scopa.Online.Tests;

/// <summary>
/// The server keeps the time of every turn: a device that goes silent, or one cut off for longer than a turn, ends
/// the match on every device by the ending the server decided. The devices run in this process on the server's
/// clock; the server's turn here (15 s and a grace of 5 s) is shorter than the 35 s after which a device gives a
/// silent seat up: the server's word comes first.
/// </summary>
public sealed class ServerTimeTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private static Task<OnlineServer> ShortTurns() =>
        OnlineServer.StartAsync(o => { o.TurnSeconds = 15; o.TurnGraceSeconds = 5; }, devicesInProcess: true);

    private static async Task WaitForPlays(IApp app, int plays)
    {
        var until = DateTime.UtcNow + Patience;
        while (app.Trace().Count(l => l.StartsWith("play ", StringComparison.Ordinal)) < plays)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"fewer than {plays} plays\n{app.Report()}");
            await Task.Delay(20);
        }
    }

    [Fact]
    public async Task A_device_that_stops_reporting_is_timed_out_by_the_server_and_the_other_ends_by_that()
    {
        await using var server = await ShortTurns();
        await using var bea = new InProcessApp(server, "Bea", ["--play", "accept", "--autoplay"]).Start();
        await bea.WaitForLine("registered name=Bea", Patience);
        await using var ann = new InProcessApp(server, "Ann", ["--play", "invite:Bea", "--autoplay"]).Start();
        await WaitForPlays(ann, 6);
        bea.Kill();

        // Bea, the invited player, sits at chair 2.
        string outcome = await ann.WaitForLine("error: ", Patience);
        Assert.Equal("error: time-out of chair 2, the other side loses", outcome);
        Assert.Equal("timeout chair=2", ann.Trace()[^1]);
        Assert.DoesNotContain(ann.Lines, l => l.Contains("left the match", StringComparison.Ordinal));
        // Recorded once, Bea's side with -1.
        Assert.Equal((0, -1, "Bea"), Assert.Single(await DuelTests.ServerResults(server, ann)));
    }

    [Fact]
    public async Task A_network_cut_longer_than_a_turn_ends_both_devices_at_the_servers_time_out()
    {
        await using var server = await ShortTurns();
        await using var bea = new InProcessApp(server, "Bea", ["--play", "accept", "--autoplay"]).Start();
        await bea.WaitForLine("registered name=Bea", Patience);
        // Ann (chair 1) makes the even plays: the tenth is hers and goes nowhere while the network is cut.
        await using var ann = new InProcessApp(server, "Ann", ["--play", "invite:Bea", "--autoplay", "--drop-network", "10:40"]).Start();

        string annOutcome = await ann.WaitForLine("error: ", Patience);
        string beaOutcome = await bea.WaitForLine("error: ", Patience);
        Assert.Equal("error: time-out of chair 1, this side loses", annOutcome);
        Assert.Equal("error: time-out of chair 1, the other side loses", beaOutcome);
        Assert.Equal("timeout chair=1", bea.Trace()[^1]);
        Assert.Equal("timeout chair=1", ann.Trace()[^1]);
        Assert.Equal((-1, 0, "Bea"), Assert.Single(await DuelTests.ServerResults(server, ann)));
        Assert.Equal((0, -1, "Ann"), Assert.Single(await DuelTests.ServerResults(server, bea)));
    }

    [Fact]
    public async Task A_device_killed_in_its_own_turn_and_back_after_the_turns_seconds_gets_its_turn_back()
    {
        // A turn of 10 s and a grace of 10 s on the server's clock: the device is back after the turn's seconds and
        // has the rest of the grace to load and ask for the match, however busy the machine.
        await using var server = await OnlineServer.StartAsync(o => { o.TurnSeconds = 10; o.TurnGraceSeconds = 10; }, devicesInProcess: true);
        await using var bea = new InProcessApp(server, "Bea", ["--play", "accept", "--autoplay"]).Start();
        await bea.WaitForLine("registered name=Bea", Patience);
        var ann = new InProcessApp(server, "Ann", ["--play", "invite:Bea", "--autoplay"]).Start();
        InProcessApp? back = null;
        try
        {
            // Bea makes the odd plays: the frame Ann's device shows the ninth, it is Ann's turn, and her device goes.
            var room = server.Room!;
            await room.When(() => ann.Trace().Any(l => l.StartsWith("play 9 ", StringComparison.Ordinal)), ann.Kill).WaitAsync(Patience);
            Assert.DoesNotContain(ann.Trace(), l => l.StartsWith("play 10 ", StringComparison.Ordinal));
            // Back after the turn's 10 s, within the grace.
            var returning = new InProcessApp(server, "Ann", ["--play", "resume", "--autoplay"], ann.DataDir);
            back = returning;
            await room.Wait(11, () => returning.Start()).WaitAsync(Patience);
            var annResult = await DuelTests.Result(back);
            var beaResult = await DuelTests.Result(bea);
            Assert.Contains("rebuilt plays=9", back.Lines);
            Assert.StartsWith("result ", back.Outcome);
            Assert.StartsWith("result ", bea.Outcome);
            Assert.Equal((annResult.Me, annResult.Other), (beaResult.Other, beaResult.Me));
        }
        finally
        {
            if (back is not null) await back.DisposeAsync();
            await ann.DisposeAsync();
        }
    }

    [Fact]
    public async Task The_last_requests_of_a_match_are_sent_again_until_the_server_answers()
    {
        await using var server = await OnlineServer.StartAsync(devicesInProcess: true);
        // Bea's requests fail from the last play on for 6 s of her clock: the score and the deck proof find nobody.
        await using var bea = new InProcessApp(server, "Bea", ["--play", "accept", "--autoplay", "--drop-network", "40:6"]).Start();
        await bea.WaitForLine("registered name=Bea", Patience);
        await using var ann = new InProcessApp(server, "Ann", ["--play", "invite:Bea", "--autoplay"]).Start();
        await DuelTests.Result(ann);
        await DuelTests.Result(bea);
        Assert.StartsWith("result ", bea.Outcome);
        Assert.Contains("deck verified", bea.Trace());
        var log = File.ReadLines(bea.DebugLogPath).ToList();
        foreach (string endpoint in new[] { "/deck_proof.php", "/addscore.php" })
        {
            bool Web(string l, string outcome) => l.Contains(endpoint, StringComparison.Ordinal) && l.Contains(" -> " + outcome, StringComparison.Ordinal);
            int failed = log.FindIndex(l => Web(l, "Network"));
            Assert.True(failed >= 0, $"{endpoint} never met the cut\n{bea.Report()}");
            Assert.True(log.FindIndex(failed, l => Web(l, "200")) > failed, $"{endpoint} was not sent again\n{bea.Report()}");
        }
    }
}
