/*
 * Keeps the players table: a push id names the device's player, the numeric id is the server's
 * own, and name_key holds the lowercased name that both the uniqueness check and the search
 * compare. Registration reads, decides and writes in one transaction, run through the lobby cache,
 * and answers with a status word. The lookups and the search only read, each on a connection of
 * its own.
 */
using System.Globalization;
using Dapper;

namespace Scopa.Server.Data;

/// <summary>A player found by the search.</summary>
public sealed record FoundPlayer(string Name, string PushId, long Id, long CreatedAt, long Points, string Age, string Provincia, string Paese);

/// <summary>Registered players: registration, the server id, the search.</summary>
public sealed class PlayerStore(Db db, TimeProvider clock, LobbyCache lobby)
{
    public const int MaxFound = 100;

    private sealed record PlayerRow(long Id, string Name, string Age, string Provincia, string Paese);

    /// <summary>
    /// Registers or updates the player of <paramref name="userid"/>: "new_user" + server id, "updated",
    /// "same_user", or "user_exist" when another player holds the name (names compare without case).
    /// </summary>
    public async Task<string> RegisterAsync(string userid, string name, string age, string provincia, string paese)
    {
        string nameKey = name.ToLowerInvariant();
        try
        {
            return await lobby.Changing(db.WriteAsync(async (c, tx) =>
            {
                long now = clock.NowMs();
                var row = await c.QuerySingleOrDefaultAsync<PlayerRow>(
                    "SELECT id, name, age, provincia, paese FROM players WHERE push_id = @userid", new { userid }, tx);
                // Read as a nullable so that a free name gives null, not an id of 0.
                long? holder = await c.QuerySingleOrDefaultAsync<long?>(
                    "SELECT id FROM players WHERE name_key = @nameKey", new { nameKey }, tx);
                // With no row yet, row?.Id is null, so any holder blocks a new player. A player
                // may still change the case of his own name: when player 7 turns "Anna" into
                // "ANNA", the holder is 7 himself and the update goes on.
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
                // Compares the name with its case, unlike the check above, so a change of case
                // alone is still written.
                if (row.Name == name && row.Age == age && row.Provincia == provincia && row.Paese == paese) return "same_user";
                await c.ExecuteAsync(
                    """
                    UPDATE players SET name = @name, name_key = @nameKey, age = @age, provincia = @provincia, paese = @paese,
                        updated_at = @now WHERE id = @id
                    """, new { name, nameKey, age, provincia, paese, now, id = row.Id }, tx);
                // The row read above carries no points; they are fetched here because the seats
                // are refreshed with name and score together, in the same transaction as the
                // rename.
                long points = await c.ExecuteScalarAsync<long>("SELECT points FROM players WHERE id = @id", new { id = row.Id }, tx);
                await TableStore.RefreshSeatedAsync(c, tx, userid, name, points);
                return "updated";
            }));
        }
        catch (Exception e) when (Db.IsUniqueViolation(e))
        {
            // Another request took the name (or registered this push id) a moment earlier.
            return "user_exist";
        }
    }

    public async Task<long?> ServerIdAsync(string userid)
    {
        await using var c = await db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<long?>("SELECT id FROM players WHERE push_id = @userid", new { userid });
    }

    /// <summary>The push id of the player with that server id, or null.</summary>
    public async Task<string?> PushIdOfAsync(long serverId)
    {
        await using var c = await db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<string>("SELECT push_id FROM players WHERE id = @serverId", new { serverId });
    }

    /// <summary>Players whose name holds <paramref name="text"/> (any case), best scores first; "all" for everyone.</summary>
    public async Task<List<FoundPlayer>> SearchAsync(string text)
    {
        const string columns = "SELECT name, push_id, id, created_at, points, age, provincia, paese FROM players";
        await using var c = await db.OpenAsync();
        // Only the exact lowercase word lists everyone; "All" is searched as part of a name. The
        // id settles equal scores, so the cut at MaxFound is repeatable.
        if (text == "all")
            return (await c.QueryAsync<FoundPlayer>($"{columns} ORDER BY points DESC, id LIMIT {MaxFound}")).AsList();
        string pattern = "%" + EscapeLike(text.ToLowerInvariant()) + "%";
        return (await c.QueryAsync<FoundPlayer>(
            $"{columns} WHERE name_key LIKE @pattern ESCAPE '\\' ORDER BY points DESC, id LIMIT {MaxFound}", new { pattern })).AsList();
    }

    /// <summary>
    /// Makes LIKE wildcards in the typed text literal: "a_b%" becomes "a\_b\%". The backslash must
    /// be doubled first, or the ones added for % and _ would be doubled too.
    /// </summary>
    private static string EscapeLike(string s) => s.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_");
}
