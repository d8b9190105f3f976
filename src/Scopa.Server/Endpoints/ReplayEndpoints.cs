using Scopa.Cards.Protocol;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// A finished match, whole, for a replay ("/match_replay.php"): a two-player match of the online results list
/// ("result_id"), or the last four-player match of a table ("numero_giocatori=4", "password_game") while the table
/// keeps it. The answer is its deck, the asker's chair, the chair that led and every play, as the lines of the match
/// state with "state=over". The match's players may read it once it is over, anyone else only when all of them allow
/// it ("/replay_setting.php"); otherwise, or while the match runs, it is 404.
/// </summary>
public static class ReplayEndpoints
{
    public static void MapReplays(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("").RequireDeviceKey("myid");

        group.MapPost("/match_replay.php", async (Fields f, ScoreStore scores, MatchStore matches, PublicReplayStore replays) =>
        {
            string myid = f.PushId("myid");
            // A four-player match is named by its table, while the table keeps it; a two-player one by its result.
            bool four = f.Has("numero_giocatori") && f.PlayerCount("numero_giocatori") == 4;
            long id = four ? 0 : f.Long("result_id", 1, long.MaxValue);
            string table = four ? f.Key("password_game") : "";
            var read = four
                ? await matches.ReadForMemberAsync(4, table, myid) ?? await replays.ReadPublicAsync(4, table)
                : await scores.ResultKeyAsync(id, myid) is { } key ? await matches.ReadForMemberAsync(2, key, myid) : await replays.ReadPublicAsync(id);
            var (m, plays) = read ?? throw RequestError.NotFound("no match");
            bool over = m.Ended != 0 || m.TimedOut != 0 || m.AllPlayed(plays.Count);
            if (!over || m.Deck is null) throw RequestError.NotFound("no match");
            // Anyone else sees the match from the first chair.
            int chair = Math.Max(1, m.PlaceOf(myid));
            return new MatchState(MatchState.Over, m.Players, m.Deck, chair, m.LeadingChair, 0, 0, 1,
                [.. plays.Select(p => new StatePlay(p.Seq, m.PlaceOf(p.PushId), p.Move))], 0).Format();
        });

        var settings = routes.MapGroup("").RequireDeviceKey("author");

        // "allow=1" (anyone may replay the player's finished matches) or "allow=0" (their players only, the
        // default); with the field "allow", the setting is changed first.
        settings.MapPost("/replay_setting.php", async (Fields f, PublicReplayStore replays) =>
        {
            string author = f.PushId("author");
            int? allow = f.OptionalInt("allow", 0, 1);
            if (allow is int a) await replays.SetAllowedAsync(author, a == 1);
            return "allow=" + (await replays.AllowsAsync(author) ? "1" : "0");
        });
    }
}
