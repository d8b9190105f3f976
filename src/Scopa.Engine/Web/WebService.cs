using System.Net.Http.Headers;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Logging;
using Scopa.Engine.Rendering;

namespace Scopa.Engine.Web;

/// <summary>
/// HTTP requests for the game: form POST with ordered fields, GET of text, bytes or a picture, multipart upload.
/// Each call returns a <see cref="WebCall{T}"/> at once; the request runs on the thread pool and ends in a
/// <see cref="WebResult{T}"/>: failures (no network, time-out, a status outside 200-299, an answer too large)
/// are values with an error text, never exceptions. Default headers go with every request; those marked secret
/// (the device key in <c>X-Scopa-Key</c>) are registered with the redactor and never logged.
/// </summary>
public sealed class WebService : IDisposable
{
    /// <summary>The header carrying the per-device secret the game server checks.</summary>
    public const string DeviceKeyHeader = "X-Scopa-Key";

    private readonly HttpClient _client;
    private readonly ILogger _log;
    private readonly SecretRedactor _redactor;
    private readonly object _headersLock = new();
    private volatile KeyValuePair<string, string>[] _headers = [];

    /// <summary>
    /// A service sending through <paramref name="handler"/> (tests pass their own; null: a real socket handler).
    /// <paramref name="redactor"/> learns the secret headers; <paramref name="pictures"/> enables the disk cache.
    /// </summary>
    /// <paramref name="time"/> is the clock the time-outs and the durations are read on (null: the system's).
    public WebService(HttpMessageHandler? handler = null, ILogger? logger = null, SecretRedactor? redactor = null,
        PictureCache? pictures = null, TimeProvider? time = null)
    {
        Time = time ?? TimeProvider.System;
        handler ??= new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = System.Net.DecompressionMethods.All,
            // A redirect would carry the default headers, the device key among them, to wherever it points: the
            // game server never redirects, so a 3xx answer is an error like any other.
            AllowAutoRedirect = false,
        };
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        _log = logger ?? NullLogger.Instance;
        _redactor = redactor ?? new SecretRedactor();
        Pictures = pictures;
    }

    /// <summary>The clock of the time-outs and of the durations in the results.</summary>
    public TimeProvider Time { get; }

    /// <summary>Time-out of a request that names none: the whole answer must arrive within it. 15 s.</summary>
    public TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Largest answer accepted; a larger one fails with <see cref="WebErrorKind.TooLarge"/>. 32 MiB.</summary>
    public long MaxResponseBytes { get; set; } = 32L * 1024 * 1024;

    /// <summary>The picture cache used by <see cref="GetPicture"/>; null for none.</summary>
    public PictureCache? Pictures { get; }

    /// <summary>A network cut that fails every request while it lasts (a test option); null for none.</summary>
    public NetworkDrop? Drop { get; set; }

    /// <summary>
    /// Sets (or with a null value removes) a header sent with every request. A <paramref name="secret"/> value is
    /// registered with the redactor so it never reaches a log. Throws <see cref="ArgumentException"/> for a
    /// name or value that is not a valid header (line breaks, control characters).
    /// </summary>
    public void SetDefaultHeader(string name, string? value, bool secret = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Any(c => c <= ' ' || c >= 0x7F || c == ':')) throw new ArgumentException("not a header name", nameof(name));
        if (value is not null && value.Any(c => char.IsControl(c)))
            throw new ArgumentException("a header value holds a control character", nameof(value));
        lock (_headersLock)
        {
            var list = _headers.Where(h => !string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).ToList();
            if (value is not null) list.Add(new(name, value));
            _headers = [.. list];
        }
        if (secret) _redactor.Add(value);
    }

    /// <summary>Sets the device secret sent in <see cref="DeviceKeyHeader"/> with every request; never logged.</summary>
    public void SetDeviceKey(string? key) => SetDefaultHeader(DeviceKeyHeader, key, secret: true);

    /// <summary>The names of the default headers (their values are not exposed).</summary>
    public IReadOnlyList<string> DefaultHeaderNames => _headers.Select(h => h.Key).ToArray();

    /// <summary>POSTs the fields, in order, as application/x-www-form-urlencoded; the answer as text.</summary>
    public WebCall<string> PostForm(string url, FormFields fields, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(fields);
        string body = fields.ToUrlEncoded();
        return Start(url, "POST", timeout, () =>
        {
            var content = new ByteArrayContent(Encoding.ASCII.GetBytes(body));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
            return content;
        }, ReadText);
    }

    /// <summary>GETs the answer as text (decoded by its charset, UTF-8 when none; a byte-order mark is dropped).</summary>
    public WebCall<string> GetText(string url, TimeSpan? timeout = null) => Start(url, "GET", timeout, null, ReadText);

    /// <summary>GETs the answer as bytes.</summary>
    public WebCall<byte[]> GetBytes(string url, TimeSpan? timeout = null) =>
        Start(url, "GET", timeout, null, static (bytes, _) => bytes);

    /// <summary>
    /// GETs a picture and decodes it; an answer that is no picture fails with <see cref="WebErrorKind.BadContent"/>.
    /// With <paramref name="useCache"/> (and a cache) a picture fetched before comes from the disk, and a fresh
    /// download is stored there; with <paramref name="maxAge"/> a cached copy older than that is fetched again.
    /// </summary>
    public WebCall<Picture> GetPicture(string url, bool useCache = false, TimeSpan? timeout = null, TimeSpan? maxAge = null)
    {
        var cache = useCache ? Pictures : null;
        if (!TryMakeUri(url, out var uri, out var invalid)) return Invalid<Picture>("GET", url, invalid);
        return new WebCall<Picture>("GET", url, async token =>
        {
            // Reading and decoding a cached file is kept off the main loop.
            if (cache is not null && await Task.Run(() => cache.TryLoad(url, maxAge), token).ConfigureAwait(false) is { } cached)
            {
                _log.LogDebug("GET {Url} -> from the picture cache", url);
                return WebResult<Picture>.Success(cached, 200, TimeSpan.Zero);
            }
            var bytes = await Send(uri, "GET", timeout, null, static (b, _) => b, token).ConfigureAwait(false);
            if (!bytes.Ok) return WebResult<Picture>.Failure(bytes.ErrorKind, bytes.Error, bytes.StatusCode, bytes.Elapsed);
            var picture = Picture.TryDecode(bytes.Value);
            if (picture is null)
                return WebResult<Picture>.Failure(WebErrorKind.BadContent, "the answer is not a picture", bytes.StatusCode, bytes.Elapsed);
            cache?.Store(url, bytes.Value!);
            picture.Name = url;
            return WebResult<Picture>.Success(picture, bytes.StatusCode, bytes.Elapsed);
        });
    }

    /// <summary>
    /// POSTs multipart/form-data: the text fields in order, then one file under <paramref name="fileField"/>
    /// named <paramref name="fileName"/>; the answer as text.
    /// </summary>
    public WebCall<string> Upload(string url, FormFields fields, string fileField, string fileName, byte[] data,
        string contentType = "application/octet-stream", TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(fields);
        ArgumentException.ThrowIfNullOrEmpty(fileField);
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(data);
        var fieldList = fields.ToArray();
        return Start(url, "POST", timeout, () =>
        {
            var multipart = new MultipartFormDataContent("scopa-" + Guid.NewGuid().ToString("N"));
            foreach (var (name, value) in fieldList)
            {
                var part = new ByteArrayContent(Encoding.UTF8.GetBytes(value));
                part.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data") { Name = Quote(name) };
                multipart.Add(part);
            }
            var file = new ByteArrayContent(data);
            file.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            string asciiName = AsciiFileName(fileName);
            file.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data")
            {
                Name = Quote(fileField),
                FileName = Quote(asciiName),
            };
            // The name as given, for receivers that read the extended form.
            if (asciiName != fileName) file.Headers.ContentDisposition.FileNameStar = fileName;
            multipart.Add(file);
            return multipart;
        }, ReadText);
    }

    private static string Quote(string s) => "\"" + AsciiFileName(s) + "\"";

    /// <summary>The name with every character outside printable ASCII, and the quote and backslash, as '_'.</summary>
    private static string AsciiFileName(string s) =>
        string.Create(s.Length, s, static (span, src) =>
        {
            for (int i = 0; i < src.Length; i++)
                span[i] = src[i] is >= ' ' and < (char)0x7F and not '"' and not '\\' ? src[i] : '_';
        });

    private WebCall<T> Start<T>(string url, string method, TimeSpan? timeout, Func<HttpContent>? content,
        Func<byte[], HttpContentHeaders, T> read)
    {
        if (!TryMakeUri(url, out var uri, out var invalid)) return Invalid<T>(method, url, invalid);
        return new WebCall<T>(method, url, token => Send(uri, method, timeout, content, read, token));
    }

    private WebCall<T> Invalid<T>(string method, string url, string error)
    {
        _log.LogDebug("{Method} {Url} -> not sent: {Error}", method, url, error);
        return new WebCall<T>(method, url, WebResult<T>.Failure(WebErrorKind.InvalidRequest, error, 0, TimeSpan.Zero));
    }

    private static bool TryMakeUri(string? url, out Uri uri, out string error)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) { error = "no address"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
        {
            error = "not an http or https address";
            return false;
        }
        uri = parsed;
        error = "";
        return true;
    }

    private async Task<WebResult<T>> Send<T>(Uri uri, string method, TimeSpan? timeout, Func<HttpContent>? content,
        Func<byte[], HttpContentHeaders, T> read, CancellationToken cancel)
    {
        var limit = timeout ?? DefaultTimeout;
        var time = Time;
        long clock = time.GetTimestamp();
        var drop = Drop;
        if (drop is { Down: true }) return Fail<T>(method, uri, WebErrorKind.Network, "the network is cut off", 0, clock);
        var cut = drop?.Token ?? CancellationToken.None;
        // The time-out runs on the service's clock: under a virtual host it passes with the host's frames.
        using var timer = limit > TimeSpan.Zero && limit != Timeout.InfiniteTimeSpan
            ? new CancellationTokenSource(limit, time) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, timer.Token, cut);
        int status = 0;
        try
        {
            using var request = new HttpRequestMessage(method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
            foreach (var header in _headers) request.Headers.TryAddWithoutValidation(header.Key, header.Value);
            if (content is not null) request.Content = content();
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token)
                .ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is long declared && declared > MaxResponseBytes)
                return Fail<T>(method, uri, WebErrorKind.TooLarge, $"the answer of {declared} bytes is too large", status, clock);
            var bytes = await ReadLimited(response.Content, linked.Token).ConfigureAwait(false);
            if (bytes is null)
                return Fail<T>(method, uri, WebErrorKind.TooLarge, $"the answer is larger than {MaxResponseBytes} bytes", status, clock);
            if (status is < 200 or > 299)
            {
                string detail = Snippet(bytes);
                string error = $"HTTP {status} {response.ReasonPhrase}".TrimEnd() + (detail.Length > 0 ? ": " + detail : "");
                return Fail<T>(method, uri, WebErrorKind.HttpStatus, error, status, clock);
            }
            var value = read(bytes, response.Content.Headers);
            var elapsed = time.GetElapsedTime(clock);
            _log.LogDebug("{Method} {Url} -> {Status} in {Ms} ms", method, uri, status, (long)elapsed.TotalMilliseconds);
            return WebResult<T>.Success(value, status, elapsed);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return Fail<T>(method, uri, WebErrorKind.Cancelled, "cancelled", status, clock);
        }
        catch (OperationCanceledException) when (cut.IsCancellationRequested)
        {
            return Fail<T>(method, uri, WebErrorKind.Network, "the connection dropped", status, clock);
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            return Fail<T>(method, uri, WebErrorKind.Timeout, $"no answer within {limit.TotalSeconds:0.###} s", status, clock);
        }
        catch (Exception ex)
        {
            string error = ex.InnerException is { } inner && inner.Message != ex.Message ? $"{ex.Message} ({inner.Message})" : ex.Message;
            return Fail<T>(method, uri, WebErrorKind.Network, error, status, clock);
        }
    }

    private WebResult<T> Fail<T>(string method, Uri uri, WebErrorKind kind, string error, int status, long started)
    {
        _log.LogDebug("{Method} {Url} -> {Kind}: {Error}", method, uri, kind, error);
        return WebResult<T>.Failure(kind, error, status, Time.GetElapsedTime(started));
    }

    private async Task<byte[]?> ReadLimited(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > MaxResponseBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static string ReadText(byte[] bytes, HttpContentHeaders headers)
    {
        Encoding encoding = Encoding.UTF8;
        if (headers.ContentType?.CharSet is { Length: > 0 } charset)
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { encoding = Encoding.UTF8; }
        }
        var span = bytes.AsSpan();
        var preamble = encoding.Preamble;
        if (preamble.Length > 0 && span.StartsWith(preamble)) span = span[preamble.Length..];
        return encoding.GetString(span);
    }

    private static string Snippet(byte[] bytes)
    {
        if (bytes.Length == 0) return "";
        string text = Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 400));
        text = new string(text.Select(c => char.IsControl(c) ? ' ' : c).ToArray()).Trim();
        return text.Length > 200 ? text[..200] + "…" : text;
    }

    public void Dispose() => _client.Dispose();
}
