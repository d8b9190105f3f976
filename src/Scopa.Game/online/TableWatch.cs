using System.Collections;
using Microsoft.Extensions.Logging;
using Scopa.Cards.Protocol;
using Scopa.Engine.Hosting;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Web;
using Scopa.Game.Lobby;

namespace Scopa.Game.Online;

/// <summary>
/// Follows a running four-player table (or a two-player match) as a watcher: asks the server for the watcher's view every
/// <see cref="PollSeconds"/> seconds and keeps the latest in <see cref="View"/> (the table, the plays and the piles one
/// play late, never a hand). An unattended run notes when it follows the table and ends with the totals of the two
/// sides once the match is over.
/// </summary>
public sealed class TableWatch : Component
{
    public const double PollSeconds = 2;
    public const string ViewPath = "/watch_table.php", CountsPath = "/watch_counts.php";
    /// <summary>Seconds of the app's clock to wait for a table whose match has not started yet.</summary>
    public const double StartWait = 1200;

    public int Table { get; private set; }
    /// <summary>The players of the watched match: 4 for a table of the lobby, 2 for a two-player match (its key in <see cref="Table"/>).</summary>
    public int Players { get; private set; } = 4;
    /// <summary>The watched match's key: the table number, or a two-player match's key.</summary>
    public string Key { get; private set; } = "";
    public WatchView? View { get; private set; }
    public event Action<WatchView>? Changed;

    private ILogger _log = null!;

    /// <summary>Starts watching <paramref name="table"/> on a node that outlives the screens.</summary>
    public static TableWatch Start(EngineHost host, int table) => Start(host, table.ToString(System.Globalization.CultureInfo.InvariantCulture), 4);

    /// <summary>Starts watching the match of <paramref name="players"/> players with the key <paramref name="key"/>.</summary>
    public static TableWatch Start(EngineHost host, string key, int players)
    {
        var node = new Node("table_watch", host.Root) { KeepAcrossLoads = true };
        var watch = node.AddComponent<TableWatch>();
        watch.Key = key;
        watch.Table = int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
        watch.Players = players;
        host.Services.Set(watch);
        watch.StartCoroutine(watch.Follow());
        return watch;
    }

    protected override void Awake() => _log = Host.CreateLogger("TableWatch");

    /// <summary>The server's watcher counts ("TABLE:N" joined by "#"); pieces that are not of that form are passed over.</summary>
    public static Dictionary<string, int> ParseCounts(string text)
    {
        var counts = new Dictionary<string, int>();
        foreach (var piece in text.Split('#', StringSplitOptions.RemoveEmptyEntries))
            if (piece.Split(':') is [var table, var n] && int.TryParse(n, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int count))
                counts[table] = count;
        return counts;
    }

    /// <summary>Stops watching: the server no longer counts this player, who may sit again.</summary>
    public void Stop()
    {
        StopAllCoroutines();
        GameServer.For(Host).Post(ViewPath, new FormFields { { "myid", DuelMatch.PushId(Host) }, { "stop", 1 } });
        if (Host.Services.TryGet<TableWatch>() == this) Host.Services.Remove<TableWatch>();
        Node.Destroy();
    }

    private IEnumerator Follow()
    {
        var run = Host.Services.TryGet<UnattendedRun>();
        string table = Key;
        double until = Time.Time + StartWait;
        bool following = false;
        while (true)
        {
            var call = GameServer.For(Host).Post(ViewPath, new FormFields
            {
                { "myid", DuelMatch.PushId(Host) }, { "password_game", table }, { "numero_giocatori", Players },
            });
            yield return call;
            if (call.Ok && WatchView.TryParse(call.Value) is { } view)
            {
                if (!following) run?.Note("watching table=" + table);
                following = true;
                if (View != view)
                {
                    View = view;
                    Changed?.Invoke(view);
                }
                if (view.State == WatchView.Over)
                {
                    if (view.Result is var (a, b)) run?.Watched(a, b);
                    else run?.Error("the watched match ended before its last play");
                    yield break;
                }
            }
            else if (call.Result.StatusCode is 403 or 409 or 400)
            {
                _log.LogWarning("watching table {Table} refused: {Why}", table, call.Value);
                run?.Error($"cannot watch table {table}: {call.Value}");
                yield break;
            }
            else if (!following && Time.Time > until)
            {
                run?.Error($"table {table} has no running match");
                yield break;
            }
            yield return new WaitForSeconds(PollSeconds);
        }
    }
}
