namespace Scopa.Online.Tests;

/// <summary>Four real app processes meet at one table of a real server and start the same match.</summary>
public class LobbyTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task FourClientsFillATableAndAllLoadTheGameWithOneDeckAndTheirOwnChairs()
    {
        await using var server = await OnlineServer.StartAsync();
        var apps = Enumerable.Range(1, 4)
            .Select(i => new AppClient(server.Url, "Player " + i, ["--play", "online4", "--table", "42", "--autoplay"]).Start())
            .ToArray();
        try
        {
            var lines = await Task.WhenAll(apps.Select(a => a.WaitForLine("match ", Patience)));
            var matches = lines.Select(Fields).ToArray();

            Assert.All(matches, m => Assert.Equal("42", m["table"]));
            Assert.Equal([1, 2, 3, 4], matches.Select(m => int.Parse(m["chair"])).Order());
            Assert.Single(matches.Select(m => m["first"]).Distinct());
            Assert.InRange(int.Parse(matches[0]["first"]), 1, 4);
            var deck = Assert.Single(matches.Select(m => m["deck"]).Distinct());
            var cards = deck.Split(',');
            Assert.Equal(40, cards.Distinct().Count());
            Assert.All(apps, a => Assert.Contains(a.Lines, l => l.StartsWith("registered name=Player ", StringComparison.Ordinal)));
        }
        finally
        {
            foreach (var a in apps) await a.DisposeAsync();
        }
    }

    /// <summary>"match table=42 chair=3 first=1 deck=…" as fields by name.</summary>
    private static Dictionary<string, string> Fields(string line) =>
        line["match ".Length..].Split(' ').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
}
