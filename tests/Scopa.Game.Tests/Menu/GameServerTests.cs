/*
 * Drives GameServer through a WebService built on a recording HTTP handler, so the tests choose
 * the reply and see the exact request without a network. A test builds the handler, the web
 * service and the server in that order. It then either pumps a request's steps through Run or
 * awaits a call's task directly, and compares the recorded method, URL and body with what it
 * expects.
 */
using System.Net;
using Scopa.Engine.Web;
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Menu;

public class GameServerTests
{
    private sealed class Recorder(HttpStatusCode status, string answer) : HttpMessageHandler
    {
        public List<(string Method, string Url, string Body)> Seen { get; } = [];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // Read before the reply is made, while the content is certainly still usable; a
            // request without content is recorded as an empty body.
            string body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(ct);
            Seen.Add((request.Method.Method, request.RequestUri!.AbsoluteUri, body));
            return new HttpResponseMessage(status) { Content = new StringContent(answer) };
        }
    }

    private static async Task<string?> Run(GameServer server, string endpoint, FormFields fields)
    {
        // Stays null unless the server calls back, which is how the error-status test tells a
        // missing answer from a received one.
        string? answered = null;
        var step = server.Request(endpoint, fields, a => answered = a);
        // Plays the part of the engine's scheduler: a yielded web call is awaited before the
        // iterator is resumed, and other yielded values are simply stepped over.
        while (step.MoveNext())
            if (step.Current is WebCall<string> call) await call.Task;
        return answered;
    }

    [Fact]
    public async Task Requests_go_to_the_base_address_with_their_fields_in_order()
    {
        var handler = new Recorder(HttpStatusCode.OK, "a;b");
        using var web = new WebService(handler);
        var server = new GameServer(web, () => "http://game.test:5080");

        var answer = await Run(server, "/displayscore.php", new FormFields { { "app_version", 12 }, { "author", "12generated" } });

        Assert.Equal("a;b", answer);
        var (method, url, body) = Assert.Single(handler.Seen);
        Assert.Equal(("POST", "http://game.test:5080/displayscore.php"), (method, url));
        Assert.Equal("app_version=12&author=12generated", body);
    }

    [Theory]
    [InlineData(HttpStatusCode.InternalServerError)]
    [InlineData(HttpStatusCode.NotFound)]
    public async Task An_error_status_ends_the_step_without_an_answer(HttpStatusCode status)
    {
        using var web = new WebService(new Recorder(status, "oops"));
        var server = new GameServer(web, () => "http://game.test");
        Assert.Null(await Run(server, "/getscore_multi.php", new FormFields { { "check_accepted", 0 } }));
    }

    [Fact]
    public async Task Gets_and_pictures_escape_what_they_carry()
    {
        var handler = new Recorder(HttpStatusCode.OK, "");
        using var web = new WebService(handler);
        var server = new GameServer(web, () => "http://game.test");

        await server.Get("/getusers_2020.php?", new FormFields { { "name", "Anna & Co" } }).Task;
        await server.ProfilePicture("../x y", useCache: false).Task;

        // The two escapes differ: in a query a space becomes + and & becomes %26, while in a path
        // a space becomes %20 and the slash %2F, which keeps "../x y" a single segment below
        // images_profile.
        Assert.Equal("http://game.test/getusers_2020.php?name=Anna+%26+Co", handler.Seen[0].Url);
        Assert.Equal("http://game.test/images_profile/..%2Fx%20y.png", handler.Seen[1].Url);
    }
}
