namespace Scopa.Online.Tests;

/// <summary>
/// A challenge sent with other rules than the standard game: the server deals and referees it by them, and the
/// invited device, which knows the variants, plays it by the same rules.
/// </summary>
public partial class DuelTests
{
    [Fact]
    public async Task A_challenge_of_tre_carte_is_played_by_its_rules_on_both_devices_and_both_agree()
    {
        await using var server = await OnlineServer.StartAsync(devicesInProcess: true);
        await using var bea = new InProcessApp(server, "Bea", ["--play", "accept", "--autoplay"]).Start();
        await bea.WaitForLine("registered name=Bea", Patience);
        await using var ann = new InProcessApp(server, "Ann", ["--play", "invite:Bea", "--variant", "tre-carte", "--autoplay"]).Start();

        var annResult = await Result(ann);
        var beaResult = await Result(bea);

        Assert.Equal(Key(await ann.WaitForLine("match ", Patience)), Key(await bea.WaitForLine("match ", Patience)));
        Assert.Equal((annResult.Me, annResult.Other), (beaResult.Other, beaResult.Me));
        // Both devices played the same plays, counted the same totals, and found the server's deck proof good the
        // moment the last of the 36 plays was made.
        Assert.Equal(bea.Trace(), ann.Trace());
        Assert.Equal("deck verified", ann.Trace()[^1]);
        // Four cards lie on the table from the start: 36 plays, every one of them taken by the server.
        Assert.Equal(36, ann.Trace().Count(l => l.StartsWith("play ", StringComparison.Ordinal)));
        Assert.DoesNotContain(ann.Lines, l => l.Contains("refused", StringComparison.OrdinalIgnoreCase));
        Assert.Equal((annResult.Me, annResult.Other, "Bea"), Assert.Single(await ServerResults(server, ann)));
        Assert.Equal((beaResult.Me, beaResult.Other, "Ann"), Assert.Single(await ServerResults(server, bea)));
    }
}
