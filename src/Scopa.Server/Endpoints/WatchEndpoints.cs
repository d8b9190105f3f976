using System.Globalization;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// Watching running matches: the watcher's view ("/watch_table.php", or with stop=1 the end of his watching), the
/// player's setting that keeps watchers out of his matches ("/watch_setting.php"), the watchers of each
/// four-player table for the lobby ("/watch_counts.php") and the two-player matches that may be watched
/// ("/watch_matches.php").
/// </summary>
public static class WatchEndpoints
{
    public static void MapWatching(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("").RequireDeviceKey("author");

        group.MapPost("/watch_table.php", async (Fields f, WatchStore watching) =>
        {
            string myid = f.PushId("myid");
            bool stop = f.Flag("stop");
            string key = stop ? "" : f.Key("password_game");
            int players = stop ? 0 : f.PlayerCount("numero_giocatori");
            if (stop)
            {
                await watching.StopAsync(myid);
                return "ok";
            }
            return (await watching.WatchAsync(players, key, myid)).Format();
        }).ActsAs("myid");

        // "allow=1" or "allow=0"; with the field "allow", the setting is changed first.
        group.MapPost("/watch_setting.php", async (Fields f, WatchStore watching) =>
        {
            string author = f.PushId("author");
            int? allow = f.OptionalInt("allow", 0, 1);
            if (allow is int a) await watching.SetAllowedAsync(author, a == 1);
            return "allow=" + (await watching.AllowsAsync(author) ? "1" : "0");
        });

        // The two-player matches that may be watched now: "KEY,NAME1,NAME2" joined by "#", newest first.
        group.MapPost("/watch_matches.php", async (Fields f, WatchStore watching) =>
        {
            string author = f.PushId("author");
            var running = await watching.RunningTwoPlayerAsync(author, 20);
            return string.Join('#', running.Select(r => r.Key + "," + r.Name1 + "," + r.Name2));
        });

        // "TABLE:N" for each table watched now, joined by "#". Its one field, the author, is the group's key check's.
        group.MapPost("/watch_counts.php", async (Fields _, WatchStore watching) =>
        {
            var counts = await watching.TableCountsAsync();
            return string.Join('#', counts.Select(t => t.Table + ":" + t.Count.ToString(CultureInfo.InvariantCulture)));
        });
    }
}
