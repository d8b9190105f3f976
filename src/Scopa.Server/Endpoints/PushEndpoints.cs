using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Scopa.Server.Data;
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
    private static readonly SearchValues<char> FieldNameChars = SearchValues.Create("abcdefghijklmnopqrstuvwxyz0123456789_");

    public static void MapPush(this IEndpointRouteBuilder routes)
    {
        // The user id of the requesting device: made at its first request and bound to its key. It takes no
        // fields, so it takes a request with no body at all.
        routes.MapPost("/push/register", async (HttpContext ctx, DeviceKeys keys) =>
        {
            string hash = DeviceKeys.HashOf(ctx) ?? throw RequestError.Forbidden("device key required");
            string? id = (await keys.PushIdsAsync(ctx)).FirstOrDefault(p => p.StartsWith('p') && DeviceKeys.IsIdForm(p));
            id ??= await RegisterAsync(ctx, keys, hash);
            await TextRoutes.WriteAsync(ctx, id);
        });

        var group = routes.MapGroup("").RequireDeviceKey("userid");
        group.MapPost("/push/notify", Notify);
        group.MapPost("/push/poll", async (HttpContext ctx, Fields f, NotificationStore notifications) =>
        {
            string json = await Poll(notifications, f);
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await ctx.Response.WriteAsync(json);
        });
    }

    private static async Task<string> RegisterAsync(HttpContext ctx, DeviceKeys keys, string hash)
    {
        string pushId = "p" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10));
        await keys.BindNewAsync(ctx, pushId, hash);
        return pushId;
    }

    public sealed record Notification(long Id, string From, Dictionary<string, string> Headings,
        Dictionary<string, string> Contents, Dictionary<string, string> Data);

    private sealed record Body(Dictionary<string, string> Headings, Dictionary<string, string> Contents, Dictionary<string, string> Data);

    /// <summary>
    /// Fields: <c>userid</c> (the sender), <c>recipients</c> (user ids joined by ","), <c>heading_xx</c> and
    /// <c>content_xx</c> by language code, and <c>data_name</c> for data. Notifications for ids the service has
    /// never seen are dropped; each device keeps at most <see cref="NotificationStore.MaxQueued"/>.
    /// </summary>
    private static async Task<string> Notify(Fields f, NotificationStore notifications)
    {
        string sender = f.PushId("userid");
        string[] recipients = f.Required("recipients").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (recipients.Length is 0 or > MaxRecipients) throw RequestError.Bad("recipients: 1 to 20 user ids");
        foreach (string r in recipients) Fields.CheckPushId(r, "recipients");
        var body = new Body(new(), new(), new());
        int total = 0;
        foreach (string name in f.Form.Keys)
        {
            string value = f.Raw(name) ?? "";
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
        int queued = await notifications.QueueAsync(sender, recipients.Distinct(), JsonSerializer.Serialize(body));
        return queued.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Fields: <c>userid</c>, and <c>after</c>, the highest id the device has already handled: those are deleted,
    /// and the answer lists the ones after it, oldest first, so nothing is lost when an answer goes astray.
    /// </summary>
    private static async Task<string> Poll(NotificationStore notifications, Fields f)
    {
        string userid = f.PushId("userid");
        long after = f.Has("after") ? f.Long("after", 0, long.MaxValue) : 0;
        var list = new List<Notification>();
        foreach (var r in await notifications.PollAsync(userid, after))
        {
            var b = JsonSerializer.Deserialize<Body>(r.Body) ?? new Body(new(), new(), new());
            list.Add(new Notification(r.Id, r.Sender, b.Headings, b.Contents, b.Data));
        }
        return JsonSerializer.Serialize(list, new JsonSerializerOptions(JsonSerializerDefaults.Web));
    }
}
