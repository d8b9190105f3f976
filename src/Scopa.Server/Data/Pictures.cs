/*
 * Stores one PNG per push id in the pictures table and reads it back with the time of its last
 * save, in milliseconds.
 */
using Dapper;

namespace Scopa.Server.Data;

public sealed class StoredPicture
{
    public byte[] Png { get; set; } = [];
    public long UpdatedAt { get; set; }
}

/// <summary>Profile pictures by push id.</summary>
public sealed class PictureStore(Db db, TimeProvider clock)
{
    /// <summary>
    /// The upsert keeps a single row per owner: a second save replaces the image and its time
    /// instead of failing on the key.
    /// </summary>
    public Task SaveAsync(string owner, byte[] png) => db.WriteAsync((c, tx) => c.ExecuteAsync(
        """
        INSERT INTO pictures (push_id, png, updated_at) VALUES (@owner, @png, @now)
        ON CONFLICT (push_id) DO UPDATE SET png = excluded.png, updated_at = excluded.updated_at
        """, new { owner, png, now = clock.NowMs() }, tx));

    public async Task<StoredPicture?> GetAsync(string pushId)
    {
        await using var c = await db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<StoredPicture>("SELECT png, updated_at FROM pictures WHERE push_id = @pushId", new { pushId });
    }
}
