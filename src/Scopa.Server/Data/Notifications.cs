using Dapper;

namespace Scopa.Server.Data;

public sealed class StoredNotification
{
    public long Id { get; set; }
    public string Sender { get; set; } = "";
    public string Body { get; set; } = "";
}

/// <summary>The push service's queues: notifications waiting for their devices, and the user ids it hands out.</summary>
public sealed class NotificationStore(Db db, TimeProvider clock)
{
    public const int MaxQueued = 200;
    public const int MaxPolled = 50;

    /// <summary>
    /// Queues <paramref name="json"/> for every recipient the service knows and that is not kept apart from the sender by
    /// a block (each keeps at most <see cref="MaxQueued"/>); answers how many.
    /// </summary>
    public Task<int> QueueAsync(string sender, IEnumerable<string> recipients, string json) => db.WriteAsync(async (c, tx) =>
    {
        long now = clock.NowMs();
        int n = 0;
        foreach (string recipient in recipients)
        {
            bool known = await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM device_keys WHERE push_id = @recipient", new { recipient }, tx) > 0;
            if (!known || await BlockStore.ApartAsync(c, tx, sender, recipient)) continue;
            await c.ExecuteAsync("INSERT INTO notifications (recipient, sender, body, created_at) VALUES (@recipient, @sender, @json, @now)",
                new { recipient, sender, json, now }, tx);
            await c.ExecuteAsync(
                $"""
                DELETE FROM notifications WHERE recipient = @recipient AND id <= (
                    SELECT id FROM notifications WHERE recipient = @recipient ORDER BY id DESC LIMIT 1 OFFSET {MaxQueued})
                """, new { recipient }, tx);
            n++;
        }
        return n;
    });

    /// <summary>Drops what the device has handled (ids up to <paramref name="after"/>) and answers what came after, oldest first.</summary>
    public async Task<List<StoredNotification>> PollAsync(string userid, long after)
    {
        if (after > 0)
            await db.WriteAsync((c, tx) => c.ExecuteAsync(
                "DELETE FROM notifications WHERE recipient = @userid AND id <= @after", new { userid, after }, tx));
        await using var c = await db.OpenAsync();
        return (await c.QueryAsync<StoredNotification>(
            $"SELECT id, sender, body FROM notifications WHERE recipient = @userid AND id > @after ORDER BY id LIMIT {MaxPolled}",
            new { userid, after })).AsList();
    }
}
