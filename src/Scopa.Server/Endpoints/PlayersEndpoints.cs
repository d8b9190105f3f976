using System.Globalization;
using Dapper;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>Registration ("/adduser.php") and the server id ("/get_Id.php").</summary>
public static class PlayersEndpoints
{
    public static void Map(IEndpointRouteBuilder app, ServerContext s)
    {
        app.PostText("/adduser.php", (ctx, f) => AddUser(s, ctx, f));
        app.PostText("/get_Id.php", (ctx, f) => GetId(s, ctx, f));
    }

    private sealed record PlayerRow(long Id, string Name, string Age, string Provincia, string Paese);

    private static async Task<string> AddUser(ServerContext s, HttpContext ctx, Fields f)
    {
        string userid = f.PushId("userid");
        string name = f.Name("username");
        string age = f.ListText("age", 40);
        string provincia = f.ListText("provincia", 60);
        string paese = f.ListText("paese", 60);
        await s.Keys.RequireAsync(ctx, userid);
        string nameKey = name.ToLowerInvariant();
        try
        {
            return await s.ChangingTables(s.Db.WriteAsync(async (c, tx) =>
            {
                long now = s.Now;
                var row = await c.QuerySingleOrDefaultAsync<PlayerRow>(
                    "SELECT id, name, age, provincia, paese FROM players WHERE push_id = @userid", new { userid }, tx);
                long? holder = await c.QuerySingleOrDefaultAsync<long?>(
                    "SELECT id FROM players WHERE name_key = @nameKey", new { nameKey }, tx);
                if (holder is not null && holder != row?.Id) return "user_exist";
                if (row is null)
                {
                    long id = await c.ExecuteScalarAsync<long>(
                        """
                        INSERT INTO players (push_id, name, name_key, age, provincia, paese, created_at, updated_at)
                        VALUES (@userid, @name, @nameKey, @age, @provincia, @paese, @now, @now) RETURNING id
                        """, new { userid, name, nameKey, age, provincia, paese, now }, tx);
                    return "new_user" + id.ToString(CultureInfo.InvariantCulture);
                }
                if (row.Name == name && row.Age == age && row.Provincia == provincia && row.Paese == paese) return "same_user";
                await c.ExecuteAsync(
                    """
                    UPDATE players SET name = @name, name_key = @nameKey, age = @age, provincia = @provincia, paese = @paese,
                        updated_at = @now WHERE id = @id
                    """, new { name, nameKey, age, provincia, paese, now, id = row.Id }, tx);
                long points = await c.ExecuteScalarAsync<long>("SELECT points FROM players WHERE id = @id", new { id = row.Id }, tx);
                await TablesEndpoints.RefreshSeatedAsync(c, tx, userid, name, points);
                return "updated";
            }));
        }
        catch (Exception e) when (Db.IsUniqueViolation(e))
        {
            // Another request took the name (or registered this push id) a moment earlier.
            return "user_exist";
        }
    }

    private static async Task<string> GetId(ServerContext s, HttpContext ctx, Fields f)
    {
        string userid = f.PushId("userid");
        await using var c = await s.Db.OpenAsync();
        long? id = await c.QuerySingleOrDefaultAsync<long?>("SELECT id FROM players WHERE push_id = @userid", new { userid });
        return id?.ToString(CultureInfo.InvariantCulture) ?? "";
    }
}
