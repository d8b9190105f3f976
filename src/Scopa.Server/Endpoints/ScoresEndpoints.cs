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

    public static void MapScores(this IEndpointRouteBuilder app)
    {
        var scores = app.ServiceProvider.GetRequiredService<ScoreStore>();
        var invitations = app.ServiceProvider.GetRequiredService<InvitationStore>();
        var keys = app.ServiceProvider.GetRequiredService<DeviceKeys>();
        var changes = app.ServiceProvider.GetRequiredService<MatchChanges>();
        var clock = app.ServiceProvider.GetRequiredService<TimeProvider>();

        // A player's score is his best posted total. Only the device of a registered player may post, and only
        // under his own name. A computer opponent's result is acknowledged and kept nowhere, whatever name it
        // carries (a computer's name may well be a registered player's): it changes nothing, so it needs no
        // sender check.
        app.PostText("/addscore.php", async (ctx, f) =>
        {
            string name = f.Name("name");
            string date = f.ListText("date", 32, "");
            long score = f.Long("score", -10_000_000, 1_000_000_000);
            if (Math.Abs(score) == ComputerResult) return "ok";
            var mine = await keys.PushIdsAsync(ctx);
            if (mine.Count == 0) throw RequestError.Forbidden("device key required");
            return await scores.PostAsync(name, date, score, mine);
        });

        app.PostText("/displayscore.php", async (ctx, f) =>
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

        app.PostText("/getscore_multi.php", (ctx, f) => f.Int("check_accepted", 0, 1) == 1 ? Accepted(ctx, f) : Results(ctx, f));

        // "1" or "0", "#", the invited player's name ("qualcuno" while a random request waits); "0" alone for no
        // live invitation. Only the key of one of its two players may ask: who invited whom is theirs to know.
        // With hold seconds and the known answer, the answer waits until it differs from that one (the accept,
        // the pairing or the withdrawal of the invitation wakes it) or the seconds are over.
        async Task<string> Accepted(HttpContext ctx, Fields f)
        {
            string key = f.Key("password");
            int? hold = f.OptionalInt("hold", 1, MoveChecks.MaxHoldSeconds);
            string known = f.Raw("known") ?? "";
            var mine = await keys.PushIdsAsync(ctx);
            if (mine.Count == 0) throw RequestError.Forbidden("device key required");
            if (hold is not { } seconds) return await AcceptedAnswer(key, mine);
            // An invitation's key is the key of the two-player match its accept starts.
            return await changes.HoldAsync(2, key, known, TimeSpan.FromSeconds(seconds), clock,
                () => AcceptedAnswer(key, mine), ctx.RequestAborted);
        }

        async Task<string> AcceptedAnswer(string key, IReadOnlyList<string> mine)
        {
            var r = await invitations.AcceptedAsync(key);
            if (r is null || r.Status > 1) return "0";
            if (!mine.Contains(r.Author) && (r.Invitee is null || !mine.Contains(r.Invitee))) throw RequestError.Forbidden("not your invitation");
            string name = r.Invitee is null ? InvitationStore.Waiting : r.Name ?? r.Invitee;
            return (r.Status == 1 ? "1" : "0") + "#" + name;
        }

        // The player's finished online matches, newest first: id;opponent's points;opponent's name;own points;date;state.
        async Task<string> Results(HttpContext ctx, Fields f)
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
}
