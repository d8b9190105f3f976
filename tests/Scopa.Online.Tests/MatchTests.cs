namespace Scopa.Online.Tests;

/// <summary>
/// Whole online matches of four devices on a real server: every device applies the same plays in the same order
/// and reaches the same totals, also when the server goes away and comes back mid-match, when a device disappears
/// and when a seat runs out of time. The devices run in this process on the server's clock (<see cref="InProcessApp"/>).
/// </summary>
public class MatchTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(150);

    private static string[] Seat(int table, int i, Func<int, string[]>? extra) =>
        ["--play", "online4", "--table", table.ToString(System.Globalization.CultureInfo.InvariantCulture), .. extra?.Invoke(i) ?? ["--autoplay"]];

    /// <summary>Four devices in this process at table <paramref name="table"/> of a server started with its device room.</summary>
    private static IApp[] Table(OnlineServer server, int table, Func<int, string[]>? extra = null) =>
        [.. Enumerable.Range(1, 4).Select(i => new InProcessApp(server, "Seat " + i, Seat(table, i, extra)).Start())];

    private static Task<OnlineServer> Server(Action<Scopa.Server.ServerOptions>? configure = null) =>
        OnlineServer.StartAsync(configure, devicesInProcess: true);

    private static async Task<Dictionary<string, string>[]> Seated(IApp[] apps) =>
        (await Task.WhenAll(apps.Select(a => a.WaitForLine("match ", Patience)))).Select(Fields).ToArray();

    private static Dictionary<string, string> Fields(string line) =>
        line[(line.IndexOf(' ') + 1)..].Split(' ').Select(p => p.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);

    private static async Task DisposeAll(IApp[] apps)
    {
        foreach (var a in apps) await a.DisposeAsync();
    }

    /// <summary>What a device applied: its plays and how its match ended.</summary>
    private static List<string> Applied(IApp app) => [.. app.Trace()];

    /// <summary>The plays and the end every device traced; they must be the same on all four.</summary>
    private static List<string> AssertSameMatch(IApp[] apps, int plays = 40)
    {
        var traces = apps.Select(Applied).ToArray();
        string Describe() => string.Join("\n---\n", apps.Select(a => a.Report()));
        for (int k = 1; k < 4; k++)
            Assert.True(traces[0].SequenceEqual(traces[k]),
                $"device {k + 1} saw another match:\n{string.Join("\n", traces[k])}\n--- device 1:\n{string.Join("\n", traces[0])}\n{Describe()}");
        var played = traces[0].Where(l => l.StartsWith("play ", StringComparison.Ordinal)).ToList();
        if (plays == 40) Assert.Equal(40, played.Count);
        for (int n = 1; n <= played.Count; n++) Assert.StartsWith($"play {n} chair=", played[n - 1]);
        return traces[0];
    }

    /// <summary>Waits until some device (or every device) has traced at least <paramref name="plays"/> plays.</summary>
    private static async Task WaitForPlays(IApp[] apps, int plays, bool everyDevice = false)
    {
        var end = DateTime.UtcNow + Patience;
        bool Reached(IApp a) => a.Trace().Count(l => l.StartsWith("play ", StringComparison.Ordinal)) >= plays;
        while (everyDevice ? !apps.All(Reached) : !apps.Any(Reached))
        {
            if (DateTime.UtcNow > end) throw new TimeoutException($"no device reached play {plays}");
            await Task.Delay(20);
        }
    }

    private static int Chair(Dictionary<string, string> seat) => int.Parse(seat["chair"], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Each device reports its own side first: chairs 1 and 3 are one side, 2 and 4 the other.</summary>
    private static void AssertResults(string[] outcomes, Dictionary<string, string>[] seats, string totalLine, int skip = -1)
    {
        var total = totalLine.Split(' ');
        Assert.Equal("total", total[0]);
        for (int k = 0; k < 4; k++)
        {
            if (k == skip) continue;
            bool sideOne = Chair(seats[k]) % 2 == 1;
            var r = Fields(outcomes[k]);
            Assert.Equal(sideOne ? total[1] : total[2], r["me"]);
            Assert.Equal(sideOne ? total[2] : total[1], r["other"]);
        }
    }

    /// <summary>True once a device logged a play send that did not reach the server.</summary>
    private static bool SendFailed(IApp app) => Logged(app, "notifica_mossa_al_server.php failed");

    /// <summary>True once the device's debug log holds <paramref name="text"/>.</summary>
    private static bool Logged(IApp app, string text)
    {
        try { return File.Exists(app.DebugLogPath) && File.ReadAllText(app.DebugLogPath).Contains(text, StringComparison.Ordinal); }
        catch (IOException) { return false; }
    }

    /// <summary>How often a device's log notes that the server took one of its reports.</summary>
    private static int Reported(IApp app, string what)
    {
        string text;
        try { text = File.Exists(app.DebugLogPath) ? File.ReadAllText(app.DebugLogPath) : ""; }
        catch (IOException) { return -1; }
        return text.Split('\n').Count(l => l.Contains($"report {what} taken by the server", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Four_devices_play_a_whole_match_and_see_the_same_plays_and_totals()
    {
        await using var server = await Server();
        var apps = Table(server, 51);
        try
        {
            var seats = await Seated(apps);
            var outcomes = await Task.WhenAll(apps.Select(a => a.WaitForLine("result ", Patience)));
            var trace = AssertSameMatch(apps);
            AssertResults(outcomes, seats, trace.Single(l => l.StartsWith("total ", StringComparison.Ordinal)));
            // The server's proof of the deck holds on every device, after the totals.
            Assert.Equal("deck verified", trace[^1]);
            KeptMatches.AssertKeptAsTraced(apps, trace);
            foreach (var a in apps)
            {
                Assert.Equal(0, await a.WaitForExit(TimeSpan.FromSeconds(30)));
                Assert.Equal(1, Reported(a, "gameover"));
            }
        }
        finally { await DisposeAll(apps); }
    }

    [Fact]
    public async Task Four_devices_play_a_table_opened_for_scopone_by_its_rules()
    {
        await using var server = await Server();
        // Whichever device opens the table opens it for scopone; every device deals by the rules the lobby lists.
        var apps = Table(server, 58, _ => ["--autoplay", "--variant", "scopone"]);
        try
        {
            var seats = await Seated(apps);
            var outcomes = await Task.WhenAll(apps.Select(a => a.WaitForLine("result ", Patience)));
            var trace = AssertSameMatch(apps, plays: 36);
            // Nine cards to each hand and four on the table: 36 plays, and the deck's proof holds after the last.
            Assert.Equal(36, trace.Count(l => l.StartsWith("play ", StringComparison.Ordinal)));
            AssertResults(outcomes, seats, trace.Single(l => l.StartsWith("total ", StringComparison.Ordinal)));
            Assert.Equal("deck verified", trace[^1]);
        }
        finally { await DisposeAll(apps); }
    }

    [Fact]
    public async Task The_server_stopped_and_started_again_mid_match_loses_no_play()
    {
        await using var server = await Server();
        var apps = Table(server, 52);
        try
        {
            var seats = await Seated(apps);
            // The server goes away for a moment, a few times if need be, until a play was made while it was away
            // (each absence stays well within the time after which a silent seat is given up).
            bool missed = false;
            for (int attempt = 0; attempt < 4 && !missed; attempt++)
            {
                // Once every device has applied the same play, the next one is about to be made: the server goes then.
                await WaitForPlays(apps, 8 + 6 * attempt, everyDevice: true);
                // The server's absence takes real time: meanwhile the devices' clock keeps near it, so the seat to
                // play while the server is away is not given up for gone.
                server.Room!.Pace(4);
                await server.StopAsync();
                var away = DateTime.UtcNow + TimeSpan.FromSeconds(2);
                while (!apps.Any(SendFailed) && DateTime.UtcNow < away) await Task.Delay(20);
                await Task.Delay(300);
                await server.StartAgainAsync();
                server.Room.Pace(null);
                missed = apps.Any(SendFailed);
            }
            Assert.True(missed, "no play was sent while the server was away:\n" + string.Join("\n---\n", apps.Select(a => a.Report())));
            var outcomes = await Task.WhenAll(apps.Select(a => a.WaitForLine("result ", Patience)));
            var trace = AssertSameMatch(apps);
            AssertResults(outcomes, seats, trace.Single(l => l.StartsWith("total ", StringComparison.Ordinal)));
        }
        finally { await DisposeAll(apps); }
    }

    [Fact]
    public async Task A_device_that_disappears_is_given_up_by_the_others_after_its_time_and_twenty_seconds()
    {
        // A server that keeps no turn time leaves the silent seat to the devices' own timers (a server that keeps
        // it ends the match by that seat's time-out: ServerTimeTests).
        // Without the stand-in, which would play on for the silent seat.
        await using var server = await Server(o => { o.TurnGraceSeconds = -1; o.StandIns = false; });
        var apps = Table(server, 53);
        try
        {
            var seats = await Seated(apps);
            await WaitForPlays(apps, 9);
            apps[2].Kill();
            int gone = Chair(seats[2]);
            var rest = new[] { apps[0], apps[1], apps[3] };
            var outcomes = await Task.WhenAll(rest.Select(a => a.WaitForLine("error: ", Patience)));
            Assert.All(outcomes, o => Assert.Equal($"error: chair {gone} left the match", o));
            foreach (var a in rest)
            {
                var t = Applied(a);
                Assert.Equal($"abandoned chair={gone}", t[^1]);
                Assert.Equal(1, Reported(a, "abandonment"));
            }
            // The three saw the same plays up to the missing one.
            Assert.True(Applied(rest[0]).SequenceEqual(Applied(rest[1])) && Applied(rest[0]).SequenceEqual(Applied(rest[2])));
        }
        finally { await DisposeAll(apps); }
    }

    [Fact]
    public async Task A_device_that_disappears_is_played_by_the_stand_in_and_the_three_others_finish_alike()
    {
        // Turns on the server's clock shorter than the 35 s after which the devices give a silent seat up: the
        // silent seat's turn runs out there first and the stand-in takes it.
        await using var server = await Server(o => { o.TurnSeconds = 24; o.TurnGraceSeconds = 8; });
        var apps = Table(server, 57);
        try
        {
            var seats = await Seated(apps);
            await WaitForPlays(apps, 9);
            apps[2].Kill();
            var rest = new[] { apps[0], apps[1], apps[3] };
            var outcomes = await Task.WhenAll(rest.Select(a => a.WaitForLine("result ", Patience)));
            var traces = rest.Select(Applied).ToArray();
            Assert.True(traces[0].SequenceEqual(traces[1]) && traces[0].SequenceEqual(traces[2]), string.Join("\n---\n", rest.Select(a => a.Report())));
            Assert.Equal(40, traces[0].Count(l => l.StartsWith("play ", StringComparison.Ordinal)));
            string total = traces[0].Single(l => l.StartsWith("total ", StringComparison.Ordinal));
            AssertResults([outcomes[0], outcomes[1], "", outcomes[2]], seats, total, skip: 2);
        }
        finally { await DisposeAll(apps); }
    }

    [Fact]
    public async Task A_device_started_again_takes_its_seat_back_from_the_stand_in_and_all_four_finish_alike()
    {
        // Turns on the server's clock shorter than the 35 s after which the devices give a silent seat up, so that
        // the stand-in takes the silent seat first.
        await using var server = await Server(o => { o.TurnSeconds = 24; o.TurnGraceSeconds = 8; });
        var apps = Table(server, 58);
        IApp? back = null;
        try
        {
            var seats = await Seated(apps);
            await WaitForPlays(apps, 9, everyDevice: true);
            apps[2].Kill();
            int gone = Chair(seats[2]);
            var rest = new[] { apps[0], apps[1], apps[3] };
            int before = Applied(apps[0]).Count(l => l.StartsWith("play ", StringComparison.Ordinal));
            // The stand-in plays the seat's turns while its device is away: the others see plays of that chair.
            var end = DateTime.UtcNow + Patience;
            while (Applied(apps[0]).Where(l => l.StartsWith("play ", StringComparison.Ordinal)).Skip(before).All(l => !l.Contains($" chair={gone} ", StringComparison.Ordinal)))
            {
                if (DateTime.UtcNow > end) throw new TimeoutException("the stand-in never played the seat");
                await Task.Delay(20);
            }

            back = new InProcessApp(server, "Seat 3", ["--play", "resume", "--autoplay"], apps[2].DataDir).Start();
            string rebuilt = await back.WaitForLine("rebuilt plays=", Patience);
            int resumedAt = int.Parse(rebuilt["rebuilt plays=".Length..], System.Globalization.CultureInfo.InvariantCulture);
            var all = new[] { apps[0], apps[1], back, apps[3] };
            var outcomes = await Task.WhenAll(all.Select(a => a.WaitForLine("result ", Patience)));
            // The device that came back traces the match the others saw, rebuilt up to its return.
            var trace = AssertSameMatch(all);
            // It made the seat's plays from its next turn on, and the server refused none of them.
            Assert.True(resumedAt < 40, $"the device came back only after the match ({resumedAt} plays)");
            Assert.Contains(trace.Where(l => l.StartsWith("play ", StringComparison.Ordinal)).Skip(resumedAt), l => l.Contains($" chair={gone} ", StringComparison.Ordinal));
            Assert.False(Logged(back, " refused ("), back.Report());
            AssertResults(outcomes, seats, trace.Single(l => l.StartsWith("total ", StringComparison.Ordinal)));

            // The table's match, the stand-in's plays with it, read whole from the server replays as every device traced it.
            Assert.Equal(0, await apps[0].WaitForExit(Patience));
            await using var replay = new InProcessApp(server, null, ["--replay", "t58"], apps[0].DataDir).Start();
            Assert.Equal(0, await replay.WaitForExit(Patience));
            Assert.StartsWith("grades best=", replay.Lines[^1]);
            Assert.Equal(trace.Where(l => l.StartsWith("play ", StringComparison.Ordinal)),
                replay.Lines.Where(l => l.StartsWith("play ", StringComparison.Ordinal)).Select(l => l.Split(" sweep")[0].Split(" grade=")[0]));
        }
        finally
        {
            if (back is not null) await back.DisposeAsync();
            await DisposeAll(apps);
        }
    }

    [Fact]
    public async Task A_seat_that_runs_out_of_time_ends_the_match_on_all_four_with_its_side_losing()
    {
        // Without the stand-in, which would play on for the seat that ran out of time.
        await using var server = await Server(o => o.StandIns = false);
        // The third device never plays: its own timer ends the match when its turn comes.
        var apps = Table(server, 54, i => i == 3 ? [] : ["--autoplay"]);
        try
        {
            var seats = await Seated(apps);
            var outcomes = await Task.WhenAll(apps.Select(a => a.WaitForLine("error: ", Patience)));
            int late = Chair(seats[2]);
            var trace = AssertSameMatch(apps, plays: 0);
            Assert.Equal($"timeout chair={late}", trace[^1]);
            for (int k = 0; k < 4; k++)
            {
                bool lateSide = Chair(seats[k]) % 2 == late % 2;
                Assert.Equal($"error: time-out of chair {late}, {(lateSide ? "this side loses" : "the other side loses")}", outcomes[k]);
                Assert.Equal(1, Reported(apps[k], "timeout"));
            }
        }
        finally { await DisposeAll(apps); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_device_killed_mid_match_and_started_again_goes_back_to_it_and_all_four_finish_alike(bool serverAwayDuringTheWayBack)
    {
        await using var server = await Server();
        var apps = Table(server, 55);
        IApp? back = null;
        try
        {
            var seats = await Seated(apps);
            await WaitForPlays(apps, 15);
            apps[1].Kill();
            Assert.True(File.Exists(Path.Combine(apps[1].DataDir, "data", "live_match.txt")), "the killed app kept no match to go back to");
            if (serverAwayDuringTheWayBack)
            {
                // The other devices give a silent seat 35 s of their clock, and the killed app must be back within
                // them: while the server is away for a moment of real time, their clock keeps near it.
                server.Room!.Pace(4);
                await server.StopAsync();
            }
            back = new InProcessApp(server, "Seat 2", ["--play", "resume", "--autoplay"], apps[1].DataDir).Start();
            if (serverAwayDuringTheWayBack)
            {
                // The way back finds no server for a moment; it keeps asking until the server is there again. The
                // wait is bounded by the room's clock (the others' 35 s for a silent seat), not by a slow machine's.
                double awayFrom = server.Room!.Time;
                var away = DateTime.UtcNow + TimeSpan.FromSeconds(60);
                while (!Logged(back, "match_state.php failed") && server.Room.Time - awayFrom < 25 && DateTime.UtcNow < away) await Task.Delay(20);
                await server.StartAgainAsync();
                server.Room!.Pace(null);
                Assert.True(Logged(back, "match_state.php failed"), "the way back never met the absent server\n" + back.Report());
            }
            var all = new[] { apps[0], back, apps[2], apps[3] };
            string[] outcomes;
            try { outcomes = await Task.WhenAll(all.Select(a => a.WaitForLine("result ", Patience))); }
            catch (TimeoutException) { throw new TimeoutException("the match did not end alike:\n" + back.Report()); }
            var trace = AssertSameMatch(all);
            AssertResults(outcomes, seats, trace.Single(l => l.StartsWith("total ", StringComparison.Ordinal)));
            Assert.False(File.Exists(Path.Combine(back.DataDir, "data", "live_match.txt")), "the finished match is still kept");
        }
        finally
        {
            if (back is not null) await back.DisposeAsync();
            await DisposeAll(apps);
        }
    }

    [Fact]
    public async Task The_menu_of_a_device_that_left_mid_match_offers_to_go_back_while_the_match_is_live()
    {
        await using var server = await Server();
        var apps = Table(server, 56);
        try
        {
            await Seated(apps);
            await WaitForPlays(apps, 3);
            apps[0].Kill();
            await using var menu = new InProcessApp(server, null, [], apps[0].DataDir).Start();
            await menu.WaitForLine("offer back_to_match", Patience);
        }
        finally { await DisposeAll(apps); }
    }
}
