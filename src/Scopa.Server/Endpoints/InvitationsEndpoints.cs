using System.Globalization;
using System.Text;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// Invitations by key: create (a friend's challenge, or the random-opponent queue), the three lists, accept and
/// delete.
/// </summary>
public static class InvitationsEndpoints
{
    public static void MapInvitations(this IEndpointRouteBuilder app)
    {
        var invitations = app.ServiceProvider.GetRequiredService<InvitationStore>();
        var keys = app.ServiceProvider.GetRequiredService<DeviceKeys>();

        app.PostText("/createnotification.php", async (ctx, f) =>
        {
            string author = f.PushId("author");
            string date = f.ListText("date_game", 32, "");
            bool withdraw = f.Has("delete") && f.Int("delete", 0, 1) == 1;
            bool rated = f.Has("rated") && f.Int("rated", 0, 1) == 1;
            string? invitee = f.Has("userid") ? f.PushId("userid") : null;
            string? key = invitee is not null ? f.Key("password_game") : null;
            // Optional: a challenge of another game than the standard one (random pairing plays the standard game).
            string? variant = invitee is not null ? f.Variant("variant", 2) : null;
            await keys.RequireAsync(ctx, author);
            if (withdraw)
            {
                await invitations.WithdrawAsync(author);
                return "ok";
            }
            if (invitee is null) return await invitations.JoinQueueAsync(author, date, rated);
            if (invitee == author) throw RequestError.Bad("cannot invite yourself");
            await invitations.ChallengeAsync(author, invitee, key!, date, variant);
            return "ok";
        });

        app.PostText("/getallnotification.php", async (ctx, f) =>
        {
            string userid = f.PushId("userid");
            int which = f.Int("invitation", 0, 2);
            // A device that knows the variants says so, and is also listed the challenges of other games.
            bool variants = f.Has("variants") && f.Int("variants", 0, 1) == 1;
            await keys.RequireAsync(ctx, userid);
            var sb = new StringBuilder();
            foreach (var r in await invitations.ListAsync(userid, which, variants))
            {
                if (sb.Length > 0) sb.Append(';');
                string status = r.Status.ToString(CultureInfo.InvariantCulture);
                switch (which)
                {
                    case 0:
                        sb.Append(r.Name ?? r.Author).Append(',').Append(r.Ikey).Append(',').Append(status);
                        if (variants) sb.Append(',').Append(TablesEndpoints.ListedVariant(r.Variant));
                        break;
                    case 1:
                        if (r.Invitee is null) sb.Append(InvitationStore.Waiting).Append(',').Append(r.Ikey).Append(',').Append(status);
                        else sb.Append(r.Name ?? r.Invitee).Append(',').Append(r.Ikey).Append(',').Append(status).Append(',').Append(r.Invitee);
                        break;
                    default: sb.Append(r.Ikey).Append(',').Append(status).Append(',').Append(userid); break;
                }
            }
            return sb.ToString();
        });

        app.PostText("/acceptnotification.php", async (ctx, f) =>
        {
            f.ListText("enemyname", 64);
            string author = f.PushId("author");
            string key = f.Key("password_game");
            await keys.RequireAsync(ctx, author);
            return await invitations.AcceptAsync(author, key);
        });

        app.PostText("/deletenotification.php", async (ctx, f) =>
        {
            f.ListText("author", 64);
            string key = f.Key("password_game");
            var mine = await keys.PushIdsAsync(ctx);
            if (mine.Count == 0) throw RequestError.Forbidden("device key required");
            await invitations.DeleteAsync(key, mine);
            return "ok";
        });
    }
}
