using System.Text;
using Dapper;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// Moves and table chat: the send ("/notifica_mossa_al_server.php"), the two checks and the table upload.
/// A check answers the latest move (in the four-player game, the latest move of the chair to play), "timeout"
/// once a time-out was reported, then "#" and the chat lines joined by "*".
/// </summary>
public static class MovesEndpoints
{
    public const int MaxChatLength = 300;

    public static void Map(IEndpointRouteBuilder app, ServerContext s)
    {
        app.PostText("/notifica_mossa_al_server.php", (ctx, f) => Send(s, ctx, f));
        app.PostText("/controlla_gioco_avversario.php", (ctx, f) => Check(s, ctx, f, four: false));
        app.PostText("/controlla_gioco_avversario4.php", (ctx, f) => Check(s, ctx, f, four: true));
        app.PostText("/aggiorna_carte_a_terra.php", (ctx, f) => UploadTable(s, ctx, f));
    }

    private static int PlayersOf(Fields f)
    {
        int n = f.Int("numero_giocatori", 2, 4);
        return n == 3 ? throw RequestError.Bad("numero_giocatori must be 2 or 4") : n;
    }

    private static async Task<string> Send(ServerContext s, HttpContext ctx, Fields f)
    {
        string key = f.Key("password_game");
        string myid = f.PushId("myid");
        int players = PlayersOf(f);
        bool chat = f.Has("message_control") && f.Int("message_control", 0, 1) == 1;
        string text = chat ? ChatLine(f.Raw("message") ?? "") : f.Required("string_da_notificare");
        if (!chat && !Matches.IsMoveString(text)) throw RequestError.Bad("string_da_notificare is not a move");
        int? number = chat ? null : f.OptionalInt("numero_mossa", 1, 1000);
        await s.Keys.RequireAsync(ctx, myid);
        long now = s.Now;
        string answer = await s.Db.WriteAsync(async (c, tx) =>
        {
            var match = await Matches.LockAsync(c, tx, s.Db.Dialect, players, key) ?? throw RequestError.NotFound("no such match");
            int place = match.PlaceOf(myid);
            if (place == 0) throw RequestError.Forbidden("not in this match");
            if (chat) await Matches.ChatAsync(c, tx, players, key, place, text, now);
            else await Plays.RecordAsync(c, tx, match, myid, text, number, now);
            await Matches.NotifyAsync(c, tx, players, key);
            return "ok";
        });
        s.Changes.Changed(players, key);
        return answer;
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

    public const int MaxHoldSeconds = 25;

    private static async Task<string> Check(ServerContext s, HttpContext ctx, Fields f, bool four)
    {
        string key = f.Key("password_game");
        string myid = f.PushId("myid");
        int players = PlayersOf(f);
        int chair = four ? f.Int("giocatore_di_mano", 1, 4) : 0;
        if (four != (players == 4)) throw RequestError.Bad("numero_giocatori does not fit this check");
        int? hold = f.OptionalInt("hold", 1, MaxHoldSeconds);
        string? known = hold is null ? null : f.Raw("known") ?? "";
        // One statement per check: the match, and the asker's key binding while this instance has not seen it.
        string hash = DeviceKeys.HashOf(ctx) ?? throw RequestError.Forbidden("device key required");
        bool confirmed = s.Keys.IsConfirmed(myid, hash);
        if (hold is null || !s.Changes.TryHold())
            return await ReadAnswer(s, players, key, myid, hash, confirmed, chair);

        // A held check: answered as soon as its answer differs from the one the client already has, or when the
        // hold is over. Each change of the match wakes it once; nothing polls.
        try
        {
            var until = s.Clock.GetUtcNow() + TimeSpan.FromSeconds(hold.Value);
            while (true)
            {
                using var watch = s.Changes.Next(players, key);
                string answer = await ReadAnswer(s, players, key, myid, hash, confirmed, chair);
                confirmed = true;
                var left = until - s.Clock.GetUtcNow();
                if (answer != known || left <= TimeSpan.Zero || s.Changes.Stopping) return answer;
                try { await watch.Task.WaitAsync(left, s.Clock, ctx.RequestAborted); }
                catch (TimeoutException) { }
            }
        }
        finally
        {
            s.Changes.Release();
        }
    }

    private static async Task<string> ReadAnswer(ServerContext s, int players, string key, string myid, string hash, bool confirmed, int chair)
    {
        var read = await s.Db.ReadForCheckAsync(players, key, confirmed ? null : myid);
        if (!confirmed) await s.Keys.SettleAsync(myid, hash, read.BoundKeyHash);
        var match = read.Match ?? throw RequestError.NotFound("no such match");
        int place = match.PlaceOf(myid);
        if (place == 0) throw RequestError.Forbidden("not in this match");
        return Answer(match, place, chair);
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

    private static async Task<string> UploadTable(ServerContext s, HttpContext ctx, Fields f)
    {
        string key = f.Key("password_game");
        string cards = f.Raw("carte_a_terra") ?? "";
        if (!Matches.IsCardList(cards)) throw RequestError.Bad("carte_a_terra is not a list of cards");
        var mine = await s.Keys.PushIdsAsync(ctx);
        if (mine.Count == 0) throw RequestError.Forbidden("device key required");
        long now = s.Now;
        int n = await s.Db.WriteAsync(async (c, tx) =>
        {
            int changed = 0;
            foreach (string me in mine)
                changed += await c.ExecuteAsync(
                    """
                    UPDATE matches SET table_cards = @cards, updated_at = @now
                    WHERE mkey = @key AND (member1 = @me OR member2 = @me OR member3 = @me OR member4 = @me)
                    """, new { cards, now, key, me }, tx);
            return changed;
        });
        return n > 0 ? "ok" : throw RequestError.NotFound("no such match");
    }
}
