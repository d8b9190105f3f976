using System.Text.RegularExpressions;

namespace Scopa.Online.Tests;

/// <summary>
/// A two-player match in which one device loses its network mid-match (<c>--drop-network</c>: every request of
/// that app fails for a while of its clock, the requests on their way too). Both devices must finish the same
/// match: the kept plays go out in order once the network is back, none is lost or counted twice. Meanwhile the
/// cut device's table says it is retrying, and the other device greys the silent seat.
/// </summary>
public partial class NetworkDropTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    [GeneratedRegex(@"^play (\d+) chair=(\d) ")]
    private static partial Regex PlayLine();

    /// <summary>Index of the first output line equal to <paramref name="line"/> at or after <paramref name="from"/>; -1 when none.</summary>
    private static int IndexOf(IReadOnlyList<string> lines, string line, int from = 0)
    {
        for (int i = Math.Max(from, 0); i < lines.Count; i++) if (lines[i] == line) return i;
        return -1;
    }

    // Bea (invited) leads: she makes the odd plays, Ann the even ones. A silent seat is given up only after 35 s of
    // the clock the devices share with the server, well after a cut of 18 s.

    [Theory]
    // Cut as Ann's turn begins, for longer than a turn (15 s): Bea's device greys Ann's seat meanwhile.
    [InlineData(11, 18, true)]
    // Cut the moment Ann's own play is on its way: the server may have taken it and its answer is lost, so it is
    // sent again and must count once.
    [InlineData(12, 10, false)]
    public async Task A_device_that_loses_its_network_mid_match_finishes_it_with_every_play_made_once(int cutAfterPlay, int seconds, bool turnRunsOver)
    {
        await using var server = await OnlineServer.StartAsync(devicesInProcess: true);
        await using var bea = new InProcessApp(server, "Bea", ["--play", "accept", "--autoplay"]).Start();
        await bea.WaitForLine("registered name=Bea", Patience);
        await using var ann = new InProcessApp(server, "Ann", ["--play", "invite:Bea", "--autoplay", "--drop-network", $"{cutAfterPlay}:{seconds}"]).Start();

        var annResult = await DuelTests.Result(ann);
        var beaResult = await DuelTests.Result(bea);
        Assert.Equal((annResult.Me, annResult.Other), (beaResult.Other, beaResult.Me));

        // The same plays on both devices, each number once, in order: nothing lost, nothing played twice.
        var trace = ann.Trace();
        Assert.Equal(bea.Trace(), trace);
        var numbers = trace.Select(l => PlayLine().Match(l)).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value)).ToList();
        Assert.Equal(Enumerable.Range(1, 40), numbers);
        // No play sent again was refused or made the device rebuild the match.
        Assert.DoesNotContain(File.ReadLines(ann.DebugLogPath), l => l.Contains("match out of step", StringComparison.Ordinal));
        // The server counted the match once for each, with the totals the devices showed.
        Assert.Equal((annResult.Me, annResult.Other, "Bea"), Assert.Single(await DuelTests.ServerResults(server, ann)));
        Assert.Equal((beaResult.Me, beaResult.Other, "Ann"), Assert.Single(await DuelTests.ServerResults(server, bea)));

        // The cut device: the strip while its requests fail, which it keeps trying; gone once they get through.
        var annLines = ann.Lines;
        int lost = IndexOf(annLines, "strip: connection lost, retrying");
        Assert.True(lost >= 0, ann.Report());
        Assert.True(IndexOf(annLines, "strip gone", lost) > lost, ann.Report());
        var log = File.ReadLines(ann.DebugLogPath).Where(l => l.Contains("Scopa.Web:", StringComparison.Ordinal)).ToList();
        // A check on its way when the cut begins fails at once and the next one goes every check interval (5 s of
        // the app's clock): a 10-s cut leaves room for one more try inside it, or two when the check was not on its
        // way; an 18-s cut for two at least. The play is sent again at a shorter interval.
        int checkTries = Math.Max(1, (int)(seconds / Scopa.Game.Online.ServerLink.CheckInterval) - 1);
        foreach (var (endpoint, least) in new[] { ("/controlla_gioco_avversario.php", checkTries), ("/notifica_mossa_al_server.php", 2) })
        {
            int tries = log.Count(l => l.Contains(endpoint + " -> Network: the network is cut off", StringComparison.Ordinal));
            Assert.True(tries >= least, $"{endpoint} tried {tries} times while the network was cut\n{ann.Report()}");
        }

        if (!turnRunsOver) return;
        // The other device: Ann's seat greyed with the short text while her play is overdue, plain once it came.
        string annChair = PlayLine().Match(trace.First(l => l.StartsWith("play 12 ", StringComparison.Ordinal))).Groups[2].Value;
        var beaLines = bea.Lines;
        int greyed = IndexOf(beaLines, $"seat {annChair}: Ann · reconnecting…");
        Assert.True(greyed >= 0, bea.Report());
        Assert.True(IndexOf(beaLines, $"seat {annChair}: Ann", greyed) > greyed, bea.Report());
    }
}
