/*
 * Maps two form posts onto PlayerStore: registration runs behind the device key of the posted push
 * id, while the server id lookup sits outside that group and answers an empty text for an unknown
 * player.
 */
using System.Globalization;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>Registration ("/adduser.php") and the server id ("/get_Id.php").</summary>
public static class PlayersEndpoints
{
    public static void MapPlayers(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("").RequireDeviceKey("userid");

        group.MapPost("/adduser.php", async (Fields f, PlayerStore players) =>
        {
            string userid = f.PushId("userid");
            string name = f.Name("username");
            // "/displayscore.php" joins age, paese and provincia unescaped with "," and ";", so a
            // value holding either would shift its columns.
            string age = f.ListText("age", 40);
            string provincia = f.ListText("provincia", 60);
            string paese = f.ListText("paese", 60);
            return await players.RegisterAsync(userid, name, age, provincia, paese);
        });

        // Anyone may ask a player's server id.
        routes.MapPost("/get_Id.php", async (Fields f, PlayerStore players) =>
            (await players.ServerIdAsync(f.PushId("userid")))?.ToString(CultureInfo.InvariantCulture) ?? "");
    }
}
