using System.Text;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// Moves and table chat: the send ("/notifica_mossa_al_server.php"), the two checks and the table upload.
/// A check answers the latest move (in the four-player game, the latest move of the chair to play), "timeout"
/// once a time-out was reported, then "#" and the chat lines joined by "*". A check with <c>hold</c> seconds
/// and the <c>known</c> answer is held until its answer differs from that one or the seconds are over.
/// </summary>
public static class MovesEndpoints
{
    public const int MaxChatLength = 300;
    public const int MaxHoldSeconds = 25;

    public static void MapMoves(this IEndpointRouteBuilder app)
    {
        var db = app.ServiceProvider.GetRequiredService<Db>();
        var matches = app.ServiceProvider.GetRequiredService<MatchStore>();
        var keys = app.ServiceProvider.GetRequiredService<DeviceKeys>();
        var changes = app.ServiceProvider.GetRequiredService<MatchChanges>();
        var clock = app.ServiceProvider.GetRequiredService<TimeProvider>();

        app.PostText("/notifica_mossa_al_server.php", async (ctx, f) =>
        {
            string key = f.Key("password_game");
            string myid = f.PushId("myid");
            int players = PlayersOf(f);
            bool chat = f.Has("message_control") && f.Int("message_control", 0, 1) == 1;
            string text = chat ? ChatLine(f.Raw("message") ?? "") : f.Required("string_da_notificare");
            if (!chat && !Matches.IsMoveString(text)) throw RequestError.Bad("string_da_notificare is not a move");
            int? number = chat ? null : f.OptionalInt("numero_mossa", 1, 1000);
            await keys.RequireAsync(ctx, myid);
            await matches.SendAsync(players, key, myid, chat, text, number);
            return "ok";
        });
        app.PostText("/controlla_gioco_avversario.php", (ctx, f) => Check(ctx, f, four: false));
        app.PostText("/controlla_gioco_avversario4.php", (ctx, f) => Check(ctx, f, four: true));
        app.PostText("/aggiorna_carte_a_terra.php", async (ctx, f) =>
        {
            string key = f.Key("password_game");
            string cards = f.Raw("carte_a_terra") ?? "";
            if (!Matches.IsCardList(cards)) throw RequestError.Bad("carte_a_terra is not a list of cards");
            var mine = await keys.PushIdsAsync(ctx);
            if (mine.Count == 0) throw RequestError.Forbidden("device key required");
            return await matches.UploadTableAsync(key, cards, mine) ? "ok" : throw RequestError.NotFound("no such match");
        });

        async Task<string> Check(HttpContext ctx, Fields f, bool four)
        {
            string key = f.Key("password_game");
            string myid = f.PushId("myid");
            int players = PlayersOf(f);
            int chair = four ? f.Int("giocatore_di_mano", 1, 4) : 0;
            if (four != (players == 4)) throw RequestError.Bad("numero_giocatori does not fit this check");
            int? hold = f.OptionalInt("hold", 1, MaxHoldSeconds);
            string known = f.Raw("known") ?? "";
            // One statement per check: the match, and the asker's key binding while this instance has not seen it.
            string hash = DeviceKeys.HashOf(ctx) ?? throw RequestError.Forbidden("device key required");
            bool confirmed = keys.IsConfirmed(myid, hash);
            if (hold is null || !changes.TryHold()) return await ReadAnswer();

            // A held check: answered as soon as its answer differs from the one the client already has, or when
            // the hold is over. Each change of the match wakes it once; nothing polls.
            try
            {
                var until = clock.GetUtcNow() + TimeSpan.FromSeconds(hold.Value);
                while (true)
                {
                    using var watch = changes.Next(players, key);
                    string answer = await ReadAnswer();
                    confirmed = true;
                    var left = until - clock.GetUtcNow();
                    if (answer != known || left <= TimeSpan.Zero || changes.Stopping || ctx.RequestAborted.IsCancellationRequested)
                        return answer;
                    // The end of the hold is the common case, not a fault: it must not cost a thrown exception,
                    // thousands of which a second would take more processor time than the checks themselves.
                    await watch.Task.WaitAsync(left, clock, ctx.RequestAborted).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                }
            }
            finally
            {
                changes.Release();
            }

            async Task<string> ReadAnswer()
            {
                var read = await db.ReadForCheckAsync(players, key, confirmed ? null : myid);
                if (!confirmed) await keys.SettleAsync(ctx, myid, hash, read.BoundKeyHash);
                var match = read.Match ?? throw RequestError.NotFound("no such match");
                int place = match.PlaceOf(myid);
                if (place == 0) throw RequestError.Forbidden("not in this match");
                return Answer(match, place, chair);
            }
        }
    }

    private static int PlayersOf(Fields f)
    {
        int n = f.Int("numero_giocatori", 2, 4);
        return n == 3 ? throw RequestError.Bad("numero_giocatori must be 2 or 4") : n;
    }

    /// <summary>
    /// A chat line as it is kept: "#" and "*" would break the check's answer and a line break would end it, so
    /// they become blanks; an over-long line is refused.
    /// </summary>
    internal static string ChatLine(string message)
    {
        if (message.Length > MaxChatLength) throw RequestError.Bad("message too long");
        var sb = new StringBuilder(message.Length);
        foreach (char ch in message) sb.Append(ch is '#' or '*' || char.IsControl(ch) ? ' ' : ch);
        return sb.ToString();
    }

    /// <summary>The move answer for the member at <paramref name="place"/>; empty when there is nothing at all.</summary>
    internal static string Answer(MatchRow m, int place, int chair)
    {
        string move = m.TimedOut != 0 ? "timeout" : m.Players == 4 ? m.MoveOf(chair) : m.LastMove;
        string chat = m.Players == 4
            ? string.Join('*', m.Chat1, m.Chat2, m.Chat3, m.Chat4)
            : string.Join('*', m.ChatOf(place), m.ChatOf(3 - place));
        if (move.Length == 0 && chat.Replace("*", "").Length == 0) return "";
        return move + "#" + chat;
    }
}
