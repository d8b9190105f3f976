using Scopa.Cards.Protocol;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// The two move checks ("/controlla_gioco_avversario.php", "/controlla_gioco_avversario4.php"). A check answers
/// the latest move (in the four-player game, the latest move of the chair to play), "timeout" once a time-out was
/// reported, then "#" and the chat lines joined by "*" (<see cref="CheckAnswer"/>; numbered when the check asks). A check with <c>hold</c> seconds and the <c>known</c>
/// answer is held until its answer differs from that one or the seconds are over.
/// </summary>
/// <remarks>
/// The checks are most of the server's requests, and during matches nearly every player keeps one held. They
/// are served ahead of the general pipeline, with its rate limit, body limit and error answers, so that a held
/// check keeps only what it needs while it waits (its ids, the answer it knows, one frame), not the form it came
/// with nor a frame of every layer: with a hundred thousand held, what each keeps is what the collector copies.
/// Paths the router would also take (another case, a trailing slash) still reach the same code through it.
/// </remarks>
public sealed class MoveChecks(Db db, DeviceKeys keys, MatchChanges changes, TimeProvider clock, RequestLimits limits, MatchStore matches, TurnClock turns, BlockStore blocks)
{
    public const string TwoPlayerPath = "/controlla_gioco_avversario.php";
    public const string FourPlayerPath = "/controlla_gioco_avversario4.php";
    public const int MaxHoldSeconds = 25;

    /// <summary>What a check asks, read from its form before anything waits.</summary>
    private readonly record struct Ask(string Key, string MyId, int Players, int Chair, int? Hold, string Known, string Hash, bool Numbered);

    /// <summary>The routed form of the checks, for the paths that do not come in exactly as written.</summary>
    public void Map(IEndpointRouteBuilder app)
    {
        // The pipeline in front of the router has already charged and limited these.
        app.MapPost(TwoPlayerPath, ctx => CheckAsync(ctx, four: false, charge: false));
        app.MapPost(FourPlayerPath, ctx => CheckAsync(ctx, four: true, charge: false));
    }

    /// <summary>A POST to one of the checks' paths, served here; anything else goes on down the pipeline.</summary>
    public Task ServeOrPass(HttpContext ctx, RequestDelegate next)
    {
        if (!HttpMethods.IsPost(ctx.Request.Method)) return next(ctx);
        var path = ctx.Request.Path;
        if (path.Equals(TwoPlayerPath, StringComparison.Ordinal)) return CheckAsync(ctx, four: false, charge: true);
        if (path.Equals(FourPlayerPath, StringComparison.Ordinal)) return CheckAsync(ctx, four: true, charge: true);
        return next(ctx);
    }

    // One frame from the request to its answer: a held check waits in this one alone.
    private async Task CheckAsync(HttpContext ctx, bool four, bool charge)
    {
        try
        {
            if (charge)
            {
                if (!limits.Allows(ctx))
                {
                    await RequestLimits.RefuseAsync(ctx);
                    return;
                }
                limits.LimitBody(ctx);
            }
            var ask = await ReadAsync(ctx, four);
            // One statement per check: the match, and the asker's key binding while this instance has not seen it.
            bool confirmed = keys.IsConfirmed(ask.MyId, ask.Hash);
            string answer;
            if (ask.Hold is not { } hold || !changes.TryHold()) (answer, _, _) = await ReadAnswerAsync(ctx, ask, confirmed);
            else
            {
                // A held check: answered as soon as its answer differs from the one the client already has, or
                // when the hold is over. Each change of the match wakes it once; nothing polls.
                try
                {
                    var until = clock.GetUtcNow() + TimeSpan.FromSeconds(hold);
                    MatchRow? seen = null;
                    while (true)
                    {
                        using var watch = changes.Next(ask.Players, ask.Key);
                        (answer, var due, seen) = await ReadAnswerAsync(ctx, ask, confirmed);
                        // Confirmed once: the key's hash is not needed again while the check waits.
                        if (!confirmed) (confirmed, ask) = (true, ask with { Hash = "" });
                        var left = until - clock.GetUtcNow();
                        if (answer != ask.Known || left <= TimeSpan.Zero || changes.Stopping || ctx.RequestAborted.IsCancellationRequested)
                            break;
                        // The end of the running turn on the server's clock changes the answer too.
                        if (due is { } turnLeft && turnLeft > TimeSpan.Zero && turnLeft < left) left = turnLeft + TimeSpan.FromMilliseconds(1);
                        // The end of the hold is the common case, not a fault: it must not cost a thrown exception,
                        // thousands of which a second would take more processor time than the checks themselves.
                        await watch.Task.WaitAsync(left, clock, ctx.RequestAborted).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                    }
                    // A device that drops its held check during its own turn has gone away (killed, cut off).
                    if (ctx.RequestAborted.IsCancellationRequested && !changes.Stopping && seen is not null)
                        await matches.SeatLostAsync(seen, ask.MyId);
                }
                finally
                {
                    changes.Release();
                }
            }
            await TextRoutes.WriteAsync(ctx, answer);
        }
        catch (Exception e) when (!ctx.Response.HasStarted)
        {
            await ScopaServer.WriteErrorAsync(ctx, e);
        }
    }

    // The form is read in a method of its own so that nothing of it outlives the reading.
    private static async Task<Ask> ReadAsync(HttpContext ctx, bool four) => Read(ctx, await Fields.ReadAsync(ctx), four);

    private static Ask Read(HttpContext ctx, Fields f, bool four)
    {
        string key = f.Key("password_game");
        string myid = f.PushId("myid");
        int players = f.PlayerCount("numero_giocatori");
        int chair = four ? f.Int("giocatore_di_mano", 1, 4) : 0;
        if (four != (players == 4)) throw RequestError.Bad("numero_giocatori does not fit this check");
        int? hold = f.OptionalInt("hold", 1, MaxHoldSeconds);
        string known = f.Raw("known") ?? "";
        bool numbered = f.Flag(CheckAnswer.NumberedField);
        string hash = DeviceKeys.HashOf(ctx) ?? throw RequestError.Forbidden("device key required");
        return new Ask(key, myid, players, chair, hold, known, hash, numbered);
    }

    /// <summary>The answer of a check, the time left in the running turn by the server's clock (null when none runs) and the match read.</summary>
    private async Task<(string Answer, TimeSpan? TurnLeft, MatchRow Match)> ReadAnswerAsync(HttpContext ctx, Ask ask, bool confirmed)
    {
        var read = await db.ReadForCheckAsync(ask.Players, ask.Key, confirmed ? null : ask.MyId);
        if (!confirmed) await keys.SettleAsync(ctx, ask.MyId, ask.Hash, read.BoundKeyHash);
        var match = read.Match ?? throw RequestError.NotFound("no such match");
        int place = match.PlaceOf(ask.MyId);
        if (place == 0) throw RequestError.Forbidden("not in this match");
        // A turn over on the server's clock is stored as that seat's time-out (by whichever request finds it first)
        // and the match read again, so the answer is the stored one.
        // The seat to play, back after its device went away, gets its turn's clock back.
        if (await matches.TimeOutIfOverdueAsync(match) || await matches.SeatBackAsync(match, ask.MyId))
            match = (await db.ReadForCheckAsync(ask.Players, ask.Key, null)).Match ?? throw RequestError.NotFound("no such match");
        var hidden = await blocks.ChatHiddenAsync(ask.MyId, match.Members, Speaking(match, place));
        return (Answer(match, place, ask.Chair, ask.Numbered, hidden), turns.Left(match), match);
    }

    /// <summary>The places of the other members with a chat line to show (the only ones a block can hide).</summary>
    private static List<int> Speaking(MatchRow m, int place)
    {
        var speaking = new List<int>();
        for (int p = 1; p <= m.Players; p++)
            if (p != place && m.ChatOf(p).Length > 0) speaking.Add(p);
        return speaking;
    }

    /// <summary>
    /// The move answer for the member at <paramref name="place"/>; empty when there is nothing at all. A
    /// <paramref name="numbered"/> answer carries the play's number and chair, or the chair that ran out of time.
    /// </summary>
    internal static string Answer(MatchRow m, int place, int chair, bool numbered, IReadOnlySet<int>? hidden = null)
    {
        int[] places = m.Players == 4 ? [1, 2, 3, 4] : [place, 3 - place];
        string[] chat = places.Select(p => hidden?.Contains(p) == true ? "" : m.ChatOf(p)).ToArray();
        if (m.TimedOut != 0)
            return CheckAnswer.Format(CheckAnswer.TimeOut, chat, numbered, chair: m.TimedOutBy is { } late ? m.PlaceOf(late) : 0);
        if (m.Players == 4)
            return CheckAnswer.Format(m.MoveOf(chair), chat, numbered, TurnOrder.LatestPlayOf(4, m.LeadingChair, chair, m.MoveSeq), chair);
        return CheckAnswer.Format(m.LastMove, chat, numbered, m.MoveSeq, TurnOrder.ChairOfPlay(2, m.LeadingChair, m.MoveSeq));
    }
}

public static class MoveCheckRoutes
{
    /// <summary>Serves the move checks ahead of everything after this in the pipeline.</summary>
    public static void UseMoveChecks(this WebApplication app)
    {
        var checks = ActivatorUtilities.CreateInstance<MoveChecks>(app.Services);
        app.Use(checks.ServeOrPass);
        checks.Map(app);
    }
}
