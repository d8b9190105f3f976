/*
 * Checks the seating of a table against a real server, with the devices running in this process.
 * One test starts four apps at the same table and compares the fields of the "match " line each
 * one prints. The other follows a single app from sitting down to its exit, and reads the server's
 * own table list over HTTP before and after.
 */
namespace Scopa.Online.Tests;

/// <summary>Four devices meet at one table of a real server and start the same match.</summary>
public class LobbyTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task FourClientsFillATableAndAllLoadTheGameWithOneDeckAndTheirOwnChairs()
    {
        await using var server = await OnlineServer.StartAsync(devicesInProcess: true);
        // ToArray starts the apps once; left lazy, each later pass over the sequence would start
        // four more.
        var apps = Enumerable.Range(1, 4)
            .Select(i => new InProcessApp(server, "Player " + i, ["--play", "online4", "--table", "42", "--autoplay"]).Start())
            .ToArray();
        try
        {
            var lines = await Task.WhenAll(apps.Select(a => a.WaitForLine("match ", Patience)));
            var matches = lines.Select(Fields).ToArray();

            Assert.All(matches, m => Assert.Equal("42", m["table"]));
            // Sorted because chairs need not follow the order of the apps; a chair given twice,
            // such as 1, 2, 2, 4, fails.
            Assert.Equal([1, 2, 3, 4], matches.Select(m => int.Parse(m["chair"])).Order());
            Assert.Single(matches.Select(m => m["first"]).Distinct());
            Assert.InRange(int.Parse(matches[0]["first"]), 1, 4);
            // Assert.Single also returns the one element, so this both proves that the four decks
            // are equal and yields the deck.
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

    [Fact]
    public async Task APlayerWhoseAppEndsInTheLobbyGivesHisChairBack()
    {
        await using var server = await OnlineServer.StartAsync(devicesInProcess: true);
        // 3,600 frames: three minutes of the app's clock.
        await using var app = new InProcessApp(server, "Rita", ["--play", "online4", "--table", "9", "--frames", "3600"]).Start();
        await app.WaitForLine("lobby sit table=9 chair=1", Patience);
        // The line comes as the request leaves; the server shows the seat a moment later.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (!(await Lobby(server)).Contains(",9,p", StringComparison.Ordinal) && DateTime.UtcNow < until) await Task.Delay(20);
        // Asked afresh, since the loop above also ends when its five seconds run out.
        Assert.Contains(",9,p", await Lobby(server));

        Assert.Equal(0, await app.WaitForExit(Patience));

        // With the player gone, the row for table 9 must hold all four sedia placeholders again.
        Assert.Contains("0,9,sedia1,sedia2,sedia3,sedia4,", await Lobby(server));
    }

    private static async Task<string> Lobby(OnlineServer server)
    {
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Add("X-Scopa-Key", "lobby-reader-key-0123456789");
        // The x20 format pads to twenty hex digits, so author is "p", eighteen zeros and "aa".
        var answer = await http.PostAsync(server.Url + "/getallnotifications4.php",
            new FormUrlEncodedContent([new("author", $"p{0xaa:x20}"), new("stanza", "0")]));
        return await answer.Content.ReadAsStringAsync();
    }

    /// <summary>"match table=42 chair=3 first=1 deck=…" as fields by name.</summary>
    private static Dictionary<string, string> Fields(string line) =>
        line["match ".Length..].Split(' ').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
}
