/*
 * Checks how ServerOptions.FromArgs turns a command line into settings. One test reads accepted
 * flags back through the properties and the parsed address lists, the other expects an
 * ArgumentException for each bad line. No server is started and nothing is shared, so order does
 * not matter.
 */
namespace Scopa.Server.Tests;

public sealed class ServerOptionsTests
{
    [Fact]
    public void The_command_line_sets_address_folder_database_and_limits()
    {
        var o = ServerOptions.FromArgs(["--urls", "http://127.0.0.1:5080", "--data", "/tmp/x", "--db", "Host=h", "--rate-limit", "7", "--address-rate-limit", "0", "--quiet"]);
        Assert.Equal("http://127.0.0.1:5080", o.Urls);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("Host=h", o.PostgresConnectionString);
        // No flag here names the burst, so FromArgs must itself supply 28 beside a rate of 7.
        Assert.Equal((7, 28, 0), (o.RateLimitPerSecond, o.RateLimitBurst, o.AddressRateLimitPerSecond));
        Assert.False(o.ConsoleLog);
        // With the address limit off, the limit of new ids per address is off too (every load-test device shares one).
        Assert.Equal(0, o.AddressBindingsPerHour);

        var h = ServerOptions.FromArgs(["--max-held", "500", "--http2-urls", "http://127.0.0.1:5081;http://[::1]:5082"]);
        Assert.Equal(500, h.MaxHeldChecks);
        Assert.Equal(["127.0.0.1:5081", "[::1]:5082"], h.Http2Endpoints().Select(e => e.ToString()));

        var c = ServerOptions.FromArgs(["--max-connections", "900", "--address-connections", "0", "--proxies", "127.0.0.1;::ffff:10.0.0.9"]);
        Assert.Equal((900L, 0), (c.MaxConnections, c.MaxConnectionsPerAddress));
        // An IPv4 address written in its IPv6-mapped form must come back as plain IPv4, in the
        // order given.
        Assert.Equal(["127.0.0.1", "10.0.0.9"], c.ProxyAddresses().Select(a => a.ToString()));
        Assert.Equal(10, ServerOptions.FromArgs([]).TurnGraceSeconds);
        Assert.Equal(4, ServerOptions.FromArgs(["--turn-grace", "4"]).TurnGraceSeconds);
        // "off" is stored as a negative number, yet a typed "-1" is refused by the test below.
        Assert.True(ServerOptions.FromArgs(["--turn-grace", "off"]).TurnGraceSeconds < 0);
    }

    /// <summary>
    /// Each row becomes the whole args array. The rows cover a flag without its value, text or a
    /// negative where a count belongs, an unknown flag, and addresses with https, a host name or no
    /// port.
    /// </summary>
    [Theory]
    [InlineData("--urls")]
    [InlineData("--rate-limit", "fast")]
    [InlineData("--rate-limit", "-1")]
    [InlineData("--address-rate-limit", "x")]
    [InlineData("--port", "5080")]
    [InlineData("--max-held", "-3")]
    [InlineData("--turn-grace", "-1")]
    [InlineData("--turn-grace", "soon")]
    [InlineData("--http2-urls", "https://127.0.0.1:5081")]
    [InlineData("--http2-urls", "http://example.org:5081")]
    [InlineData("--http2-urls", "http://127.0.0.1")]
    [InlineData("--max-connections", "-5")]
    [InlineData("--address-connections", "many")]
    [InlineData("--proxies", "proxy.local")]
    public void A_bad_command_line_is_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => ServerOptions.FromArgs(args));
}
