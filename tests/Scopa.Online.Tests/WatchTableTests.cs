/*
 * Runs four autoplaying apps and one watching app against one server, all at the same table
 * number, and goes by their printed lines and the watcher's exit code. The players start first and
 * the watcher once all four have reported a match; the watcher's closing line is then compared
 * with each player's own result line.
 */
namespace Scopa.Online.Tests;

/// <summary>An app that watches a four-player table of four devices, unattended, to the end of the match.</summary>
public class WatchTableTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(180);

    [Fact]
    public async Task The_watcher_follows_the_table_and_ends_with_the_totals_the_players_got()
    {
        await using var server = await OnlineServer.StartAsync(devicesInProcess: true);
        var apps = Enumerable.Range(1, 4)
            .Select(i => new InProcessApp(server, "Seat " + i, ["--play", "online4", "--table", "79", "--autoplay"]).Start())
            .ToArray();
        await using var watcher = new InProcessApp(server, "Watcher", ["--play", "watch", "--table", "79"]);
        try
        {
            // The watcher starts only after every player has printed its match line, so there is a
            // match at the table to watch.
            var matches = await Task.WhenAll(apps.Select(a => a.WaitForLine("match ", Patience)));
            watcher.Start();
            Assert.Equal("watching table=79", await watcher.WaitForLine("watching ", Patience));
            string watched = await watcher.WaitForLine("watched ", Patience);
            Assert.Equal(0, await watcher.WaitForExit(Patience));

            // Each player's "result me=A other=B" from his chair's side, against the watcher's sides of chairs 1 and 3, 2 and 4.
            for (int i = 0; i < 4; i++)
            {
                int chair = int.Parse(matches[i].Split(' ').First(p => p.StartsWith("chair=", StringComparison.Ordinal))["chair=".Length..]);
                string result = await apps[i].WaitForLine("result ", Patience);
                var parts = result.Split(' ').Where(p => p.StartsWith("me=", StringComparison.Ordinal) || p.StartsWith("other=", StringComparison.Ordinal))
                    .Select(p => p.Split('=')[1]).ToArray(); // me, other
                // An odd chair's own points are side13 and an even chair's are side24: from chair
                // 2, "me=5 other=11" must match side13=11 side24=5.
                string expected = chair % 2 == 1
                    ? $"watched result side13={parts[0]} side24={parts[1]}"
                    : $"watched result side13={parts[1]} side24={parts[0]}";
                Assert.Equal(expected, watched);
            }
        }
        finally
        {
            // Runs on a failed assertion too, and before the watcher and then the server are
            // disposed.
            foreach (var a in apps) await a.DisposeAsync();
        }
    }
}
