/*
 * Exercises score posting and the high-score list, picture upload and download, and the
 * notification queue, each against a server taken from the pool for the named backend. The tests
 * share one pattern: a device does something with its own key, another device or a malformed
 * request tries the same, and the public reading endpoint then shows that only the permitted
 * change took effect. PostScore and Upload return the raw reply, so callers can assert refusals as
 * well as successes. Png makes single-colour pictures, so one pixel tells which upload is being
 * served.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using SkiaSharp;

namespace Scopa.Server.Tests;

/// <summary>High scores, profile pictures and the push service.</summary>
public sealed class ScoresPicturesPushTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// The name is passed apart from the device so that a test can post under a name the device
    /// does not hold.
    /// </summary>
    private static Task<Reply> PostScore(Device d, string name, long score) =>
        d.Post("/addscore.php?", ("name", name), ("date", "01/02/2026 10:11:12"), ("score", score.ToString()));

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_better_score_is_a_record_and_heads_the_list_only_under_the_players_own_name(string backend)
    {
        var server = await pool.Get(backend);
        var d = server.NewDevice();
        string name = "H" + d.PushId;
        await d.Register(name);

        // The first score is announced as a record; the later 10 is not, and the list still shows
        // 900000000, so the lower score neither replaces the best nor adds to it.
        Assert.Contains("record", (await PostScore(d, name, 900_000_000)).Ok());
        Assert.DoesNotContain("record", (await PostScore(d, name, 10)).Ok());
        // Semicolons separate players and commas separate fields, so this is the first player's
        // row. 900,000,000 is above the scores accepted in the other test, 800,000,000 and
        // 850,000,000, so the order in which tests run does not change who comes first.
        string[] top = (await d.Post("/displayscore.php", ("app_version", "12"))).Ok().Split(';')[0].Split(',');
        Assert.Equal([name, "900000000", "30", "Italy", " Roma"], top);

        // Someone else's name, or a name nobody holds, is not for this device to post.
        var other = server.NewDevice();
        await other.Register("O" + other.PushId);
        // 950,000,000 would have headed the list if accepted, so the last assertion of this test
        // also shows that the refused post left nothing behind.
        Assert.Equal(HttpStatusCode.Forbidden, (await PostScore(other, name, 950_000_000)).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await PostScore(d, "Utente435627", 20)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await d.Post("/addscore.php?", ("name", name), ("date", "x"), ("score", "lots"))).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await d.Post("/displayscore.php", ("app_version", "12; DROP TABLE players"))).Status);
        Assert.StartsWith(name + ",900000000,", (await d.Post("/displayscore.php", ("app_version", "12"))).Ok());
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_computer_opponents_result_is_a_plain_success_that_never_reaches_the_list(string backend)
    {
        var server = await pool.Get(backend);
        var player = server.NewDevice();
        string playerName = "C" + player.PushId;
        await player.Register(playerName);
        Assert.Contains("record", (await PostScore(player, playerName, 800_000_000)).Ok());
        var poster = server.NewDevice();
        string posterName = "P" + poster.PushId;
        await poster.Register(posterName);
        var keyless = server.NewDevice();
        keyless.Key = "";

        // The computer's name may be nobody's, another player's or the poster's own, and the device may be
        // one that never registered or sends no key at all.
        var cases = new (Device By, string Name, long Score)[]
        {
            (poster, "Gustave", 1_000_000),
            (poster, "Gustave", -1_000_000),
            (poster, playerName, 1_000_000),
            (poster, posterName, 1_000_000),
            (server.NewDevice(), "Andrea", 1_000_000),
            (keyless, "Mario", -1_000_000),
        };
        // A score of exactly 1,000,000 or -1,000,000 is what these cases have in common. Posting
        // under another player's name gives 403 for an ordinary score, yet here it must give 200.
        foreach (var (by, name, score) in cases)
        {
            var reply = await PostScore(by, name, score);
            Assert.Equal(HttpStatusCode.OK, reply.Status);
            // The whole text is compared, so a reply that also announced a record would fail.
            Assert.Equal("ok", reply.Text);
        }

        string list = (await player.Post("/displayscore.php", ("app_version", "12"))).Ok();
        // Turning ';' into ',' and adding a leading comma puts every field between commas, so the
        // search matches a whole field: 11000000 or 10000000 would not match.
        Assert.DoesNotContain(",1000000,", "," + list.Replace(';', ','));
        Assert.DoesNotContain("Gustave", list);
        // The poster did post under this name, but only with the computer's score, so he must not
        // be listed until the real score below.
        Assert.DoesNotContain(posterName, list);
        Assert.Contains(playerName + ",800000000,", list);
        // The poster's own total still moves with a real score afterwards.
        Assert.Contains("record", (await PostScore(poster, posterName, 850_000_000)).Ok());
    }

    /// <summary>
    /// PNG is lossless, so the fill colour can later be compared exactly instead of within a
    /// tolerance.
    /// </summary>
    internal static byte[] Png(int w, int h, SKColor color)
    {
        using var bmp = new SKBitmap(w, h);
        bmp.Erase(color);
        using var img = SKImage.FromBitmap(bmp);
        return img.Encode(SKEncodedImageFormat.Png, 100).ToArray();
    }

    /// <summary>
    /// Builds the multipart request by hand and so must add the device's key header itself. The
    /// form has no user field: the file name says whose picture it is, and the key says who is
    /// sending it.
    /// </summary>
    internal static async Task<Reply> Upload(TestServer server, Device d, string fileName, byte[] bytes)
    {
        using var form = new MultipartFormDataContent();
        form.Add(new StringContent("1234"), "frameCount");
        var file = new ByteArrayContent(bytes);
        file.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        form.Add(file, "upload", fileName);
        using var req = new HttpRequestMessage(HttpMethod.Post, "upload_file.php") { Content = form };
        req.Headers.TryAddWithoutValidation("X-Scopa-Key", d.Key);
        using var res = await server.Http.SendAsync(req);
        return new Reply(res.StatusCode, await res.Content.ReadAsStringAsync());
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task An_uploaded_picture_is_served_re_encoded_under_the_push_id_and_bad_uploads_change_nothing(string backend)
    {
        var server = await pool.Get(backend);
        var d = server.NewDevice();
        // Registration returns a server id, which differs in use from the push id; the last upload
        // of this test names its file by it.
        string serverId = await d.Register("Pic" + d.PushId);
        byte[] red = Png(1000, 600, SKColors.Red);
        (await Upload(server, d, d.PushId + ".png", red)).Ok();

        using (var res = await server.Http.GetAsync($"images_profile/{d.PushId}.png"))
        {
            Assert.Equal(HttpStatusCode.OK, res.StatusCode);
            Assert.Equal("image/png", res.Content.Headers.ContentType?.MediaType);
            using var back = SKBitmap.Decode(await res.Content.ReadAsByteArrayAsync());
            // The longer side is brought down to 512 and the other keeps the proportion: 600 * 512
            // / 1000 = 307.2, which becomes 307.
            Assert.Equal((512, 307), (back.Width, back.Height));
            Assert.Equal(SKColors.Red, back.GetPixel(10, 10));
        }

        var thief = server.NewDevice();
        byte[] blue = Png(8, 8, SKColors.Blue);
        // The valid pictures in these cases are blue while the stored one is red, so a wrongly
        // accepted upload would show in the pixel check below. A wrong key gives 403; bad content
        // or a bad file name gives 400.
        var cases = new (string Name, Device By, byte[] Bytes, HttpStatusCode Expected)[]
        {
            (d.PushId + ".png", thief, blue, HttpStatusCode.Forbidden),
            (d.PushId + ".png", d, "GIF89a not a png"u8.ToArray(), HttpStatusCode.BadRequest),
            (d.PushId + ".png", d, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3], HttpStatusCode.BadRequest),
            ("../" + d.PushId + ".png", d, blue, HttpStatusCode.BadRequest),
            (d.PushId + ".jpg", d, blue, HttpStatusCode.BadRequest),
            ("a.b.png", d, blue, HttpStatusCode.BadRequest),
        };
        foreach (var (name, by, bytes, expected) in cases)
        {
            var r = await Upload(server, by, name, bytes);
            // The message names the case, since one loop covers them all and a bare status
            // mismatch would not say which failed.
            Assert.True(r.Status == expected, $"{name}: {r.Code} {r.Text}");
        }
        // Past the cap the server answers 413 at once and may close before the body is sent.
        try
        {
            var huge = await Upload(server, d, d.PushId + ".png", new byte[2 * 1024 * 1024]);
            // Any refusal from 400 to 413 passes. A connection closed during the send surfaces as
            // HttpRequestException and counts as a refusal too; the picture check that follows
            // covers both outcomes.
            Assert.InRange(huge.Code, 400, 413);
        }
        catch (HttpRequestException) { }
        using (var res = await server.Http.GetAsync($"images_profile/{d.PushId}.png"))
        using (var still = SKBitmap.Decode(await res.Content.ReadAsByteArrayAsync()))
            Assert.Equal(SKColors.Red, still.GetPixel(1, 1));

        // The upload named by the server id lands under the push id, where every reader looks.
        (await Upload(server, d, serverId + ".png", blue)).Ok();
        using (var res = await server.Http.GetAsync($"images_profile/{d.PushId}.png"))
        using (var now = SKBitmap.Decode(await res.Content.ReadAsByteArrayAsync()))
            Assert.Equal(SKColors.Blue, now.GetPixel(1, 1));

        // The slashes are sent as %2F so that the client does not fold the ".." segments away
        // before the request leaves. Either 404 or 400 will do, as long as nothing is served.
        foreach (string path in new[] { "images_profile/sedia1.png", "images_profile/..%2F..%2Fetc%2Fpasswd", "images_profile/x.png.png", "images_profile/%00.png" })
        {
            using var res = await server.Http.GetAsync(path);
            Assert.True(res.StatusCode is HttpStatusCode.NotFound or HttpStatusCode.BadRequest, $"{path}: {(int)res.StatusCode}");
        }
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_notification_reaches_its_recipient_once_he_polls_and_goes_when_he_acknowledges(string backend)
    {
        var server = await pool.Get(backend);
        // This device serves only to obtain an id. Registering twice with the same key must return
        // the same id, and a second device object is then built with that id and the same key, so
        // that its posts carry a matching pair.
        var a = server.NewDevice("unused");
        string aId = (await a.Post("/push/register")).Ok();
        Assert.Equal(aId, (await a.Post("/push/register")).Ok());
        var sender = server.NewDevice(aId);
        sender.Key = a.Key;
        var b = server.NewDevice("unused");
        string bId = (await b.Post("/push/register")).Ok();
        var receiver = server.NewDevice(bId);
        receiver.Key = b.Key;

        // The reply counts the recipients reached: two are listed, but "nobody" is not a
        // registered id, so the answer is 1.
        Assert.Equal("1", (await sender.Post("/push/notify", ("userid", aId), ("recipients", bId + ",nobody"),
            ("heading_en", "Tessarino"), ("heading_it", "Tessarino"), ("content_en", "Mario invited you to a 2-player table Room: 1"),
            ("data_id_sender", "17"))).Ok());

        using var first = JsonDocument.Parse((await receiver.Post("/push/poll", ("userid", bId))).Ok());
        var n = Assert.Single(first.RootElement.EnumerateArray());
        // Flat form fields come back nested: heading_it is read as headings.it, and data_id_sender
        // as data.id_sender. The sender's userid becomes "from".
        Assert.Equal(aId, n.GetProperty("from").GetString());
        Assert.Equal("Tessarino", n.GetProperty("headings").GetProperty("it").GetString());
        Assert.Equal("17", n.GetProperty("data").GetProperty("id_sender").GetString());
        long id = n.GetProperty("id").GetInt64();

        // Not acknowledged yet: still there. Acknowledged: gone.
        Assert.Single(JsonDocument.Parse((await receiver.Post("/push/poll", ("userid", bId))).Ok()).RootElement.EnumerateArray());
        // Passing the id of the last notification seen as "after" is the acknowledgement; a poll
        // without it removes nothing.
        Assert.Empty(JsonDocument.Parse((await receiver.Post("/push/poll", ("userid", bId), ("after", id.ToString()))).Ok()).RootElement.EnumerateArray());

        // Nobody reads or sends another device's notifications.
        var snoop = server.NewDevice(bId);
        Assert.Equal(HttpStatusCode.Forbidden, (await snoop.Post("/push/poll", ("userid", bId))).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await snoop.Post("/push/notify", ("userid", aId), ("recipients", bId), ("content_en", "x"))).Status);
    }
}
