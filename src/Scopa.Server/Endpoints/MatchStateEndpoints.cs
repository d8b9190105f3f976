using Scopa.Cards.Protocol;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// What a member of a match may ask about it beyond the moves: the deck's commitment and, once the match is
/// over, its proof ("/deck_proof.php"); and the whole match as the server holds it, for a device that rejoins or
/// has fallen out of step ("/match_state.php"). Both answer lines of key=value.
/// </summary>
public static class MatchStateEndpoints
{
    public static void MapMatchState(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("").RequireDeviceKey("myid");

        // "commit=HEX" while the match runs; after it ended (game over, time-out, abandonment) or its last play
        // (the fortieth of the standard game), also "salt=HEX" and "deck=TEXT", so that SHA-256(salt + "|" + deck) can be checked against it.
        group.MapPost("/deck_proof.php", async (Fields f, MatchStore matches) =>
        {
            var (_, m, plays) = await Read(f, matches) ?? throw RequestError.NotFound("no match");
            if (m.DeckCommit is null || m.DeckSalt is null || m.Deck is null) throw RequestError.NotFound("no deck commitment");
            bool over = m.Ended != 0 || m.AllPlayed(plays.Count);
            return over ? DeckProof.Format(m.DeckCommit, m.DeckSalt, m.Deck) : DeckProof.Format(m.DeckCommit);
        });

        // "chairs=C,C" the chairs of a four-player match the server's stand-in plays now (empty when none).
        group.MapPost("/stand_ins.php", async (Fields f, MatchStore matches) =>
        {
            var (_, m, _) = await Read(f, matches) ?? throw RequestError.NotFound("no match");
            var chairs = Enumerable.Range(1, 4).Where(c => StandIns.Plays(m, c));
            return "chairs=" + string.Join(',', chairs);
        });

        // A member's own view of a sealed match: his hand, the table and what every chair holds, never another
        // chair's cards; 404 "no sealed match" for anyone else or an open match.
        group.MapPost("/sealed_view.php", async (Fields f, MatchStore matches) =>
        {
            string key = f.Key("password_game");
            int players = f.PlayerCount("numero_giocatori");
            string myid = f.PushId("myid");
            var (m, referee, made) = await matches.SealedViewAsync(players, key, myid) ?? throw RequestError.NotFound("no sealed match");
            int chair = m.PlaceOf(myid);
            return new SealedView(players, chair, referee.Hand(chair), referee.Table, m.LeadingChair, m.Ended != 0 ? 0 : referee.TurnChair,
                m.DeckCommit ?? "", referee.Deals, made, [.. Enumerable.Range(1, players).Select(ch => referee.Hand(ch).Count)]).Format();
        });

        // The live match of the asker under that key: its deck, chairs, turn and every accepted play. A match
        // ended by a time-out answers the same with "state=timeout" and "timeout=CHAIR" (the chair whose turn ran
        // out); any other, or none, is 404 "no match".
        group.MapPost("/match_state.php", async (Fields f, MatchStore matches, TimeProvider clock, ServerOptions options, TurnClock turns) =>
        {
            var read = await Read(f, matches);
            // A turn over on the server's clock is stored as a time-out first, and the match read again.
            // The seat to play coming back after its device went away gets the time it had left.
            // A player whose chair the stand-in plays takes it back.
            if (read is var (asker, seen, _) && (await matches.TimeOutIfOverdueAsync(seen) || await matches.SeatBackAsync(seen, asker)
                | await matches.TakeBackAsync(seen, asker)))
                read = await Read(f, matches);
            if (read is not var (me, m, plays) || (m.Ended != 0 && m.TimedOut == 0) || m.Deck is null) throw RequestError.NotFound("no match");
            int turn = Plays.Replay(m, plays)?.TurnChair ?? 0;
            int timedOut = m.TimedOut == 0 ? 0 : turn > 0 ? turn : m.TimedOutBy is { } by ? m.PlaceOf(by) : 0;
            if (m.TimedOut != 0) turn = 0;
            int maxTime = options.TurnSeconds;
            long elapsed = Math.Max(0, clock.NowMs() - m.TurnAt) / 1000;
            // A device that comes back after its turn's seconds but within the server's grace gets what is left of
            // the grace: its own timer then ends the turn no later than the server would.
            long graceLeft = turns.Left(m) is { } left ? (long)left.TotalSeconds : 0;
            int secondsLeft = turn == 0 ? 0 : (int)Math.Clamp(maxTime - elapsed > 0 ? maxTime - elapsed : graceLeft, 0, 3600);

            // A sealed match keeps its deck to itself until the end: the devices rebuild from their sealed view.
            return new MatchState(m.TimedOut != 0 ? MatchState.TimedOut : MatchState.Live, m.Players, m.DeckShown(plays.Count) ? m.Deck : "", m.PlaceOf(me),
                m.LeadingChair, turn, secondsLeft, maxTime,
                [.. plays.Select(p => new StatePlay(p.Seq, m.PlaceOf(p.PushId), p.Move))], timedOut, m.DeckCommit ?? "",
                turns.Keeps ? options.TurnGraceSeconds : -1, m.Rules).Format();
        });
    }

    /// <summary>The asker's match under the request's key and player count, with its plays; null when he is no member.</summary>
    private static async Task<(string Me, MatchRow Match, List<StoredPlay> Plays)?> Read(Fields f, MatchStore matches)
    {
        string key = f.Key("password_game");
        int players = f.PlayerCount("numero_giocatori");
        string myid = f.PushId("myid");
        return await matches.ReadForMemberAsync(players, key, myid) is var (m, p) ? (myid, m, p) : null;
    }
}
