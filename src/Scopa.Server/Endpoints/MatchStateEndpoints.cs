using System.Globalization;
using System.Text;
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
    private const int PlaysPerMatch = 40;

    public static void MapMatchState(this IEndpointRouteBuilder app)
    {
        var matches = app.ServiceProvider.GetRequiredService<MatchStore>();
        var keys = app.ServiceProvider.GetRequiredService<DeviceKeys>();
        var clock = app.ServiceProvider.GetRequiredService<TimeProvider>();
        var options = app.ServiceProvider.GetRequiredService<ServerOptions>();

        async Task<(string Me, MatchRow Match, List<StoredPlay> Plays)?> Read(HttpContext ctx, Fields f)
        {
            string key = f.Key("password_game");
            int players = f.Int("numero_giocatori", 2, 4);
            if (players == 3) throw RequestError.Bad("numero_giocatori must be 2 or 4");
            string myid = f.PushId("myid");
            await keys.RequireAsync(ctx, myid);
            return await matches.ReadForMemberAsync(players, key, myid) is var (m, p) ? (myid, m, p) : null;
        }

        // "commit=HEX" while the match runs; after it ended (game over, time-out, abandonment) or its fortieth
        // play, also "salt=HEX" and "deck=TEXT", so that SHA-256(salt + "|" + deck) can be checked against it.
        app.PostText("/deck_proof.php", async (ctx, f) =>
        {
            var (_, m, plays) = await Read(ctx, f) ?? throw RequestError.NotFound("no match");
            if (m.DeckCommit is null || m.DeckSalt is null || m.Deck is null) throw RequestError.NotFound("no deck commitment");
            var sb = new StringBuilder("commit=").Append(m.DeckCommit);
            if (m.Ended != 0 || plays.Count >= PlaysPerMatch)
                sb.Append("\nsalt=").Append(m.DeckSalt).Append("\ndeck=").Append(m.Deck);
            return sb.ToString();
        });

        // The live match of the asker under that key: its deck, chairs, turn and every accepted play. A match
        // ended by a time-out answers the same with "state=timeout" and "timeout=CHAIR" (the chair whose turn ran
        // out); any other, or none, is 404 "no match".
        app.PostText("/match_state.php", async (ctx, f) =>
        {
            var read = await Read(ctx, f);
            if (read is not var (me, m, plays) || (m.Ended != 0 && m.TimedOut == 0) || m.Deck is null) throw RequestError.NotFound("no match");
            int turn = Plays.Replay(m, plays)?.TurnChair ?? 0;
            int timedOut = m.TimedOut == 0 ? 0 : turn > 0 ? turn : m.TimedOutBy is { } by ? m.PlaceOf(by) : 0;
            if (m.TimedOut != 0) turn = 0;
            int maxTime = options.TurnSeconds;
            long elapsed = Math.Max(0, clock.NowMs() - m.TurnAt) / 1000;
            int secondsLeft = turn == 0 ? 0 : (int)Math.Max(0, maxTime - elapsed);

            var sb = new StringBuilder();
            void Line(string name, string value) => sb.Append(sb.Length == 0 ? "" : "\n").Append(name).Append('=').Append(value);
            static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
            Line("state", m.TimedOut != 0 ? "timeout" : "live");
            Line("players", N(m.Players));
            Line("deck", m.Deck);
            Line("chair", N(m.PlaceOf(me)));
            Line("first", N(m.LeadingChair));
            Line("turn", N(turn));
            Line("seconds_left", N(secondsLeft));
            Line("max_time", N(maxTime));
            Line("commit", m.DeckCommit ?? "");
            foreach (var p in plays) Line("move", N(p.Seq) + ";" + N(m.PlaceOf(p.PushId)) + ";" + p.Move);
            if (timedOut > 0) Line("timeout", N(timedOut));
            return sb.ToString();
        });
    }
}
