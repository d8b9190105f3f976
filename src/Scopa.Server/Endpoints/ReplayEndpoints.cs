using Scopa.Cards.Protocol;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// A finished two-player match of the online results list, whole, for a replay ("/match_replay.php"): its deck, the
/// asker's chair, the chair that led and every play, as the lines of the match state with "state=over". Only the
/// match's two players may read it, and only once it is over; anyone else, or a match still running, is 404.
/// </summary>
public static class ReplayEndpoints
{
    public static void MapReplays(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("").RequireDeviceKey("myid");

        group.MapPost("/match_replay.php", async (Fields f, ScoreStore scores, MatchStore matches) =>
        {
            long id = f.Long("result_id", 1, long.MaxValue);
            string myid = f.PushId("myid");
            string key = await scores.ResultKeyAsync(id, myid) ?? throw RequestError.NotFound("no match");
            var (m, plays) = await matches.ReadForMemberAsync(2, key, myid) ?? throw RequestError.NotFound("no match");
            bool over = m.Ended != 0 || m.TimedOut != 0 || m.AllPlayed(plays.Count);
            if (!over || m.Deck is null) throw RequestError.NotFound("no match");
            return new MatchState(MatchState.Over, m.Players, m.Deck, m.PlaceOf(myid), m.LeadingChair, 0, 0, 1,
                [.. plays.Select(p => new StatePlay(p.Seq, m.PlaceOf(p.PushId), p.Move))], 0).Format();
        });
    }
}
