using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server;

/// <summary>What every endpoint group needs: storage, the device keys, the clock, the options and a log.</summary>
public sealed class ServerContext(Db db, ServerOptions options, TimeProvider clock, ILogger log)
{
    public Db Db { get; } = db;
    public ServerOptions Options { get; } = options;
    public TimeProvider Clock { get; } = clock;
    public ILogger Log { get; } = log;
    public DeviceKeys Keys { get; } = new(db, clock);

    public long Now => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The server's local time as the lists show it.</summary>
    public string LocalDate => Clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
}
