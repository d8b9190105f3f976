using Dapper;

namespace Scopa.Server.Data;

/// <summary>The stored bindings of push ids to the hash of their device's key.</summary>
public sealed class KeyBindingStore(Db db, TimeProvider clock)
{
    public async Task<string?> HashOfAsync(string pushId)
    {
        await using var c = await db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<string>("SELECT key_hash FROM device_keys WHERE push_id = @pushId", new { pushId });
    }

    /// <summary>The push ids bound to a key hash.</summary>
    public async Task<List<string>> PushIdsAsync(string hash)
    {
        await using var c = await db.OpenAsync();
        return (await c.QueryAsync<string>("SELECT push_id FROM device_keys WHERE key_hash = @hash", new { hash })).AsList();
    }

    /// <summary>
    /// Binds <paramref name="pushId"/> to <paramref name="hash"/> unless it is bound already and answers the
    /// hash it is bound to. <paramref name="mayBind"/> is asked (inside the transaction, with the number of ids
    /// the key already holds) before a new binding is made; it throws to refuse.
    /// </summary>
    public Task<string> BindAsync(string pushId, string hash, Action<int> mayBind) => db.WriteAsync(async (c, tx) =>
    {
        string? stored = await c.QuerySingleOrDefaultAsync<string>("SELECT key_hash FROM device_keys WHERE push_id = @pushId", new { pushId }, tx);
        if (stored is not null) return stored;
        mayBind(await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM device_keys WHERE key_hash = @hash", new { hash }, tx));
        await c.ExecuteAsync(
            "INSERT INTO device_keys (push_id, key_hash, created_at) VALUES (@pushId, @hash, @now) ON CONFLICT (push_id) DO NOTHING",
            new { pushId, hash, now = clock.NowMs() }, tx);
        return await c.QuerySingleAsync<string>("SELECT key_hash FROM device_keys WHERE push_id = @pushId", new { pushId }, tx);
    });
}
