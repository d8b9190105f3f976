using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Dapper;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// The push-notification service. A device asks for its user id ("/push/register"), posts notifications with
/// headings and texts by language to a list of user ids ("/push/notify"), and fetches its own by polling
/// ("/push/poll", JSON). Private messages travel this way too, with their sender in the data fields.
/// </summary>
public static class PushEndpoints
{
    public const int MaxRecipients = 20;
    public const int MaxText = 2000;
    public const int MaxQueued = 200;
    public const int MaxPolled = 50;
    private static readonly SearchValues<char> FieldNameChars = SearchValues.Create("abcdefghijklmnopqrstuvwxyz0123456789_");

    public static void Map(IEndpointRouteBuilder app, ServerContext s)
    {
        app.PostText("/push/register", (ctx, f) => Register(s, ctx));
        app.PostText("/push/notify", (ctx, f) => Notify(s, ctx, f));
        app.MapPost("/push/poll", async ctx =>
        {
            var f = await Fields.ReadAsync(ctx);
            string json = await Poll(s, ctx, f);
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await ctx.Response.WriteAsync(json);
        });
    }

    /// <summary>The user id of the requesting device: made at its first request and bound to its key.</summary>
    private static async Task<string> Register(ServerContext s, HttpContext ctx)
    {
        string hash = DeviceKeys.HashOf(ctx) ?? throw RequestError.Forbidden("device key required");
        foreach (string id in await s.Keys.PushIdsAsync(ctx))
            if (id.StartsWith('p')) return id;
        string pushId = "p" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10));
        await s.Db.WriteAsync((c, tx) => c.ExecuteAsync(
            "INSERT INTO device_keys (push_id, key_hash, created_at) VALUES (@pushId, @hash, @now)",
            new { pushId, hash, now = s.Now }, tx));
        return pushId;
    }

    public sealed record Notification(long Id, string From, Dictionary<string, string> Headings,
        Dictionary<string, string> Contents, Dictionary<string, string> Data);

    private sealed record Body(Dictionary<string, string> Headings, Dictionary<string, string> Contents, Dictionary<string, string> Data);

    /// <summary>
    /// Fields: <c>userid</c> (the sender), <c>recipients</c> (user ids joined by ","), <c>heading_xx</c> and
    /// <c>content_xx</c> by language code, and <c>data_name</c> for data. Notifications for ids the service has
    /// never seen are dropped; each device keeps at most <see cref="MaxQueued"/>.
    /// </summary>
    private static async Task<string> Notify(ServerContext s, HttpContext ctx, Fields f)
    {
        string sender = f.PushId("userid");
        string[] recipients = f.Required("recipients").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (recipients.Length is 0 or > MaxRecipients) throw RequestError.Bad("recipients: 1 to 20 user ids");
        foreach (string r in recipients) Fields.CheckPushId(r, "recipients");
        var body = new Body(new(), new(), new());
        int total = 0;
        foreach (var (name, values) in f.Form)
        {
            string value = values.Count == 1 ? values[0] ?? "" : throw RequestError.Bad($"{name} given twice");
            Dictionary<string, string>? target = name.StartsWith("heading_", StringComparison.Ordinal) ? body.Headings
                : name.StartsWith("content_", StringComparison.Ordinal) ? body.Contents
                : name.StartsWith("data_", StringComparison.Ordinal) ? body.Data : null;
            if (target is null) continue;
            string sub = name[(name.IndexOf('_') + 1)..];
            if (sub.Length is 0 or > 32 || sub.AsSpan().ContainsAnyExcept(FieldNameChars)) throw RequestError.Bad($"{name} is not a field name");
            total += value.Length;
            target[sub] = value;
        }
        if (total > MaxText) throw RequestError.Bad("notification too long");
        if (body.Contents.Count == 0 && body.Data.Count == 0) throw RequestError.Bad("content missing");
        await s.Keys.RequireAsync(ctx, sender);
        string json = JsonSerializer.Serialize(body);
        long now = s.Now;
        int queued = await s.Db.WriteAsync(async (c, tx) =>
        {
            int n = 0;
            foreach (string recipient in recipients.Distinct())
            {
                bool known = await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM device_keys WHERE push_id = @recipient", new { recipient }, tx) > 0;
                if (!known) continue;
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
        return queued.ToString(CultureInfo.InvariantCulture);
    }

    private sealed class Stored
    {
        public long Id { get; set; }
        public string Sender { get; set; } = "";
        public string Body { get; set; } = "";
    }

    /// <summary>
    /// Fields: <c>userid</c>, and <c>after</c>, the highest id the device has already handled: those are deleted,
    /// and the answer lists the ones after it, oldest first, so nothing is lost when an answer goes astray.
    /// </summary>
    private static async Task<string> Poll(ServerContext s, HttpContext ctx, Fields f)
    {
        string userid = f.PushId("userid");
        long after = f.Has("after") ? f.Long("after", 0, long.MaxValue) : 0;
        await s.Keys.RequireAsync(ctx, userid);
        if (after > 0)
            await s.Db.WriteAsync((c, tx) => c.ExecuteAsync(
                "DELETE FROM notifications WHERE recipient = @userid AND id <= @after", new { userid, after }, tx));
        IEnumerable<Stored> rows;
        await using (var c = await s.Db.OpenAsync())
            rows = await c.QueryAsync<Stored>(
                $"SELECT id, sender, body FROM notifications WHERE recipient = @userid AND id > @after ORDER BY id LIMIT {MaxPolled}",
                new { userid, after });
        var list = new List<Notification>();
        foreach (var r in rows)
        {
            var b = JsonSerializer.Deserialize<Body>(r.Body) ?? new Body(new(), new(), new());
            list.Add(new Notification(r.Id, r.Sender, b.Headings, b.Contents, b.Data));
        }
        return JsonSerializer.Serialize(list, new JsonSerializerOptions(JsonSerializerDefaults.Web));
    }
}
