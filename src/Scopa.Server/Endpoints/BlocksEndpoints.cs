using System.Text;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// Keeping a player away: block and unblock ("/block.php"), the blocked list ("/blocked.php") and reports of a
/// player to the moderators ("/report.php"), each behind the device key of the player who asks.
/// </summary>
public static class BlocksEndpoints
{
    public const int MaxNote = 300;

    public static void MapBlocks(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("").RequireDeviceKey("author");

        // action 1 blocks userid, 0 lifts the block.
        group.MapPost("/block.php", async (Fields f, BlockStore blocks) =>
        {
            string author = f.PushId("author");
            string other = f.PushId("userid");
            bool block = f.Int("action", 0, 1) == 1;
            if (other == author) throw RequestError.Bad("cannot block yourself");
            if (block) await blocks.BlockAsync(author, other);
            else await blocks.UnblockAsync(author, other);
            return "ok";
        });

        // push id,name joined by ';', newest first (the name is empty for a player who never registered).
        group.MapPost("/blocked.php", async (Fields f, BlockStore blocks) =>
        {
            string author = f.PushId("author");
            var sb = new StringBuilder();
            foreach (var b in await blocks.ListAsync(author))
            {
                if (sb.Length > 0) sb.Append(';');
                sb.Append(b.PushId).Append(',').Append(b.Name ?? "");
            }
            return sb.ToString();
        });

        // reason: name, chat, cheating or other; an optional note. "ok", or "already" for a second report the same day.
        group.MapPost("/report.php", async (Fields f, BlockStore blocks) =>
        {
            string author = f.PushId("author");
            string other = f.PushId("userid");
            string reason = f.Required("reason");
            if (!BlockStore.Reasons.Contains(reason)) throw RequestError.Bad("reason must be one of " + string.Join(", ", BlockStore.Reasons));
            string note = (f.Raw("note") ?? "").Trim();
            if (note.Length > MaxNote) throw RequestError.Bad("note too long");
            if (Fields.HasControl(note)) throw RequestError.Bad("note holds control characters");
            if (other == author) throw RequestError.Bad("cannot report yourself");
            return await blocks.ReportAsync(author, other, reason, note) ? "ok" : "already";
        });
    }
}
