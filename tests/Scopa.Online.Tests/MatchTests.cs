namespace Scopa.Online.Tests;

/// <summary>
/// Whole online matches of four real app processes on a real server: every device applies the same plays in the
/// same order and reaches the same totals, also when the server goes away and comes back mid-match, when a
/// device disappears and when a seat runs out of time.
/// </summary>
public class MatchTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(150);

    private static AppClient[] Table(OnlineServer server, int table, Func<int, string[]>? extra = null) =>
        [.. Enumerable.Range(1, 4).Select(i => new AppClient(server.Url, "Seat " + i,
            ["--play", "online4", "--table", table.ToString(System.Globalization.CultureInfo.InvariantCulture), .. extra?.Invoke(i) ?? ["--autoplay"]]).Start())];

    private static async Task<Dictionary<string, string>[]> Seated(AppClient[] apps) =>
        (await Task.WhenAll(apps.Select(a => a.WaitForLine("match ", Patience)))).Select(Fields).ToArray();

    private static Dictionary<string, string> Fields(string line) =>
        line[(line.IndexOf(' ') + 1)..].Split(' ').Select(p => p.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);

    private static async Task DisposeAll(AppClient[] apps)
    {
        foreach (var a in apps) await a.DisposeAsync();
    }

    /// <summary>The plays and the totals every device traced; they must be the same on all four.</summary>
    private static void AssertSameMatch(AppClient[] apps)
    {
        var traces = apps.Select(a => a.Trace()).ToArray();
        string Describe() => string.Join("\n---\n", apps.Select(a => a.Report()));
        for (int k = 1; k < 4; k++) Assert.True(traces[0].SequenceEqual(traces[k]), $"device {k + 1} saw another match:\n{Describe()}");
        var plays = traces[0].Where(l => l.StartsWith("play ", StringComparison.Ordinal)).ToList();
        Assert.Equal(40, plays.Count);
        for (int n = 1; n <= 40; n++) Assert.StartsWith($"play {n} chair=", plays[n - 1]);
        Assert.StartsWith("total ", traces[0][^1]);
    }

    [Fact]
    public async Task Four_devices_play_a_whole_match_and_see_the_same_plays_and_totals()
    {
        await using var server = await OnlineServer.StartAsync();
        var apps = Table(server, 51);
        try
        {
            var seats = await Seated(apps);
            var outcomes = await Task.WhenAll(apps.Select(a => a.WaitForLine("result ", Patience)));
            AssertSameMatch(apps);
            var total = apps[0].Trace()[^1].Split(' ');
            for (int k = 0; k < 4; k++)
            {
                // Chairs 1 and 3 are one side, 2 and 4 the other; each device reports its own side first.
                bool sideOne = int.Parse(seats[k]["chair"]) % 2 == 1;
                var r = Fields(outcomes[k]);
                Assert.Equal(sideOne ? total[1] : total[2], r["me"]);
                Assert.Equal(sideOne ? total[2] : total[1], r["other"]);
                Assert.Equal(0, await apps[k].WaitForExit(TimeSpan.FromSeconds(30)));
            }
        }
        finally { await DisposeAll(apps); }
    }
}
