/*
 * Starts several devices in this process at one table, has the first type a chat line, and
 * compares the line each device writes to its trace file. The speaker's trace must hold the text
 * as typed, the others' the text with '#' and '*' turned into spaces, all under the same chair.
 * WaitForTrace comes before the files are compared, because the devices receive the line at
 * different moments.
 */
namespace Scopa.Online.Tests;

/// <summary>A chat line typed at a four-seat online table, seen by the four devices.</summary>
public class TableChatTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    [Fact]
    public async Task A_line_typed_at_the_table_shows_at_the_speakers_chair_on_all_four_devices()
    {
        // 200 characters with '#', '*' and emoji tags: the speaker sees it as typed, the others without '#' and '*'.
        string typed = ("Scopa! #1 *bravo* <sprite=0><sprite=7> " + new string('x', 200))[..200];
        // Each sign becomes one space, so the length stays 200: "#1 *bravo*" turns into " 1  bravo
        // ". The opening text takes 39 characters, which leaves 161 of the x's after the cut.
        string kept = typed.Replace('#', ' ').Replace('*', ' ');
        await using var server = await OnlineServer.StartAsync(devicesInProcess: true);
        var apps = Enumerable.Range(1, 4)
            .Select(i => new InProcessApp(server, "Seat " + i, i == 1
                ? ["--play", "online4", "--table", "77", "--autoplay", "--chat", typed]
                : ["--play", "online4", "--table", "77", "--autoplay"]).Start())
            .ToArray();
        try
        {
            var matches = await Task.WhenAll(apps.Select(a => a.WaitForLine("match ", Patience)));
            // WhenAll keeps the order of the apps, so matches[0] belongs to Seat 1, the one with
            // the chat option. Its chair is read from the line and not assumed from its place in
            // the array.
            int speaker = int.Parse(matches[0].Split(' ').First(p => p.StartsWith("chair=", StringComparison.Ordinal))["chair=".Length..]);
            await Task.WhenAll(apps.Select(a => WaitForTrace(a, l => l.StartsWith("chat chair=", StringComparison.Ordinal))));
            for (int i = 0; i < 4; i++)
            {
                // The whole list is compared, so a chat line written twice fails as much as a
                // wrong one.
                var chat = File.ReadAllLines(apps[i].TracePath).Where(l => l.StartsWith("chat ", StringComparison.Ordinal)).ToList();
                Assert.Equal(["chat chair=" + speaker + " " + (i == 0 ? typed : kept)], chat);
            }
        }
        finally
        {
            foreach (var a in apps) await a.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_line_typed_in_a_two_player_match_shows_on_both_devices()
    {
        const string typed = "ciao *tutti* #1 <sprite=3>";
        await using var server = await OnlineServer.StartAsync(devicesInProcess: true);
        await using var cid = new InProcessApp(server, "Cid", ["--play", "online2", "--autoplay", "--chat", typed]).Start();
        await using var dea = new InProcessApp(server, "Dea", ["--play", "online2", "--autoplay"]).Start();
        await Task.WhenAll(new[] { cid, dea }.Select(a => WaitForTrace(a, l => l.StartsWith("chat chair=", StringComparison.Ordinal))));
        var lines = new[] { cid, dea }.Select(a => File.ReadAllLines(a.TracePath).Single(l => l.StartsWith("chat ", StringComparison.Ordinal))).ToArray();
        // The second word, "chair=" with its number, is taken from the speaker's own line; the
        // test leaves the number open but requires the same one on both devices.
        string chair = lines[0].Split(' ')[1];
        Assert.Equal("chat " + chair + " " + typed, lines[0]);
        Assert.Equal("chat " + chair + " " + typed.Replace('#', ' ').Replace('*', ' '), lines[1]);
    }

    /// <summary>
    /// Looks every 100 ms. The file is read before Exited is checked, so a line left by an app that
    /// has already ended is still found; an app that ended without one fails at once, not after the
    /// full 120 seconds.
    /// </summary>
    private static async Task WaitForTrace(IApp app, Func<string, bool> match)
    {
        var end = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < end)
        {
            if (File.Exists(app.TracePath) && File.ReadAllLines(app.TracePath).Any(match)) return;
            if (app.Exited) break;
            await Task.Delay(100);
        }
        throw new TimeoutException("no chat line in the trace\n" + app.Report());
    }
}
