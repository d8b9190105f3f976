using Npgsql;
using Scopa.Server.Data;

namespace Scopa.Server.Tests;

/// <summary>The settings the server adds to a PostgreSQL connection string, and the ones it must leave alone.</summary>
public sealed class PostgresSettingsTests
{
    [Theory]
    [InlineData("Host=127.0.0.1;Database=s", SslMode.Disable)]
    [InlineData("Host=localhost;Database=s", SslMode.Disable)]
    [InlineData("Host=[::1]:5433;Database=s", SslMode.Disable)]
    [InlineData("Host=127.0.0.1:5433,localhost;Database=s", SslMode.Disable)]
    // Anything that leaves the machine keeps TLS as the driver negotiates it.
    [InlineData("Host=db.example.net;Database=s", SslMode.Prefer)]
    [InlineData("Host=127.0.0.1,10.0.0.7;Database=s", SslMode.Prefer)]
    [InlineData("Host=10.1.2.3;Database=s", SslMode.Prefer)]
    // An explicit choice is followed, on loopback too.
    [InlineData("Host=127.0.0.1;Database=s;SSL Mode=Require", SslMode.Require)]
    [InlineData("Host=127.0.0.1;Database=s;sslmode=VerifyFull", SslMode.VerifyFull)]
    public void Tls_is_dropped_only_for_a_database_on_loopback_that_asks_nothing_else(string given, SslMode expected) =>
        Assert.Equal(expected, new NpgsqlConnectionStringBuilder(Db.TunedPostgres(given)).SslMode);

    [Fact]
    public void Defaults_fill_only_what_the_connection_string_leaves_open()
    {
        var tuned = new NpgsqlConnectionStringBuilder(Db.TunedPostgres("Host=db;Database=s;Password=p"));
        Assert.True(tuned.Multiplexing);
        Assert.Equal(64, tuned.MaxAutoPrepare);
        Assert.Equal(Db.DefaultPoolSize, tuned.MaxPoolSize);
        Assert.True(tuned.NoResetOnClose);
        Assert.Equal("p", tuned.Password);

        var kept = new NpgsqlConnectionStringBuilder(Db.TunedPostgres(
            "Host=db;Database=s;Multiplexing=false;Max Auto Prepare=5;Maximum Pool Size=200;No Reset On Close=false"));
        Assert.Equal((false, 5, 200, false), (kept.Multiplexing, kept.MaxAutoPrepare, kept.MaxPoolSize, kept.NoResetOnClose));
    }
}
