/*
 * Checks that WebService turns whatever happens to a request into a WebResult value, and that its
 * helpers for form fields, cached pictures and uploads produce exact output. Most tests start a
 * call on a service built over a StubHandler, wait for it through Finish, then inspect both the
 * result and the requests the handler recorded. Two tests use the real network stack against a
 * one-shot loopback server instead, since redirects and closed ports only mean something there.
 * The last class runs a call inside a coroutine and advances frames by hand.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Logging;
using Scopa.Engine.Rendering;
using Scopa.Engine.Web;

namespace Scopa.Engine.Tests.Services;

public sealed class WebServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets its own folder
    /// and cached files cannot leak between tests.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private static async Task<WebResult<T>> Finish<T>(WebCall<T> call)
    {
        // The limit turns a call that never completes into a TimeoutException, so the test fails
        // instead of hanging the run.
        var result = await call.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(call.IsDone);
        return result;
    }

    /// <summary>
    /// Each row holds a flat list of name, value, name, value and the body expected from it. Order
    /// and repeated names survive, so z, a, z stays z=1&amp;a=2&amp;z=3. A space becomes a plus
    /// sign, and other characters become their UTF-8 bytes in hex: ò is C3 B2, hence %C3%B2. Of the
    /// marks in the safe row only the tilde is escaped.
    /// </summary>
    public static TheoryData<string[], string> Forms => new()
    {
        { ["userid", "12generated", "author", "Mario"], "userid=12generated&author=Mario" },
        { ["z", "1", "a", "2", "z", "3"], "z=1&a=2&z=3" },
        { ["mossa", "07_denar,03_coppe,04_spade,"], "mossa=07_denar%2C03_coppe%2C04_spade%2C" },
        { ["msg", "a b&c=d+e%f"], "msg=a+b%26c%3Dd%2Be%25f" },
        { ["nome", "Niccolò è già qui ñ ã"], "nome=Niccol%C3%B2+%C3%A8+gi%C3%A0+qui+%C3%B1+%C3%A3" },
        { ["emoji", "🂡"], "emoji=%F0%9F%82%A1" },
        { ["lines", "a\r\nb"], "lines=a%0D%0Ab" },
        { ["empty", "", "safe", "*-._~"], "empty=&safe=*-._%7E" },
        { ["data", "2026-12-23 13:46:05"], "data=2026-12-23+13%3A46%3A05" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task A_form_post_sends_its_fields_in_order_url_encoded(string[] pairs, string expectedBody)
    {
        var handler = StubHandler.Answer(HttpStatusCode.OK, "ok");
        using var web = new WebService(handler);
        var fields = new FormFields();
        // Steps over name and value together, so a row needs an even number of strings; an odd one
        // would run past the end of the array.
        for (int i = 0; i < pairs.Length; i += 2) fields.Add(pairs[i], pairs[i + 1]);

        var result = await Finish(web.PostForm("http://game.test/notifica_mossa_al_server.php", fields));

        Assert.True(result.Ok, result.Error);
        Assert.Equal("ok", result.Value);
        var seen = Assert.Single(handler.Requests);
        Assert.Equal(HttpMethod.Post, seen.Method);
        Assert.Equal("http://game.test/notifica_mossa_al_server.php", seen.Uri.ToString());
        Assert.Equal("application/x-www-form-urlencoded", seen.ContentType);
        // ASCII decoding turns a byte above 0x7F into a question mark, so a character sent without
        // encoding cannot match the expected text.
        Assert.Equal(expectedBody, Encoding.ASCII.GetString(seen.Body));
    }

    /// <summary>
    /// The separator depends on the address: a trailing question mark needs none, an address
    /// without a query gets a question mark, and one that already has a field gets an ampersand.
    /// </summary>
    [Theory]
    [InlineData("http://game.test/getusers_2020.php?", "http://game.test/getusers_2020.php?name=Anna+Maria%26co")]
    [InlineData("http://game.test/get_Id.php", "http://game.test/get_Id.php?name=Anna+Maria%26co")]
    [InlineData("http://game.test/x.php?a=1", "http://game.test/x.php?a=1&name=Anna+Maria%26co")]
    public void Query_fields_are_appended_encoded(string url, string expected) =>
        Assert.Equal(expected, new FormFields { { "name", "Anna Maria&co" } }.AppendTo(url));

    /// <summary>
    /// The slash, question mark and hash are escaped because they would otherwise start a new
    /// segment, a query or a fragment. The dots may stay: without a real slash, ..%2F..%2Fadmin is
    /// still one segment.
    /// </summary>
    [Theory]
    [InlineData("12generated", "12generated")]
    [InlineData("../../admin", "..%2F..%2Fadmin")]
    [InlineData("a?b#c", "a%3Fb%23c")]
    public void Path_segments_from_outside_cannot_change_the_address(string segment, string expected) =>
        Assert.Equal(expected, FormFields.PathSegment(segment));

    [Fact]
    public void Numbers_in_form_fields_are_invariant_decimal_text()
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        // Italian formatting writes 0.5 as 0,5, so the test fails if the fields follow the
        // thread's culture. The finally block puts the old culture back because the thread goes on
        // to run other tests.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("it-IT");
        try
        {
            Assert.Equal("a=-1234567&b=0.5", new FormFields { { "a", -1234567 }, { "b", 0.5 } }.ToUrlEncoded());
        }
        finally { Thread.CurrentThread.CurrentCulture = previous; }
    }

    /// <summary>
    /// Each call is finished before the key changes, so the recorded requests line up with the
    /// keys: first key, second key, then no header at all after null.
    /// </summary>
    [Fact]
    public async Task Default_headers_go_with_every_request_and_the_device_key_can_be_replaced()
    {
        var handler = StubHandler.Answer(HttpStatusCode.OK, "x");
        using var web = new WebService(handler);
        web.SetDeviceKey("k1-secret");
        web.SetDefaultHeader("User-Agent", "Scopa/1.0");
        await Finish(web.GetText("http://game.test/a"));
        web.SetDeviceKey("k2-secret");
        await Finish(web.PostForm("http://game.test/b", new FormFields { { "x", "1" } }));
        web.SetDeviceKey(null);
        await Finish(web.GetBytes("http://game.test/c"));

        var r = handler.Requests;
        Assert.Equal("k1-secret", r[0].Headers[WebService.DeviceKeyHeader]);
        Assert.Equal("k2-secret", r[1].Headers[WebService.DeviceKeyHeader]);
        Assert.False(r[2].Headers.ContainsKey(WebService.DeviceKeyHeader));
        Assert.All(r, s => Assert.Equal("Scopa/1.0", s.Headers["User-Agent"]));
    }

    /// <summary>
    /// The first two values contain line breaks, which would end the header and let the rest pass
    /// as a header of its own. The last two names contain a space and a colon, which HTTP does not
    /// allow in a header name.
    /// </summary>
    [Theory]
    [InlineData("X-Scopa-Key", "abc\r\nX-Evil: 1")]
    [InlineData("X-Scopa-Key", "abc\n")]
    [InlineData("Bad Name", "v")]
    [InlineData("Bad:Name", "v")]
    public void Header_injection_is_refused(string name, string value)
    {
        using var web = new WebService(StubHandler.Answer(HttpStatusCode.OK));
        Assert.Throws<ArgumentException>(() => web.SetDefaultHeader(name, value));
        // The refusal must come before anything is stored; a name left behind would go out with
        // later requests.
        Assert.Empty(web.DefaultHeaderNames);
    }

    /// <summary>
    /// A redirect counts as an error here just like 4xx and 5xx, because the service hands the
    /// status back instead of acting on it.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.BadRequest, "missing field userid")]
    [InlineData(HttpStatusCode.Forbidden, "wrong device key")]
    [InlineData(HttpStatusCode.NotFound, "")]
    [InlineData(HttpStatusCode.InternalServerError, "boom")]
    [InlineData(HttpStatusCode.MovedPermanently, "")]
    public async Task A_status_outside_2xx_is_an_error_value_with_status_and_text(HttpStatusCode status, string body)
    {
        using var web = new WebService(StubHandler.Answer(status, body));
        var result = await Finish(web.PostForm("http://game.test/x", new FormFields { { "a", "b" } }));
        Assert.False(result.Ok);
        Assert.Equal(WebErrorKind.HttpStatus, result.ErrorKind);
        Assert.Equal((int)status, result.StatusCode);
        Assert.StartsWith($"HTTP {(int)status}", result.Error);
        // The server's text follows the status after a colon, as in "HTTP 500 Internal Server
        // Error: boom". With an empty body only the beginning is checked.
        if (body.Length > 0) Assert.EndsWith(": " + body, result.Error);
        Assert.Null(result.Value);
    }

    [Fact]
    public async Task A_request_without_an_answer_in_time_ends_as_a_timeout_value()
    {
        var handler = new StubHandler(async (_, token) =>
        {
            // This wait ends only through the token, so the test also proves that the service's
            // timeout reaches the handler.
            await Task.Delay(Timeout.Infinite, token);
            return StubHandler.Response(HttpStatusCode.OK, "late");
        });
        using var web = new WebService(handler) { DefaultTimeout = TimeSpan.FromMilliseconds(100) };

        // The 50 ms given here take the place of the 100 ms default, which the second call uses.
        // Both are far below the ten seconds Finish allows, so the service's own limit is what
        // ends them.
        var perCall = await Finish(web.GetText("http://game.test/slow", TimeSpan.FromMilliseconds(50)));
        var byDefault = await Finish(web.PostForm("http://game.test/slow", new FormFields()));

        foreach (var r in new[] { perCall, byDefault })
        {
            Assert.Equal(WebErrorKind.Timeout, r.ErrorKind);
            // Zero means that no status line was received.
            Assert.Equal(0, r.StatusCode);
            Assert.Contains("no answer within", r.Error);
        }
    }

    [Fact]
    public async Task A_body_that_stalls_after_the_headers_also_times_out()
    {
        // The headers are available at once and only the body never comes, so a time limit that
        // stopped counting at the headers would leave this call pending.
        var handler = new StubHandler((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)
        {
            Content = new StreamContent(new StallingStream()),
        }));
        using var web = new WebService(handler);
        var r = await Finish(web.GetBytes("http://game.test/stall", TimeSpan.FromMilliseconds(100)));
        Assert.Equal(WebErrorKind.Timeout, r.ErrorKind);
    }

    [Fact]
    public async Task Waiting_on_a_call_sees_it_pending_until_the_answer_then_cancel_is_a_value()
    {
        // Holds the answer back until the test opens it, which makes the pending state certain
        // rather than a matter of timing.
        var gate = new TaskCompletionSource();
        var handler = new StubHandler(async (_, token) =>
        {
            await gate.Task.WaitAsync(token);
            return StubHandler.Response(HttpStatusCode.OK, "done");
        });
        using var web = new WebService(handler);
        // Held through the interface that coroutines wait on, then cast back to reach the typed
        // result.
        Runtime.IWaitCondition call = web.GetText("http://game.test/wait");
        var typed = (WebCall<string>)call;
        await Task.Delay(30);
        Assert.False(call.IsDone);
        // While the call is pending Result throws, but Ok simply reads false, so Ok can be polled
        // without a check first.
        Assert.Throws<InvalidOperationException>(() => typed.Result);
        Assert.False(typed.Ok);
        gate.SetResult();
        Assert.Equal("done", (await Finish(typed)).Value);
        Assert.True(typed.Ok);

        using var stalled = new WebService(new StubHandler(async (_, token) =>
        {
            await Task.Delay(Timeout.Infinite, token);
            return StubHandler.Response(HttpStatusCode.OK, "never");
        }));
        var cancelled = stalled.GetText("http://game.test/never");
        Assert.False(cancelled.IsDone);
        cancelled.Cancel();
        // Finish awaits the task without catching anything, so this line also shows that
        // cancelling completes the task normally instead of throwing.
        Assert.Equal(WebErrorKind.Cancelled, (await Finish(cancelled)).ErrorKind);
    }

    [Fact]
    public async Task A_network_cut_fails_every_request_on_its_clock_including_the_one_on_its_way()
    {
        // The drop reads its time from this variable, so the test moves through the cut by
        // assignment and needs no real waiting.
        double now = 0;
        var drop = new NetworkDrop(() => now);
        // Nothing completes this source, so the held request cannot succeed; the drop has to end
        // it.
        var held = new TaskCompletionSource();
        var handler = new StubHandler(async (request, token) =>
        {
            if (request.RequestUri!.AbsolutePath == "/held") await held.Task.WaitAsync(token);
            return StubHandler.Response(HttpStatusCode.OK, "ok");
        });
        using var web = new WebService(handler) { Drop = drop };
        Assert.True((await Finish(web.GetText("http://game.test/before"))).Ok);

        var onItsWay = web.PostForm("http://game.test/held", new FormFields { { "a", "1" } });
        // Gives the request time to reach the handler, so that the drop hits one already under way
        // and not one about to start.
        await Task.Delay(30);
        drop.Start(10);
        var cut = await Finish(onItsWay);
        // The message tells the two cases apart: a request under way reports that the connection
        // dropped, one started during the cut reports that the network is cut off.
        Assert.Equal((WebErrorKind.Network, "the connection dropped"), (cut.ErrorKind, cut.Error));

        now = 9.9;
        var refused = await Finish(web.GetText("http://game.test/during"));
        Assert.Equal((WebErrorKind.Network, "the network is cut off"), (refused.ErrorKind, refused.Error));
        // Nothing of a request made during the cut leaves the device.
        Assert.DoesNotContain(handler.Requests, r => r.Uri.AbsolutePath == "/during");

        // The cut began at 0 and lasts 10, and its end is exclusive: at 9.9 a request is refused,
        // at exactly 10 it goes through.
        now = 10;
        Assert.Equal("ok", (await Finish(web.GetText("http://game.test/after"))).Value);
    }

    [Fact]
    public async Task A_cached_picture_call_cancelled_at_once_still_ends_with_a_result()
    {
        var cache = new PictureCache(_dir.File("pictures"));
        using var web = new WebService(StubHandler.Answer(HttpStatusCode.OK), pictures: cache);
        var call = web.GetPicture("http://game.test/p.png", useCache: true);
        // The cancel may land before or after the answer, so no particular error kind is asserted.
        // Ok is false either way, since the stub's empty body is not a picture.
        call.Cancel();
        var r = await Finish(call);
        Assert.False(r.Ok);
        Assert.True(call.IsDone);
    }

    /// <summary>
    /// Covers text that is no absolute address and schemes other than HTTP. On Unix, .NET parses a
    /// path with a leading slash as an absolute file address, so checking that the text parses is
    /// not enough; the scheme matters too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("/relative/path.php")]
    [InlineData("ftp://game.test/x")]
    [InlineData("file:///etc/passwd")]
    public void An_unusable_address_is_an_immediate_error_and_nothing_is_sent(string url)
    {
        var handler = StubHandler.Answer(HttpStatusCode.OK);
        using var web = new WebService(handler);
        var call = web.PostForm(url, new FormFields { { "a", "b" } });
        // The test never awaits: the call has to be complete when PostForm returns, which is why
        // Result can be read directly.
        Assert.True(call.IsDone);
        Assert.Equal(WebErrorKind.InvalidRequest, call.Result.ErrorKind);
        Assert.Empty(handler.Requests);
    }

    [Fact]
    public async Task A_handler_that_throws_becomes_a_network_error_value()
    {
        // The exception surfaces when the service awaits the handler, and its message has to be
        // carried into the result's Error.
        var handler = new StubHandler((_, _) => throw new HttpRequestException("Connection refused", new SocketException(111)));
        using var web = new WebService(handler);
        var r = await Finish(web.GetText("http://game.test/x"));
        Assert.Equal(WebErrorKind.Network, r.ErrorKind);
        Assert.Contains("Connection refused", r.Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_answer_over_the_size_limit_is_refused(bool declaresLength)
    {
        // A new response is built per request because the test sends two and a body can be
        // consumed only once. The 4 is the stream content's buffer size, not a length.
        var handler = new StubHandler((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)
        {
            Content = declaresLength ? new ByteArrayContent(new byte[11]) : new StreamContent(new MemoryStream(new byte[11]), 4),
        }));
        using var web = new WebService(handler) { MaxResponseBytes = 10 };
        var r = await Finish(web.GetBytes("http://game.test/big"));
        Assert.Equal(WebErrorKind.TooLarge, r.ErrorKind);
        // Eleven bytes fail against a limit of 10 and pass against 11, so the limit itself is
        // still allowed. The change also takes effect on a service that has already been used.
        web.MaxResponseBytes = 11;
        Assert.True((await Finish(web.GetBytes("http://game.test/big"))).Ok);
    }

    [Fact]
    public async Task Text_is_decoded_by_its_charset_and_a_byte_order_mark_is_dropped()
    {
        var answers = new Queue<HttpResponseMessage>();
        // In Latin-1 the byte E0 is à, which gives "pà;1". In UTF-8 the same byte would open a
        // three-byte sequence, so ignoring the charset would garble the text.
        var latin = new ByteArrayContent([0x70, 0xE0, 0x3B, 0x31]);
        latin.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("text/plain; charset=iso-8859-1");
        answers.Enqueue(new HttpResponseMessage(HttpStatusCode.OK) { Content = latin });
        // Three bytes of UTF-8 byte order mark come before the text, with no content type. Left
        // in, the mark would be an invisible first character and the comparison with "1#2" would
        // fail.
        answers.Enqueue(StubHandler.Response([0xEF, 0xBB, 0xBF, .. "1#2"u8]));
        // This type names no charset, so the text comes out right only if UTF-8 is the default.
        answers.Enqueue(StubHandler.Response(HttpStatusCode.OK, "Menù;già", "text/plain"));
        // Answers are handed out in the order they were queued, so the calls below must finish one
        // by one to meet the right one.
        using var web = new WebService(new StubHandler((_, _) => Task.FromResult(answers.Dequeue())));

        Assert.Equal("pà;1", (await Finish(web.GetText("http://game.test/1"))).Value);
        Assert.Equal("1#2", (await Finish(web.GetText("http://game.test/2"))).Value);
        Assert.Equal("Menù;già", (await Finish(web.GetText("http://game.test/3"))).Value);
    }

    [Fact]
    public async Task Pictures_decode_and_the_disk_cache_serves_them_until_cleared()
    {
        var pic = new Picture(2, 2);
        // One pixel differs from the rest and has four different channel values, so a swapped
        // channel or a shifted position shows up in the comparison.
        pic.SetPixel(1, 0, new Color(10, 20, 30, 40));
        byte[] png = pic.EncodePng();
        // Addresses that do not end in .png get an HTML page with status 200, like a server that
        // reports a missing file as a success.
        var handler = new StubHandler((req, _) => Task.FromResult(req.RequestUri!.AbsolutePath.EndsWith(".png")
            ? StubHandler.Response(png) : StubHandler.Response(HttpStatusCode.OK, "<html>not found</html>", "text/html")));
        var cache = new PictureCache(_dir.File("pictures"));
        using var web = new WebService(handler, pictures: cache);
        const string url = "http://game.test/images_profile/12generated.png";

        var first = await Finish(web.GetPicture(url, useCache: true));
        Assert.True(first.Ok, first.Error);
        Assert.Equal(pic.Pixels, first.Value!.Pixels);
        var second = await Finish(web.GetPicture(url, useCache: true));
        Assert.Equal(pic.Pixels, second.Value!.Pixels);
        // Two successful loads but one recorded request: the second picture came from the disk.
        Assert.Single(handler.Requests);

        await Finish(web.GetPicture(url, useCache: false));
        // With useCache off the stored copy is ignored, though it is still there.
        Assert.Equal(2, handler.Requests.Count);

        cache.Clear();
        await Finish(web.GetPicture(url, useCache: true));
        // This fetch also stores the file again, and the age checks below need it on disk to set
        // its time back.
        Assert.Equal(3, handler.Requests.Count);

        // A copy older than the age asked for is fetched again.
        File.SetLastWriteTimeUtc(cache.FileFor(url), DateTime.UtcNow.AddMinutes(-10));
        // The copy is now ten minutes old. An age limit of 20 minutes accepts it and the count
        // stays at 3; a limit of 5 rejects it and the count rises to 4.
        await Finish(web.GetPicture(url, useCache: true, maxAge: TimeSpan.FromMinutes(20)));
        Assert.Equal(3, handler.Requests.Count);
        await Finish(web.GetPicture(url, useCache: true, maxAge: TimeSpan.FromMinutes(5)));
        Assert.Equal(4, handler.Requests.Count);

        var notPicture = await Finish(web.GetPicture("http://game.test/images_profile/x.html", useCache: true));
        Assert.Equal(WebErrorKind.BadContent, notPicture.ErrorKind);
        // Content that failed to decode must not be stored, or later calls would find the bad copy
        // in place of a picture.
        Assert.Null(cache.TryLoad("http://game.test/images_profile/x.html"));
    }

    [Fact]
    public void The_picture_cache_keeps_at_most_its_limit_dropping_the_oldest()
    {
        var cache = new PictureCache(_dir.File("pictures"), maxFiles: 3);
        byte[] png = new Picture(1, 1).EncodePng();
        for (int i = 0; i < 5; i++)
        {
            Assert.True(cache.Store($"http://game.test/{i}.png", png));
            // Explicit times one minute apart fix the order of age, since files written in quick
            // succession could share a timestamp. Storing 3 must push out 0 and storing 4 must
            // push out 1, which leaves 2, 3 and 4 without a separate clean-up call.
            File.SetLastWriteTimeUtc(cache.FileFor($"http://game.test/{i}.png"), new DateTime(2026, 1, 1).AddMinutes(i));
        }
        Assert.Equal(3, Directory.GetFiles(cache.Folder).Length);
        Assert.Null(cache.TryLoad("http://game.test/0.png"));
        Assert.Null(cache.TryLoad("http://game.test/1.png"));
        Assert.NotNull(cache.TryLoad("http://game.test/4.png"));
    }

    [Fact]
    public void A_damaged_cache_file_counts_as_absent_and_is_dropped()
    {
        var cache = new PictureCache(_dir.File("pictures"));
        const string url = "http://game.test/p.png";
        // Store accepts bytes that are not a picture; the check happens on loading.
        Assert.True(cache.Store(url, [1, 2, 3]));
        Assert.Null(cache.TryLoad(url));
        // Must come after TryLoad, because it is the failed load that deletes the file.
        Assert.False(File.Exists(cache.FileFor(url)));
        // The path shows none of the address's host, so the text of an address, dots and slashes
        // included, does not become part of the file name.
        Assert.DoesNotContain("game.test", cache.FileFor("http://game.test/../../x"));
    }

    [Fact]
    public async Task A_multipart_upload_carries_the_fields_in_order_then_the_file()
    {
        var handler = StubHandler.Answer(HttpStatusCode.OK, "uploaded");
        using var web = new WebService(handler);
        // Holds a zero byte, a byte that is invalid in UTF-8 and a line break at the end, so
        // treating the file as text or trimming it would change it.
        byte[] file = [0x89, 0x50, 0x4E, 0x47, 0x00, 0xFF, 0x0D, 0x0A];

        var r = await Finish(web.Upload("http://game.test/upload_file.php",
            new FormFields { { "userid", "12generated" }, { "nome", "Niccolò \"N\"" } },
            "fileToUpload", "12generated.png", file, "image/png"));

        Assert.True(r.Ok, r.Error);
        var seen = Assert.Single(handler.Requests);
        Assert.StartsWith("multipart/form-data; boundary=", seen.ContentType);
        // The boundary may be given in quotes in the header, but it appears without them in the
        // body.
        string boundary = seen.ContentType!.Split("boundary=")[1].Trim('"');
        var parts = MultipartParts(seen.Body, boundary);
        Assert.Equal(3, parts.Count);
        Assert.Contains("name=\"userid\"", parts[0].Headers);
        Assert.Equal("12generated"u8.ToArray(), parts[0].Body);
        Assert.Contains("name=\"nome\"", parts[1].Headers);
        // Values in a multipart body travel as raw UTF-8, with no percent encoding and with their
        // quotes intact.
        Assert.Equal(Encoding.UTF8.GetBytes("Niccolò \"N\""), parts[1].Body);
        Assert.Contains("name=\"fileToUpload\"", parts[2].Headers);
        Assert.Contains("filename=\"12generated.png\"", parts[2].Headers);
        Assert.Contains("Content-Type: image/png", parts[2].Headers);
        Assert.Equal(file, parts[2].Body);
    }

    /// <summary>A loopback server that reads one whole request, sends <paramref name="answer"/> and closes.</summary>
    private static (int Port, Task<string> Request, TcpListener Listener) OneShotServer(string answer)
    {
        // Port 0 lets the system pick a free one, so tests can run side by side. The listener
        // starts before the task does, and a client can therefore connect before the accept call
        // is reached.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var request = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var received = new MemoryStream();
            var buffer = new byte[4096];
            while (true)
            {
                // One read may return only a piece of the request, so the bytes are gathered until
                // the whole has arrived; zero means the client closed its side.
                int n = await stream.ReadAsync(buffer);
                if (n == 0) break;
                received.Write(buffer, 0, n);
                string text = Encoding.UTF8.GetString(received.ToArray());
                int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end < 0) continue;
                var lengthHeader = text.Split("Content-Length: ");
                int length = lengthHeader.Length > 1 ? int.Parse(lengthHeader[1].Split("\r\n")[0]) : 0;
                // The request is whole once the head, the four bytes of the blank line and the
                // declared body are in: 26 more bytes for userid=7generated&stanza=3, none for a
                // GET without a length. The offset in the text equals the offset in the bytes as
                // long as the head is ASCII.
                if (received.Length >= end + 4 + length) break;
            }
            // Answers only after reading everything, since closing a socket with unread data can
            // reset the connection before the client sees the answer.
            await stream.WriteAsync(Encoding.UTF8.GetBytes(answer));
            return Encoding.UTF8.GetString(received.ToArray());
        });
        return (port, request, listener);
    }

    [Fact]
    public async Task A_file_name_outside_ascii_still_uploads_with_its_name_kept_in_the_extended_form()
    {
        var handler = StubHandler.Answer(HttpStatusCode.OK, "ok");
        using var web = new WebService(handler);
        var r = await Finish(web.Upload("http://game.test/upload_file.php", new FormFields(), "file", "Niccolò \"1\".png", [1, 2, 3], "image/png"));
        Assert.True(r.Ok, r.Error);
        var seen = Assert.Single(handler.Requests);
        string boundary = seen.ContentType!.Split("boundary=")[1].Trim('"');
        var part = Assert.Single(MultipartParts(seen.Body, boundary));
        // The plain name is the fallback for readers that know only ASCII: ò and both quotes each
        // become an underscore. The extended form next to it keeps the real name as
        // percent-encoded UTF-8, with %20 for the space and %22 for each quote.
        Assert.Contains("filename=\"Niccol_ _1_.png\"", part.Headers);
        Assert.Contains("filename*=utf-8''Niccol%C3%B2%20%221%22.png", part.Headers);
        Assert.Equal([1, 2, 3], part.Body);
    }

    [Fact]
    public async Task Over_a_real_loopback_socket_the_post_arrives_whole_and_a_closed_port_is_a_network_error()
    {
        var (port, server, listener) = OneShotServer(
            "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 5\r\nConnection: close\r\n\r\n1#2#3");
        // Without a handler the service uses the real network stack, which the loopback server
        // needs.
        using var web = new WebService();
        web.SetDeviceKey("device-secret-1234");

        var r = await Finish(web.PostForm($"http://127.0.0.1:{port}/getallnotifications4.php",
            new FormFields { { "userid", "7generated" }, { "stanza", "3" } }));
        string request = await server.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(r.Ok, r.Error);
        Assert.Equal("1#2#3", r.Value);
        Assert.StartsWith("POST /getallnotifications4.php HTTP/1.1\r\n", request);
        Assert.Contains("\r\nX-Scopa-Key: device-secret-1234\r\n", request);
        Assert.Contains("\r\nContent-Type: application/x-www-form-urlencoded\r\n", request);
        // The match runs from the blank line to the end of the request, so a missing or surplus
        // byte in the body would fail it.
        Assert.EndsWith("\r\n\r\nuserid=7generated&stanza=3", request);

        // Once the listener stops nothing accepts on this port, so the next connection is refused.
        // Only the kind of error is fixed below, because the wording comes from the platform.
        listener.Stop();
        var refused = await Finish(web.GetText($"http://127.0.0.1:{port}/x"));
        Assert.Equal(WebErrorKind.Network, refused.ErrorKind);
        Assert.NotEmpty(refused.Error);
    }

    [Fact]
    public async Task A_redirect_is_not_followed_so_the_device_key_never_travels_elsewhere()
    {
        // This server is the redirect's target. Its task completes only after a request has
        // reached it, so a task still pending means that nobody called.
        var (elsewherePort, elsewhere, elsewhereListener) = OneShotServer("HTTP/1.1 200 OK\r\nContent-Length: 0\r\n\r\n");
        var (port, server, listener) = OneShotServer(
            $"HTTP/1.1 302 Found\r\nLocation: http://127.0.0.1:{elsewherePort}/steal\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        using var web = new WebService();
        web.SetDeviceKey("device-secret-1234");

        var r = await Finish(web.GetText($"http://127.0.0.1:{port}/scarica_mazzo.php"));
        await server.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(WebErrorKind.HttpStatus, r.ErrorKind);
        Assert.Equal(302, r.StatusCode);
        // Leaves a followed redirect time to arrive; checked at once, the next line could pass too
        // early.
        await Task.Delay(50);
        Assert.False(elsewhere.IsCompleted);
        listener.Stop();
        elsewhereListener.Stop();
    }

    [Fact]
    public async Task The_device_key_never_reaches_the_log()
    {
        var sink = new ListLoggerProvider();
        // The same redactor goes to the logger factory and to the service. The test never gives it
        // the key itself, so it can only learn it from the service when SetDeviceKey is called.
        var redactor = new SecretRedactor();
        using var factory = EngineLogging.Redacting(Microsoft.Extensions.Logging.LoggerFactory.Create(b =>
        {
            // The lowest level lets each line through to the sink, so detailed messages are
            // checked as well.
            b.SetMinimumLevel(LogLevel.Trace);
            b.AddProvider(sink);
        }), redactor);
        // The server repeats the key in its error text and the address below carries it in the
        // query, so the key could enter the log by either way as well as through the header.
        var handler = new StubHandler((req, _) => Task.FromResult(StubHandler.Response(HttpStatusCode.Forbidden,
            "refused key " + req.Headers.GetValues(WebService.DeviceKeyHeader).Single())));
        using var web = new WebService(handler, factory.CreateLogger("web"), redactor);
        web.SetDeviceKey("s3cr3t-device-key");

        var r = await Finish(web.GetText("http://game.test/x?k=s3cr3t-device-key"));

        Assert.False(r.Ok);
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(sink.Lines);
        Assert.All(sink.Lines, line => Assert.DoesNotContain("s3cr3t-device-key", line));
        // Shows that the key was replaced inside a line that was still logged, not that such lines
        // were left out.
        Assert.Contains(sink.Lines, line => line.Contains(SecretRedactor.Mask));
    }

    private sealed record Part(string Headers, byte[] Body);

    /// <summary>
    /// Splits a multipart body into its parts, in order. The caller passes the boundary without
    /// quotes; the delimiter in the body is that text after two dashes.
    /// </summary>
    private static List<Part> MultipartParts(byte[] body, string boundary)
    {
        // Latin-1 keeps one char per byte, so offsets in the text are offsets in the bytes.
        string text = Encoding.Latin1.GetString(body);
        var parts = new List<Part>();
        string delimiter = "--" + boundary;
        int pos = text.IndexOf(delimiter, StringComparison.Ordinal);
        while (pos >= 0)
        {
            int start = pos + delimiter.Length;
            // Two more dashes after the delimiter mark the end of the whole body.
            if (text.AsSpan(start).StartsWith("--")) break;
            start += 2; // CRLF after the delimiter
            // The line break before a delimiter belongs to the delimiter, so the part's body ends
            // where it starts. A file that itself ends in a line break therefore keeps it. If no
            // further delimiter follows, next is -1 and the slice below throws.
            int next = text.IndexOf("\r\n" + delimiter, start, StringComparison.Ordinal);
            int headerEnd = text.IndexOf("\r\n\r\n", start, StringComparison.Ordinal);
            string headers = Encoding.UTF8.GetString(body, start, headerEnd - start);
            parts.Add(new Part(headers, body[(headerEnd + 4)..next]));
            // Skips that line break, so pos is again at the dashes of a delimiter.
            pos = next + 2;
        }
        return parts;
    }

    /// <summary>
    /// A response body that never delivers a byte. It cannot seek, so the content built on it
    /// declares no length, and its asynchronous read ends only when the token is cancelled.
    /// </summary>
    private sealed class StallingStream : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            await Task.Delay(Timeout.Infinite, cancellationToken);
            return 0;
        }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}

/// <summary>
/// Shows a WebCall used as a coroutine's wait condition, with frames advanced by the test.
/// </summary>
public sealed class WebCallCoroutineTests
{
    private sealed class Poller : Scopa.Engine.Scene.Component
    {
        /// <summary>
        /// Has to be set before Poll runs, since components are created without it.
        /// </summary>
        public WebService Web = null!;
        public readonly List<string> Seen = [];

        public System.Collections.IEnumerator Poll()
        {
            var call = Web.PostForm("http://game.test/controlla_gioco_avversario.php", new FormFields { { "userid", "1generated" } });
            Seen.Add("sent");
            // The coroutine stays here until the call is done, so the properties read on the next
            // line are final.
            yield return call;
            Seen.Add(call.Ok ? "answer " + call.Value : "error " + call.Error);
        }
    }

    [Fact]
    public void A_coroutine_waits_on_a_call_and_a_handler_that_answers_at_once_leaves_it_done_on_return()
    {
        var gate = new TaskCompletionSource<HttpResponseMessage>();
        // The first answer is already complete and goes to the direct call; the second stays open
        // and goes to the coroutine. The order of the calls below decides who gets which.
        var answers = new Queue<Task<HttpResponseMessage>>();
        answers.Enqueue(Task.FromResult(StubHandler.Response(HttpStatusCode.OK, "07_denar#ciao")));
        answers.Enqueue(gate.Task);
        using var web = new WebService(new StubHandler((_, _) => answers.Dequeue()));

        var immediate = web.GetText("http://game.test/a");
        // Checked without waiting: a completed answer must carry the call through to its end
        // before GetText returns.
        Assert.True(immediate.IsDone);
        Assert.Equal("07_denar#ciao", immediate.Value);

        var host = new Scopa.Engine.Hosting.HeadlessHost();
        var poller = new Scopa.Engine.Scene.Node("poller", host.Root).AddComponent<Poller>();
        poller.Web = web;
        poller.StartCoroutine(poller.Poll());
        host.AdvanceFrames(5);
        // Five frames pass and the list does not grow, so the pending call really holds the
        // coroutine back.
        Assert.Equal(["sent"], poller.Seen);

        // The answer finishes the call off the main loop; the coroutine resumes on the first frame after that.
        gate.SetResult(StubHandler.Response(HttpStatusCode.InternalServerError, "db down"));
        // The call may finish on another thread, so the number of frames needed is unknown. The
        // loop advances one frame at a time, and the deadline keeps a coroutine that never resumes
        // from blocking the test.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (poller.Seen.Count < 2 && DateTime.UtcNow < until) { Thread.Sleep(2); host.AdvanceFrames(1); }
        Assert.Equal(["sent", "error HTTP 500 Internal Server Error: db down"], poller.Seen);
    }
}
