using System.Globalization;
using System.Text;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// Scores: posting ("/addscore.php"), the high-score list ("/displayscore.php") and "/getscore_multi.php",
/// which gives the online results of a player or tells one of a challenge's two players whether it was accepted.
/// </summary>
public static class ScoresEndpoints
{
    /// <summary>
    /// The score the app posts under its computer opponent's name after a match against the computer: plus for
    /// a win of the computer, minus for a loss. No player's total reaches it by playing (ten points a win).
    /// </summary>
    public const long ComputerResult = 1_000_000;

    public static void MapScores(this IEndpointRouteBuilder routes)
    {
        // A player's score is his best posted total. Only the device of a registered player may post, and only
        // under his own name. A computer opponent's result is acknowledged and kept nowhere, whatever name it
        // carries (a computer's name may well be a registered player's): it changes nothing, so it needs no
        // sender check.
        routes.MapPost("/addscore.php", async (HttpContext ctx, Fields f, ScoreStore scores, DeviceKeys keys) =>
        {
            string name = f.Name("name");
            string date = f.ListText("date", 32, "");
            long score = f.Long("score", -10_000_000, 1_000_000_000);
            if (Math.Abs(score) == ComputerResult) return "ok";
            return await scores.PostAsync(name, date, score, await keys.RequireIdsAsync(ctx));
        });

        routes.MapPost("/displayscore.php", async (Fields f, ScoreStore scores) =>
        {
            f.Int("app_version", 0, 100_000);
            var sb = new StringBuilder();
            foreach (var r in await scores.HighScoresAsync())
            {
                if (sb.Length > 0) sb.Append(';');
                sb.Append(r.Name).Append(',').Append(r.Points.ToString(CultureInfo.InvariantCulture))
                  .Append(',').Append(r.Age == "-" ? "0" : r.Age).Append(',').Append(r.Paese).Append(',').Append(r.Provincia);
            }
            return sb.ToString();
        });

        // Two questions on one path: whom the key check is for depends on which is asked, so it is made here.
        routes.MapPost("/getscore_multi.php", (HttpContext ctx, Fields f, ScoreStore scores, InvitationStore invitations, DeviceKeys keys,
                MatchChanges changes, TimeProvider clock) =>
            f.Int("check_accepted", 0, 1) == 1 ? Accepted(ctx, f, invitations, keys, changes, clock) : Results(ctx, f, scores, keys));
    }

    // "1" or "0", "#", the invited player's name ("qualcuno" while a random request waits); "0" alone for no
    // live invitation. Only the key of one of its two players may ask: who invited whom is theirs to know.
    // With hold seconds and the known answer, the answer waits until it differs from that one (the accept,
    // the pairing or the withdrawal of the invitation wakes it) or the seconds are over.
    private static async Task<string> Accepted(HttpContext ctx, Fields f, InvitationStore invitations, DeviceKeys keys,
        MatchChanges changes, TimeProvider clock)
    {
        string key = f.Key("password");
        int? hold = f.OptionalInt("hold", 1, MoveChecks.MaxHoldSeconds);
        string known = f.Raw("known") ?? "";
        var mine = await keys.RequireIdsAsync(ctx);
        if (hold is not { } seconds) return await AcceptedAnswer(invitations, key, mine);
        // An invitation's key is the key of the two-player match its accept starts.
        return await changes.HoldAsync(2, key, known, TimeSpan.FromSeconds(seconds), clock,
            () => AcceptedAnswer(invitations, key, mine), ctx.RequestAborted);
    }

    private static async Task<string> AcceptedAnswer(InvitationStore invitations, string key, IReadOnlyList<string> mine)
    {
        var r = await invitations.AcceptedAsync(key);
        if (r is null || r.Status > 1) return "0";
        if (!mine.Contains(r.Author) && (r.Invitee is null || !mine.Contains(r.Invitee))) throw RequestError.Forbidden("not your invitation");
        string name = r.Invitee is null ? InvitationStore.Waiting : r.Name ?? r.Invitee;
        return (r.Status == 1 ? "1" : "0") + "#" + name;
    }

    // The player's finished online matches, newest first: id;opponent's points;opponent's name;own points;date;state.
    private static async Task<string> Results(HttpContext ctx, Fields f, ScoreStore scores, DeviceKeys keys)
    {
        string author = f.PushId("author");
        await keys.RequireAsync(ctx, author);
        var sb = new StringBuilder();
        foreach (var r in await scores.ResultsAsync(author))
        {
            bool amA = r.A == author;
            long own = amA ? r.Pa : r.Pb, theirs = amA ? r.Pb : r.Pa;
            string other = amA ? r.NameB ?? r.B : r.NameA ?? r.A;
            if (sb.Length > 0) sb.Append(',');
            sb.Append(r.Id.ToString(CultureInfo.InvariantCulture)).Append(';').Append(theirs.ToString(CultureInfo.InvariantCulture))
              .Append(';').Append(other).Append(';').Append(own.ToString(CultureInfo.InvariantCulture))
              .Append(';').Append(r.Date).Append(';').Append(r.State.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
