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
        Assert.Equal((7, 28, 0), (o.RateLimitPerSecond, o.RateLimitBurst, o.AddressRateLimitPerSecond));
        Assert.False(o.ConsoleLog);
    }

    [Theory]
    [InlineData("--urls")]
    [InlineData("--rate-limit", "fast")]
    [InlineData("--rate-limit", "-1")]
    [InlineData("--address-rate-limit", "x")]
    [InlineData("--port", "5080")]
    public void A_bad_command_line_is_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => ServerOptions.FromArgs(args));
}
