using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Scopa.Server.Http;

/// <summary>The web server's addresses and limits: connections, headers, bodies and forms.</summary>
public static class KestrelSetup
{
    /// <summary>Sets up Kestrel and the form reader; the gate that shares connections among addresses is returned.</summary>
    public static ConnectionGate Configure(WebApplicationBuilder builder, ServerOptions options)
    {
        // Addresses listed in code replace those given to UseUrls: with HTTP/2 addresses, both kinds are listed.
        bool http2 = options.Http2Urls.Length > 0;
        if (!http2) builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var gate = new ConnectionGate(options.MaxConnectionsPerAddress, options.ProxyAddresses());
        builder.Services.AddSingleton(gate);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // A proxy in front may say "https" over the HTTP/2 it speaks in clear (HAProxy does, for the scheme its
            // own client used); the server does not look at the scheme.
            k.AllowAlternateSchemes = true;
            // Never more connections than the process has files for: one over the limit is closed at once,
            // where running out of files would refuse everyone and then take the process down.
            k.Limits.MaxConcurrentConnections = options.MaxConnections > 0 ? options.MaxConnections : FileLimit.ConnectionsFor(FileLimit.OpenFiles());
            k.Limits.MaxConcurrentUpgradedConnections = k.Limits.MaxConcurrentConnections;
            k.Limits.RequestHeadersTimeout = options.HeadersTimeout;
            k.Limits.MinRequestBodyDataRate = new MinDataRate(options.MinBodyBytesPerSecond, options.BodyGrace);
            k.ConfigureEndpointDefaults(l => l.Use(gate.Wrap));
            // Besides the HTTP/1.1 addresses, HTTP/2 without TLS (prior knowledge) for clients that carry many
            // requests on one connection, such as a proxy in front of the server: many held checks, few sockets.
            if (http2)
            {
                foreach (var endPoint in ServerOptions.EndPoints(options.Urls, "--urls")) k.Listen(endPoint);
                foreach (var endPoint in options.Http2Endpoints())
                    k.Listen(endPoint, l =>
                    {
                        l.Protocols = HttpProtocols.Http2;
                        l.Use(gate.Wrap);
                    });
            }
            k.Limits.Http2.MaxStreamsPerConnection = 1000;
            k.Limits.MaxRequestBodySize = Math.Max(options.MaxRequestBytes, options.MaxUploadBytes + 16 * 1024);
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 8 * 1024;
            k.Limits.MaxRequestHeaderCount = 50;
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = Fields.MaxFields;
            f.KeyLengthLimit = Fields.MaxFieldNameLength;
            f.ValueLengthLimit = Fields.MaxFieldValueLength;
            f.MultipartBodyLengthLimit = options.MaxUploadBytes + 16 * 1024;
            f.MultipartHeadersLengthLimit = 4 * 1024;
            f.BufferBody = false;
        });
        return gate;
    }
}
