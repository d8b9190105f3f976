using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server;

/// <summary>What every endpoint group needs: storage, the device keys, the clock, the options and a log.</summary>
public sealed class ServerContext(Db db, ServerOptions options, TimeProvider clock, ILogger log)
{
    /// <summary>Wakes held move checks when their match changes.</summary>
    public MatchChanges Changes { get; } = new(options.MaxHeldChecks, options.PostgresConnectionString is { Length: > 0 } pg ? pg : null, log);

    public Db Db { get; } = db;
    public ServerOptions Options { get; } = options;
    public TimeProvider Clock { get; } = clock;
    public ILogger Log { get; } = log;
    public DeviceKeys Keys { get; } = new(db, clock);

    public long Now => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    private long _tablesGeneration;

    /// <summary>Changes whenever this instance has changed a table of the lobby.</summary>
    public long TablesGeneration => Interlocked.Read(ref _tablesGeneration);

    /// <summary>Marks the lobby changed; call it after the change has been committed.</summary>
    public void TablesChanged() => Interlocked.Increment(ref _tablesGeneration);

    /// <summary>Awaits a write that changes tables of the lobby, then marks the lobby changed.</summary>
    public async Task<T> ChangingTables<T>(Task<T> write)
    {
        try { return await write; }
        finally { TablesChanged(); }
    }

    /// <summary>
    /// The last lobby answer of each room, shared by every player who asks within a second of it, and dropped
    /// at once when this instance changes a table. Other instances' changes show within the second.
    /// </summary>
    public System.Collections.Concurrent.ConcurrentDictionary<int, (long Generation, long At, string Text)> LobbyAnswers { get; } = new();

    /// <summary>The server's local time as the lists show it.</summary>
    public string LocalDate => Clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
}
