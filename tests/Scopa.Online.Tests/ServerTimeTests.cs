namespace Scopa.Online.Tests;

/// <summary>
/// The server keeps the time of every turn: a device that goes silent, or one cut off for longer than a turn, ends
/// the match on every device by the ending the server decided. The server's turn here is short (3 s and a grace of
/// 1 s, real time) against the devices' clocks at 5 times real time, where a silent seat is given up after 35 s
/// (7 s of real time): the server's word comes first.
/// </summary>
public sealed class ServerTimeTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private const double Speed = 5;

    private static Task<OnlineServer> ShortTurns() => OnlineServer.StartAsync(o => { o.TurnSeconds = 3; o.TurnGraceSeconds = 1; });

    private static async Task WaitForPlays(AppClient app, int plays)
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
        await using var bea = new AppClient(server.Url, "Bea", ["--play", "accept", "--autoplay"], Speed).Start();
        await bea.WaitForLine("registered name=Bea", Patience);
        await using var ann = new AppClient(server.Url, "Ann", ["--play", "invite:Bea", "--autoplay"], Speed).Start();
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
        await using var bea = new AppClient(server.Url, "Bea", ["--play", "accept", "--autoplay"], Speed).Start();
        await bea.WaitForLine("registered name=Bea", Patience);
        // Ann (chair 1) makes the even plays: the tenth is hers and goes nowhere while the network is cut.
        await using var ann = new AppClient(server.Url, "Ann", ["--play", "invite:Bea", "--autoplay", "--drop-network", "10:40"], Speed).Start();

        string annOutcome = await ann.WaitForLine("error: ", Patience);
        string beaOutcome = await bea.WaitForLine("error: ", Patience);
        Assert.Equal("error: time-out of chair 1, this side loses", annOutcome);
        Assert.Equal("error: time-out of chair 1, the other side loses", beaOutcome);
        Assert.Equal("timeout chair=1", bea.Trace()[^1]);
        Assert.Equal("timeout chair=1", ann.Trace()[^1]);
        Assert.Equal((-1, 0, "Bea"), Assert.Single(await DuelTests.ServerResults(server, ann)));
        Assert.Equal((0, -1, "Ann"), Assert.Single(await DuelTests.ServerResults(server, bea)));
    }
}
