using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Scopa.Server.Http;

namespace Scopa.Server.Tests;

/// <summary>
/// The server's route table read as it runs: every endpoint that acts for a player named in its form sits behind
/// the device key, and no endpoint of the table answers a 5xx to a form of awkward fields.
/// </summary>
public sealed class RouteTableTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// Endpoints outside the keyed groups, each for a reason: they name no player, or check the key themselves.
    /// An endpoint added to neither this list nor a keyed group fails <see cref="Every_endpoint_of_a_keyed_group_refuses_a_missing_or_wrong_key"/>.
    /// </summary>
    private static readonly HashSet<string> Unkeyed =
    [
        // Name no player and read nothing private.
        "/", "/ping", "/get_Id.php", "/displayscore.php", "/getusers_2020.php", "/images_profile/{file}",
        // Name no player: they act for the push ids the device's key is bound to.
        "/generate_deck.php", "/scarica_mazzo.php", "/deletenotification.php", "/aggiorna_carte_a_terra.php", "/addscore.php",
        // Check the key themselves: the move checks with the match read, the upload for the owner its file name
        // names, the results for "author" or the invitation for the key's ids, the push service's own new id.
        "/controlla_gioco_avversario.php", "/controlla_gioco_avversario4.php", "/upload_file.php", "/getscore_multi.php", "/push/register",
    ];

    private static List<RouteEndpoint> Routes(TestServer server) =>
        [.. server.Server.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()];

    private static string PathOf(RouteEndpoint e) => e.RoutePattern.RawText ?? "";

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Every_endpoint_of_a_keyed_group_refuses_a_missing_or_wrong_key(string backend)
    {
        var server = await pool.Get(backend);
        var owner = server.NewDevice();
        await owner.Register("Owner");
        var keyed = Routes(server).Where(e => e.Metadata.GetMetadata<ActsFor>() is not null).ToList();
        var loose = Routes(server).Select(PathOf).Where(p => !Unkeyed.Contains(p))
            .Except(keyed.Select(PathOf)).ToList();
        Assert.True(loose.Count == 0, "endpoints neither keyed nor listed as unkeyed: " + string.Join(", ", loose));
        Assert.True(keyed.Count >= 20, $"only {keyed.Count} keyed endpoints found");

        var withoutKey = new Device(server, owner.PushId) { Key = "" };
        var withOtherKey = server.NewDevice(owner.PushId);
        foreach (var e in keyed)
        {
            string path = PathOf(e), field = e.Metadata.GetMetadata<ActsFor>()!.Field;
            // Only the player's field: the key is checked before anything else of the form is read.
            var none = await withoutKey.Post(path, (field, owner.PushId));
            Assert.True(none is { Code: 403, Text: "device key required" }, $"{path} without a key: {none.Code} {none.Text}");
            var other = await withOtherKey.Post(path, (field, owner.PushId));
            Assert.True(other is { Code: 403, Text: "wrong device key" }, $"{path} with another key: {other.Code} {other.Text}");
            // The owner's own key goes past the check to the endpoint's own reading of the form, and its answer,
            // whatever it is, has the type every answer of its kind has.
            var (code, text, type) = await PostAsync(server, owner, path, field);
            Assert.True(code != 403 || text is not ("device key required" or "wrong device key"), $"{path} with its key: {code} {text}");
            Assert.True(code < 500, $"{path} with its key: {code} {text}");
            Assert.Equal(path == "/push/poll" && code == 200 ? "application/json; charset=utf-8" : "text/plain; charset=utf-8", type);
        }
    }

    private static async Task<(int Code, string Text, string? Type)> PostAsync(TestServer server, Device device, string path, string field)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'))
        {
            Content = new FormUrlEncodedContent([new(field, device.PushId)]),
        };
        req.Headers.TryAddWithoutValidation("X-Scopa-Key", device.Key);
        using var res = await server.Http.SendAsync(req);
        return ((int)res.StatusCode, await res.Content.ReadAsStringAsync(), res.Content.Headers.ContentType?.ToString());
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task No_endpoint_of_the_route_table_answers_awkward_fields_with_a_5xx(string backend)
    {
        var server = await pool.Get(backend);
        var d = server.NewDevice();
        await d.Register("Awkward");
        // Every field name the protocol knows, and values that are wrong in every way a field can be.
        string[] names =
        [
            "author", "userid", "myid", "password_game", "password", "tavolo", "numero_giocatori", "players", "giocatori", "action",
            "stanza", "sedia", "rimuovi", "string_da_notificare", "numero_mossa", "message_control", "message", "known",
            "check_accepted", "invitation", "delete", "rated", "variant", "variants", "stop", "allow", "result_id", "season", "page",
            "stars", "line", "reason", "note", "score", "name", "date", "date_game", "recipients", "content_en", "after", "username",
            "giocatore_di_mano", "carte_a_terra", "app_version", "stand_in", "numbered",
        ];
        string[] values =
        [
            "", " ", "0", "1", "2", "3", "4", "-1", "99999999999", "1.5", "abc", d.PushId, "sedia1", "2026-13",
            "07_denar,07_coppe", "' OR '1'='1", "../../etc/passwd", "a#b*c;d,e", "Ünïcødé ☃", "\u0000", new string('x', 5000),
        ];
        var random = new Random(20270104);
        foreach (var e in Routes(server))
        {
            string path = PathOf(e);
            if (path.Contains('{')) continue;
            bool post = e.Metadata.GetMetadata<HttpMethodMetadata>()?.HttpMethods.Contains("POST") == true;
            for (int i = 0; i < 12; i++)
            {
                // Mostly acting for the device's own player, so that the forms reach the endpoints past the key.
                var fields = names.Where(_ => random.Next(4) == 0).Select(n => (n, random.Next(3) > 0 && n is "author" or "userid" or "myid"
                    ? d.PushId : values[random.Next(values.Length)])).ToArray();
                var r = post ? await d.Post(path, fields) : await d.Get(path + "?name=" + Uri.EscapeDataString(fields.FirstOrDefault().Item2 ?? ""));
                Assert.True(r.Code < 500, $"{path} {string.Join("&", fields.Select(f => f.Item1 + "=" + f.Item2[..Math.Min(20, f.Item2.Length)]))}: {r.Code} {r.Text}");
            }
        }
    }
}
