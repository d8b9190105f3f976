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
/// Follows a running four-player table as a watcher: asks the server for the watcher's view every
/// <see cref="PollSeconds"/> seconds and keeps the latest in <see cref="View"/> (the table, the plays and the piles one
/// play late, never a hand). An unattended run notes when it follows the table and ends with the totals of the two
/// sides once the match is over.
/// </summary>
public sealed class TableWatch : Component
{
    public const double PollSeconds = 2;
    /// <summary>Seconds of the app's clock to wait for a table whose match has not started yet.</summary>
    public const double StartWait = 1200;

    public int Table { get; private set; }
    public WatchView? View { get; private set; }
    public event Action<WatchView>? Changed;

    private ILogger _log = null!;

    /// <summary>Starts watching <paramref name="table"/> on a node that outlives the screens.</summary>
    public static TableWatch Start(EngineHost host, int table)
    {
        var node = new Node("table_watch", host.Root) { KeepAcrossLoads = true };
        var watch = node.AddComponent<TableWatch>();
        watch.Table = table;
        host.Services.Set(watch);
        return watch;
    }

    protected override void Awake() => _log = Host.CreateLogger("TableWatch");

    protected override void OnEnable() => StartCoroutine(Follow());

    /// <summary>Stops watching: the server no longer counts this player, who may sit again.</summary>
    public void Stop()
    {
        StopAllCoroutines();
        GameServer.For(Host).Post("/watch_table.php", new FormFields { { "myid", DuelMatch.PushId(Host) }, { "stop", 1 } });
        Node.SetActive(false);
    }

    private IEnumerator Follow()
    {
        var run = Host.Services.TryGet<UnattendedRun>();
        string table = Table.ToString(System.Globalization.CultureInfo.InvariantCulture);
        double until = Time.Time + StartWait;
        bool following = false;
        while (true)
        {
            var call = GameServer.For(Host).Post("/watch_table.php", new FormFields
            {
                { "myid", DuelMatch.PushId(Host) }, { "password_game", table }, { "numero_giocatori", 4 },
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
