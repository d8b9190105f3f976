/*
 * Stands in for the network in web tests: a request sent through it never reaches a socket.
 * SendAsync first copies the request into a list and then lets the supplied function answer, fail
 * or wait. Tests read that list afterwards, and the static helpers build the usual answers.
 */
using System.Net;

namespace Scopa.Engine.Tests.Services;

/// <summary>An HTTP handler that records each request (with its body) and answers through a function.</summary>
public sealed class StubHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> respond) : HttpMessageHandler
{
    public sealed record Seen(HttpMethod Method, Uri Uri, Dictionary<string, string> Headers, string? ContentType, byte[] Body);

    private readonly List<Seen> _seen = [];

    /// <summary>
    /// Copies under the lock, so a test can enumerate the result while another request is being
    /// recorded.
    /// </summary>
    public IReadOnlyList<Seen> Requests { get { lock (_seen) return _seen.ToArray(); } }

    public static StubHandler Answer(HttpStatusCode status, string body = "", string? mediaType = "text/plain") =>
        new((_, _) => Task.FromResult(Response(status, body, mediaType)));

    public static HttpResponseMessage Response(HttpStatusCode status, string body, string? mediaType = "text/plain")
    {
        var content = new StringContent(body);
        // Null clears the type that StringContent sets by itself.
        content.Headers.ContentType = mediaType is null ? null : new System.Net.Http.Headers.MediaTypeHeaderValue(mediaType);
        return new HttpResponseMessage(status) { Content = content };
    }

    public static HttpResponseMessage Response(byte[] body) =>
        new(HttpStatusCode.OK) { Content = new ByteArrayContent(body) };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // The body is read and recorded before respond runs, so requests that stall or throw are
        // still seen.
        byte[] body = request.Content is null ? [] : await request.Content.ReadAsByteArrayAsync(cancellationToken);
        var headers = request.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value), StringComparer.OrdinalIgnoreCase);
        lock (_seen) _seen.Add(new Seen(request.Method, request.RequestUri!, headers, request.Content?.Headers.ContentType?.ToString(), body));
        return await respond(request, cancellationToken);
    }
}
