using System.Net;
using System.Security.Cryptography;
using Npgsql;
using Xunit.Sdk;

namespace Scopa.Server.Tests;

/// <summary>
/// Runs a test once on SQLite and once on PostgreSQL; the PostgreSQL run is skipped unless the environment
/// variable SCOPA_TEST_POSTGRES holds a connection string.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class BackendAttribute : DataAttribute
{
    public const string PostgresVariable = "SCOPA_TEST_POSTGRES";
    private readonly string _backend;

    public BackendAttribute(string backend)
    {
        _backend = backend;
        if (backend == "postgres" && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresVariable)))
            Skip = PostgresVariable + " is not set";
    }

    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[_backend]];
}

/// <summary>
/// A real server on a free loopback port: SQLite in a temp folder, or PostgreSQL in a schema of its own that is
/// dropped afterwards.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    public RunningServer Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    public string Backend { get; }
    private readonly string _dataDir;
    private readonly string? _schema;
    private readonly string? _pg;
    private readonly Action<ServerOptions>? _configure;

    /// <summary>The folder of the SQLite database (also set, unused, on PostgreSQL).</summary>
    public string DataDir => _dataDir;

    /// <summary>A server on storage that is already there: a SQLite folder, or a whole PostgreSQL database.</summary>
    public static async Task<TestServer> OnStorageAsync(string? dataDir, string? postgres = null)
    {
        var t = new TestServer(postgres is null ? "sqlite" : "postgres", null, postgres,
            dataDir ?? Path.Combine(Path.GetTempPath(), "scopa-server-test-" + Guid.NewGuid().ToString("N")));
        await t.StartAgainAsync();
        return t;
    }

    private TestServer(string backend, Action<ServerOptions>? configure, string? sharedPg, string dataDir)
    {
        Backend = backend;
        _configure = configure;
        _pg = sharedPg;
        _dataDir = dataDir;
    }

    private TestServer(string backend, Action<ServerOptions>? configure)
    {
        Backend = backend;
        _configure = configure;
        _dataDir = Path.Combine(Path.GetTempPath(), "scopa-server-test-" + Guid.NewGuid().ToString("N"));
        if (backend == "postgres")
        {
            string baseCs = Environment.GetEnvironmentVariable(BackendAttribute.PostgresVariable)
                ?? throw new InvalidOperationException(BackendAttribute.PostgresVariable + " is not set");
            _schema = "t_" + Guid.NewGuid().ToString("N");
            // Test classes run side by side; small pools keep them all within the server's connection limit.
            _pg = new NpgsqlConnectionStringBuilder(baseCs) { SearchPath = _schema, Pooling = true, MaxPoolSize = 8 }.ToString();
            using var c = new NpgsqlConnection(baseCs);
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE SCHEMA {_schema}", c);
            cmd.ExecuteNonQuery();
        }
    }

    public static async Task<TestServer> StartAsync(string backend, Action<ServerOptions>? configure = null)
    {
        var t = new TestServer(backend, configure);
        await t.StartAgainAsync();
        return t;
    }

    /// <summary>Starts the server (again) on the same storage.</summary>
    public async Task StartAgainAsync()
    {
        var o = new ServerOptions { Urls = "http://127.0.0.1:0", DataDir = _dataDir, PostgresConnectionString = _pg, RateLimitPerSecond = 0, AddressRateLimitPerSecond = 0, AddressBindingsPerHour = 0 };
        _configure?.Invoke(o);
        Server = await ScopaServer.StartAsync(o);
        _stopped = false;
        Http = new HttpClient { BaseAddress = Server.BaseAddress };
    }

    /// <summary>
    /// Another server on the same PostgreSQL schema, as a second instance behind a balancer would be;
    /// <paramref name="more"/> sets it up further after the first one's settings.
    /// </summary>
    public async Task<TestServer> SecondInstanceAsync(Action<ServerOptions>? more = null)
    {
        var configure = more is null ? _configure : o => { _configure?.Invoke(o); more(o); };
        var t = new TestServer(Backend, configure, _pg ?? throw new InvalidOperationException("PostgreSQL only"), _dataDir + "-2");
        await t.StartAgainAsync();
        return t;
    }

    private bool _stopped;

    /// <summary>Devices of this talk to <paramref name="address"/> (a proxy in front of servers started apart); it runs no server itself.</summary>
    public static TestServer Front(Uri address) =>
        new("front", null, null, Path.Combine(Path.GetTempPath(), "scopa-server-test-" + Guid.NewGuid().ToString("N")))
        {
            Http = new HttpClient { BaseAddress = address }, _stopped = true,
        };

    /// <summary>Stops the server as a crash would leave it: nothing is kept but what storage holds.</summary>
    public async Task StopAsync()
    {
        _stopped = true;
        Http.Dispose();
        await Server.DisposeAsync();
    }

    /// <summary>Stops the server as an operator does, while the requests under way still wait for their answers.</summary>
    public async Task StopGracefullyAsync()
    {
        _stopped = true;
        await Server.DisposeAsync();
        Http.Dispose();
    }

    /// <summary>A device with a push id of the service's form, or of <paramref name="pushId"/>.</summary>
    public Device NewDevice(string? pushId = null) => new(this, pushId ?? "p" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10)));

    public async ValueTask DisposeAsync()
    {
        if (!_stopped) await StopAsync();
        else if (Backend == "front") Http.Dispose();
        if (_schema is not null)
        {
            await using var c = new NpgsqlConnection(Environment.GetEnvironmentVariable(BackendAttribute.PostgresVariable));
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {_schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Servers shared by the tests of one class, one per backend, started when first asked for.</summary>
public sealed class ServerPool : IAsyncLifetime
{
    private readonly Dictionary<string, Task<TestServer>> _servers = [];
    private readonly Lock _lock = new();

    public Task<TestServer> Get(string backend)
    {
        lock (_lock)
        {
            if (!_servers.TryGetValue(backend, out var t)) _servers[backend] = t = TestServer.StartAsync(backend);
            return t;
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var t in _servers.Values) await (await t).DisposeAsync();
    }
}

/// <summary>One simulated device: a push id and its secret key, sent with every request.</summary>
public sealed class Device(TestServer server, string pushId)
{
    public string PushId { get; } = pushId;
    public string Key { get; set; } = "k" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>The same device (push id and key) talking to <paramref name="other"/>, another instance on the same storage.</summary>
    public Device On(TestServer other) => new(other, PushId) { Key = Key };

    public async Task<Reply> Post(string path, params (string Name, string Value)[] fields)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'))
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))),
        };
        if (Key.Length > 0) req.Headers.TryAddWithoutValidation("X-Scopa-Key", Key);
        using var res = await server.Http.SendAsync(req);
        return new Reply(res.StatusCode, await res.Content.ReadAsStringAsync());
    }

    /// <summary>A POST that the test may drop on its way, as a device that goes away drops its held check.</summary>
    public async Task<Reply> Post(CancellationToken ct, string path, params (string Name, string Value)[] fields)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'))
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))),
        };
        if (Key.Length > 0) req.Headers.TryAddWithoutValidation("X-Scopa-Key", Key);
        using var res = await server.Http.SendAsync(req, ct);
        return new Reply(res.StatusCode, await res.Content.ReadAsStringAsync(ct));
    }

    public async Task<Reply> Get(string pathAndQuery)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, pathAndQuery.TrimStart('/'));
        if (Key.Length > 0) req.Headers.TryAddWithoutValidation("X-Scopa-Key", Key);
        using var res = await server.Http.SendAsync(req);
        return new Reply(res.StatusCode, await res.Content.ReadAsStringAsync());
    }

    /// <summary>Registers the device's player under <paramref name="name"/>; answers the server id.</summary>
    public async Task<string> Register(string name)
    {
        var r = await Post("/adduser.php", ("userid", PushId), ("username", name), ("age", "30"), ("provincia", " Roma"), ("paese", "Italy"));
        Assert.StartsWith("new_user", r.Text);
        return r.Text["new_user".Length..];
    }
}

public readonly record struct Reply(HttpStatusCode Status, string Text)
{
    public int Code => (int)Status;

    /// <summary>Asserts a 200 answer and gives its text.</summary>
    public string Ok()
    {
        Assert.True(Status == HttpStatusCode.OK, $"expected 200, got {Code}: {Text}");
        return Text;
    }
}
