/*
 * Maps the invitation routes onto InvitationStore, which does the storing and pairing; the
 * handlers read the form, choose the store call and write plain text. Creating, listing and
 * accepting run in a group bound to the device key of the form's author, while deleting sits
 * outside it and takes its push ids from the key itself. Lists come back as rows joined by ';'
 * with fields joined by ',', and their columns depend on the list asked for.
 */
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
    public static void MapInvitations(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("").RequireDeviceKey("author");

        group.MapPost("/createnotification.php", async (Fields f, InvitationStore invitations) =>
        {
            string author = f.PushId("author");
            string date = f.ListText("date_game", 32, "");
            bool withdraw = f.Flag("delete");
            bool rated = f.Flag("rated");
            // The presence of userid decides the kind of request: with it a challenge that needs a
            // key, without it the random queue, where key and variant stay null.
            string? invitee = f.Has("userid") ? f.PushId("userid") : null;
            string? key = invitee is not null ? f.Key("password_game") : null;
            // Optional: a challenge of another game than the standard one (random pairing plays the standard game).
            string? variant = invitee is not null ? f.Variant("variant", 2) : null;
            // Withdrawing is checked before the queue and the challenge, so a request with delete
            // set never creates anything, even when it names a userid.
            if (withdraw)
            {
                await invitations.WithdrawAsync(author);
                return "ok";
            }
            if (invitee is null) return await invitations.JoinQueueAsync(author, date, rated);
            if (invitee == author) throw RequestError.Bad("cannot invite yourself");
            // The key cannot be null here, because a request without an invitee has already
            // returned from the queue branch.
            await invitations.ChallengeAsync(author, invitee, key!, date, variant);
            return "ok";
        });

        group.MapPost("/getallnotification.php", async (Fields f, InvitationStore invitations) =>
        {
            string userid = f.PushId("userid");
            int which = f.Int("invitation", 0, 2);
            // A device that knows the variants says so, and is also listed the challenges of other games.
            bool variants = f.Flag("variants");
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
                        // A row without an invitee is a queue entry and has three fields, the
                        // first being the Waiting marker; a challenge has four, ending in the
                        // invitee's push id.
                        if (r.Invitee is null) sb.Append(InvitationStore.Waiting).Append(',').Append(r.Ikey).Append(',').Append(status);
                        else sb.Append(r.Name ?? r.Invitee).Append(',').Append(r.Ikey).Append(',').Append(status).Append(',').Append(r.Invitee);
                        break;
                    default: sb.Append(r.Ikey).Append(',').Append(status).Append(',').Append(userid); break;
                }
            }
            return sb.ToString();
        }).ActsAs("userid");

        group.MapPost("/acceptnotification.php", async (Fields f, InvitationStore invitations) =>
        {
            // The value read is dropped: the invitation is accepted by author and key alone.
            f.ListText("enemyname", 64);
            string author = f.PushId("author");
            string key = f.Key("password_game");
            return await invitations.AcceptAsync(author, key);
        });

        // Names no player: acts for the push ids the device's key is bound to.
        routes.MapPost("/deletenotification.php", async (HttpContext ctx, Fields f, InvitationStore invitations, DeviceKeys keys) =>
        {
            // The author sent is not passed on; the ids bound to the device's key decide for whom
            // the deletion acts.
            f.ListText("author", 64);
            string key = f.Key("password_game");
            await invitations.DeleteAsync(key, await keys.RequireIdsAsync(ctx));
            return "ok";
        });
    }
}
