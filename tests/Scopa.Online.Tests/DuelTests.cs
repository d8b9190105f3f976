using System.Net.Http;
using System.Text.RegularExpressions;

namespace Scopa.Online.Tests;

/// <summary>
/// Two-player online matches between two devices and a real server: a challenge played out, the computer taking
/// over a random request nobody answers, and rematches. The devices run in this process on the server's clock, so a
/// busy machine cannot run a seat out of time. (Random pairing is in DuelMenuTests, where one side's request goes out
/// the moment the other's waits.)
/// </summary>
public partial class DuelTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(240);

    [GeneratedRegex(@"^result me=(-?\d+) other=(-?\d+)$")]
    private static partial Regex ResultLine();

    private static (int Me, int Other) Totals(string line)
    {
        var m = ResultLine().Match(line);
        Assert.True(m.Success, "not a result line: " + line);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    /// <summary>The totals of the app's result line; fails on an error line.</summary>
    internal static async Task<(int Me, int Other)> Result(IApp app) =>
        Totals(await app.WaitForLine(l => l.StartsWith("result ", StringComparison.Ordinal) || l.StartsWith("error: ", StringComparison.Ordinal), Patience));

    /// <summary>The player's identity as the app stored it: push id and device key, to ask the server as him.</summary>
    internal static (string PushId, string Key) IdentityOf(IApp app)
    {
        string data = Path.Combine(app.DataDir, "data");
        string pushId = File.ReadLines(Path.Combine(data, "settings.txt"))
            .Select(l => l.Split('\t')).First(f => f.Length == 3 && f[1] == "playerid_salvato")[2];
        return (pushId, File.ReadAllText(Path.Combine(data, "device.key")).Trim());
    }

    /// <summary>A request to the server as the player of <paramref name="app"/>.</summary>
    private static async Task<string> AsPlayer(OnlineServer server, IApp app, string path, params (string, string)[] fields)
    {
        var (_, key) = IdentityOf(app);
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Add("X-Scopa-Key", key);
        var answer = await http.PostAsync(server.Url + path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
        Assert.True(answer.IsSuccessStatusCode, $"{path}: {(int)answer.StatusCode}");
        return await answer.Content.ReadAsStringAsync();
    }

    /// <summary>The finished online matches the server keeps for the player: (own points, opponent's points, opponent).</summary>
    internal static async Task<List<(int Own, int Theirs, string Enemy)>> ServerResults(OnlineServer server, IApp app)
    {
        string answer = await AsPlayer(server, app, "/getscore_multi.php", ("check_accepted", "0"), ("author", IdentityOf(app).PushId));
        return [.. answer.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split(';'))
            .Where(f => f.Length >= 6 && f[5] == "3").Select(f => (int.Parse(f[3]), int.Parse(f[1]), f[2]))];
    }

    private static string Key(string matchLine) => matchLine.Split(' ')[1];

    [Fact]
    public async Task A_challenge_is_played_to_both_results_panels_and_the_server_keeps_the_same_totals()
    {
        await using var server = await OnlineServer.StartAsync(devicesInProcess: true);
        await using var bea = new InProcessApp(server, "Bea", ["--play", "accept", "--autoplay"]).Start();
        await bea.WaitForLine("registered name=Bea", Patience);
        await using var ann = new InProcessApp(server, "Ann", ["--play", "invite:Bea", "--autoplay"]).Start();

        var annResult = await Result(ann);
        var beaResult = await Result(bea);

        Assert.Equal(Key(await ann.WaitForLine("match ", Patience)), Key(await bea.WaitForLine("match ", Patience)));
        Assert.Equal((annResult.Me, annResult.Other), (beaResult.Other, beaResult.Me));
        // Both devices played the same plays and counted the same totals.
        Assert.Equal(bea.Trace(), ann.Trace());
        Assert.Equal(40, ann.Trace().Count(l => l.StartsWith("play ", StringComparison.Ordinal)));
        KeptMatches.AssertKeptAsTraced([ann, bea], [.. ann.Trace()]);
        Assert.Equal((annResult.Me, annResult.Other, "Bea"), Assert.Single(await ServerResults(server, ann)));
        Assert.Equal((beaResult.Me, beaResult.Other, "Ann"), Assert.Single(await ServerResults(server, bea)));

        // The match of Bea's online results list, read whole from the server by its number there, replays as traced.
        Assert.Equal(0, await bea.WaitForExit(Patience));
        string resultId = (await AsPlayer(server, bea, "/getscore_multi.php", ("check_accepted", "0"), ("author", IdentityOf(bea).PushId))).Split(';')[0];
        await using var replay = new InProcessApp(server, null, ["--replay", resultId], bea.DataDir).Start();
        Assert.Equal(0, await replay.WaitForExit(Patience));
        var printed = replay.Lines;
        Assert.StartsWith("grades best=", printed[^1]);
        Assert.Equal(bea.Trace().Where(l => l.StartsWith("play ", StringComparison.Ordinal)),
            printed.Where(l => l.StartsWith("play ", StringComparison.Ordinal)).Select(l => l.Split(" sweep")[0].Split(" grade=")[0]));
        Assert.Equal(20, printed.Count(l => l.Contains(" grade=", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_random_request_nobody_answers_is_played_by_the_computer_under_a_bot_handle()
    {
        await using var server = await OnlineServer.StartAsync(devicesInProcess: true);
        await using var eva = new InProcessApp(server, "Eva", ["--play", "online2", "--autoplay"]).Start();

        await eva.WaitForLine("waiting for an opponent", Patience);
        string takeover = await eva.WaitForLine("nobody came", Patience);
        Assert.Contains(takeover["nobody came: the computer plays as ".Length..], Scopa.Game.ScopaApp.DefaultBotHandles);
        await Result(eva);
        // The waiting request was withdrawn: nothing is left in the player's sent list.
        Assert.Equal("", await AsPlayer(server, eva, "/getallnotification.php", ("userid", IdentityOf(eva).PushId), ("invitation", "1")));
        Assert.Empty(await ServerResults(server, eva));
    }

    [Fact]
    public async Task A_rematch_is_a_second_match_between_the_same_two_players()
    {
        // Twice the plays and a screen change in between.
        await using var server = await OnlineServer.StartAsync(devicesInProcess: true);
        await using var gil = new InProcessApp(server, "Gil", ["--play", "accept", "--autoplay", "--rematches", "1"]).Start();
        await gil.WaitForLine("registered name=Gil", Patience);
        await using var flo = new InProcessApp(server, "Flo", ["--play", "invite:Gil", "--autoplay", "--rematches", "1"]).Start();

        var floLast = await Result(flo);
        var gilLast = await Result(gil);
        Assert.Equal((floLast.Me, floLast.Other), (gilLast.Other, gilLast.Me));
        var keys = flo.Lines.Where(l => l.StartsWith("match ", StringComparison.Ordinal)).Select(Key).ToList();
        Assert.Equal(2, keys.Distinct().Count());
        Assert.Equal(keys, gil.Lines.Where(l => l.StartsWith("match ", StringComparison.Ordinal)).Select(Key));
        Assert.Equal(2, flo.Trace().Count(l => l.StartsWith("total ", StringComparison.Ordinal)));
        Assert.Equal(gil.Trace(), flo.Trace());
        var results = await ServerResults(server, flo);
        Assert.Equal(2, results.Count);
        Assert.Contains((floLast.Me, floLast.Other, "Gil"), results);
    }
}
