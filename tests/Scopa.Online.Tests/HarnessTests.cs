/*
 * Checks the test tools themselves in three independent tests. AppClient runs the app as a process
 * and is judged by its exit status, its report and its log file; OnlineServer is stopped and
 * started again between HTTP requests. Patience, the limit for an exit, is the one value the tests
 * share.
 */
using System.Net.Http;

namespace Scopa.Online.Tests;

/// <summary>The pieces every online test stands on: the app as a process and the restartable server.</summary>
public class HarnessTests
{
    /// <summary>
    /// A limit in real time, far above the second or so that the 1,200 frames below take.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task AHeadlessAutoplayedMatchEndsOnItsFramesWithStatusZero()
    {
        await using var server = await OnlineServer.StartAsync();
        // 1,200 frames are 20 s of the app's clock: 1 s of real time at 20 times.
        await using var app = new AppClient(server.Url, null, ["--play", "computer2", "--autoplay", "--frames", "1200"]).Start();
        Assert.Equal(0, await app.WaitForExit(Patience));
        Assert.True(File.Exists(app.DebugLogPath), app.Report());
    }

    [Fact]
    public async Task ABadOptionEndsWithStatusTwoAndTheReason()
    {
        await using var app = new AppClient("http://127.0.0.1:9", null, ["--table", "5"]).Start();
        Assert.Equal(2, await app.WaitForExit(Patience));
        Assert.Contains("--table needs --play online4", app.Report());
    }

    [Fact]
    public async Task TheServerComesBackOnTheSamePortWithItsData()
    {
        await using var server = await OnlineServer.StartAsync();
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Add("X-Scopa-Key", "harness-key-0123456789abcdef");
        async Task<string> Post(string path, params (string, string)[] fields)
        {
            var answer = await http.PostAsync(server.Url + path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
            return await answer.Content.ReadAsStringAsync();
        }
        string registered = await Post("/adduser.php", ("userid", "p0123456789abcdef0123"), ("username", "Harness"), ("age", "30"), ("provincia", " Roma"), ("paese", "Italy"));
        // The answer is new_user followed directly by the id, so the last check cuts off those 8
        // characters to compare the id alone.
        Assert.StartsWith("new_user", registered);

        await server.StopAsync();
        // GetAsync does not throw for an HTTP error status, so this exception shows that the
        // connection itself failed and the server is really down.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(server.Url + "/ping"));
        await server.StartAgainAsync();

        Assert.Equal(registered["new_user".Length..], await Post("/get_Id.php", ("userid", "p0123456789abcdef0123")));
    }
}
