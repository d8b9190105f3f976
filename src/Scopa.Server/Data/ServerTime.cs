using System.Globalization;

namespace Scopa.Server.Data;

/// <summary>The two forms of "now" the server keeps: milliseconds for storage, and the local date the lists show.</summary>
public static class ServerTime
{
    public static long NowMs(this TimeProvider clock) => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public static string ListDate(this TimeProvider clock) =>
        clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
