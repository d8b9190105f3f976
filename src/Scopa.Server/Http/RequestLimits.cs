using Microsoft.AspNetCore.Http.Features;
using Scopa.Server.Endpoints;

namespace Scopa.Server.Http;

/// <summary>
/// What every request is held to before an endpoint sees it: the per-device and per-address rate limits, and
/// the largest body it may send. The general pipeline and the move checks (which run ahead of it) both ask here.
/// </summary>
public sealed class RequestLimits(ServerOptions options)
{
    /// <summary>Requests of the rate limit that one picture upload counts for.</summary>
    public const int UploadCost = 20;

    private readonly ClientLimiter? _perDevice =
        options.RateLimitPerSecond > 0 ? new ClientLimiter(options.RateLimitPerSecond, options.RateLimitBurst, clock: options.Clock) : null;
    private readonly ClientLimiter? _perAddress =
        options.AddressRateLimitPerSecond > 0 ? new ClientLimiter(options.AddressRateLimitPerSecond, options.AddressRateLimitPerSecond * 4, clock: options.Clock) : null;

    /// <summary>False when no rate limit is on at all.</summary>
    public bool Limited => _perDevice is not null || _perAddress is not null;

    /// <summary>Takes the request's cost from its address's and its device's buckets; false when either is empty.</summary>
    public bool Allows(HttpContext ctx)
    {
        // An upload costs the server many plain requests' work (decoding, re-encoding): it is charged so.
        int cost = IsUpload(ctx) ? UploadCost : 1;
        return (_perAddress?.TryTake(ctx.Connection.RemoteIpAddress?.ToString() ?? "?", cost) ?? true)
            && (_perDevice?.TryTake(ClientOf(ctx), cost) ?? true);
    }

    /// <summary>Sets the body limit of this request: uploads may be larger than everything else.</summary>
    public void LimitBody(HttpContext ctx)
    {
        var limit = ctx.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (limit is { IsReadOnly: false })
            limit.MaxRequestBodySize = IsUpload(ctx) ? options.MaxUploadBytes + 16 * 1024 : options.MaxRequestBytes;
    }

    public static Task RefuseAsync(HttpContext ctx)
    {
        Ops.ServerMetrics.Refused();
        ctx.Response.StatusCode = StatusCodes.Status429TooManyRequests;
        return TextRoutes.WriteAsync(ctx, "too many requests");
    }

    private static bool IsUpload(HttpContext ctx) => ctx.Request.Path.StartsWithSegments(PicturesEndpoints.UploadPath);

    /// <summary>Rate-limit partition: the device key when there is one, else the client's address.</summary>
    private static string ClientOf(HttpContext ctx)
    {
        if (ctx.Request.Headers.TryGetValue(DeviceKeys.Header, out var k) && k.Count == 1 && k[0] is { Length: > 0 and <= 128 } key)
            return "k:" + key;
        return "a:" + (ctx.Connection.RemoteIpAddress?.ToString() ?? "?");
    }
}
