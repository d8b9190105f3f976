/*
 * Maps two text routes onto the player store, one writing a player's profile and one reading the
 * server id back, with the services resolved once at mapping and shared by every request.
 */
using System.Globalization;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>Registration ("/adduser.php") and the server id ("/get_Id.php").</summary>
public static class PlayersEndpoints
{
    public static void MapPlayers(this IEndpointRouteBuilder app)
    {
        var players = app.ServiceProvider.GetRequiredService<PlayerStore>();
        var keys = app.ServiceProvider.GetRequiredService<DeviceKeys>();

        app.PostText("/adduser.php", async (ctx, f) =>
        {
            string userid = f.PushId("userid");
            string name = f.Name("username");
            string age = f.ListText("age", 40);
            string provincia = f.ListText("provincia", 60);
            string paese = f.ListText("paese", 60);
            // Nothing is returned to test here, so only an exception stops the request; it must
            // stay ahead of the store call, or a refused device would already have written the
            // profile.
            await keys.RequireAsync(ctx, userid);
            return await players.RegisterAsync(userid, name, age, provincia, paese);
        });

        // A null id from the store becomes an empty answer, not an error, so a caller has to treat
        // an empty body as "no id".
        app.PostText("/get_Id.php", async (ctx, f) =>
            (await players.ServerIdAsync(f.PushId("userid")))?.ToString(CultureInfo.InvariantCulture) ?? "");
    }
}
