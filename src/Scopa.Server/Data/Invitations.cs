using System.Globalization;
using System.Security.Cryptography;
using Dapper;
using Scopa.Server.Http;

namespace Scopa.Server.Data;

/// <summary>An invitation as the lists show it, with the name of the other player.</summary>
public sealed class ListedInvitation
{
    public string Ikey { get; set; } = "";
    public int Kind { get; set; }
    public string Author { get; set; } = "";
    public string? Invitee { get; set; }
    public int Status { get; set; }
    public string? Name { get; set; }
    /// <summary>The variant of a received challenge; null for the standard game.</summary>
    public string? Variant { get; set; }
}

/// <summary>Whether a challenge has been taken up, and by whom.</summary>
public sealed class AcceptedInvitation
{
    public int Status { get; set; }
    public string Author { get; set; } = "";
    public string? Invitee { get; set; }
    public string? Name { get; set; }
}

/// <summary>
/// Invitations by key: a friend's challenge, the random-opponent queue, the three lists, accept and delete. An
/// invitation is 0 pending, 1 accepted, 2 played out. An accept, a pairing and a deletion wake the checks held on
/// the invitation's key (the key of the match it starts), on other instances too.
/// </summary>
public sealed class InvitationStore(Db db, TimeProvider clock, ServerOptions options, MatchChanges changes)
{
    public const int Friend = 0, Random = 1;
    public const int Pending = 0, Accepted = 1, Over = 2;
    public const int MaxPendingPerPlayer = 20;
    public const int MaxListed = 50;

    /// <summary>The name a random request shows while nobody has been paired with it.</summary>
    public const string Waiting = "qualcuno";

    private sealed class InvitationRow
    {
        public long Id { get; set; }
        public string Ikey { get; set; } = "";
        public int Kind { get; set; }
        public string Author { get; set; } = "";
        public string? Invitee { get; set; }
        public int Status { get; set; }
        public long UpdatedAt { get; set; }
        public string? Variant { get; set; }
    }

    private const string InvitationColumns = "id, ikey, kind, author, invitee, status, updated_at, variant";

    /// <summary>A friend's challenge under <paramref name="key"/>; a key still in use by other players is refused.</summary>
    public Task ChallengeAsync(string author, string invitee, string key, string date, string? variant = null) => db.WriteAsync(async (c, tx) =>
    {
        long now = clock.NowMs();
        if (await BlockStore.ApartAsync(c, tx, author, invitee)) throw RequestError.Forbidden("this player cannot be challenged");
        var old = await c.QuerySingleOrDefaultAsync<InvitationRow>(
            $"SELECT {InvitationColumns} FROM invitations WHERE ikey = @key", new { key }, tx);
        if (old is not null)
        {
            bool live = old.Status != Over && old.UpdatedAt > now - (long)options.InvitationKeyHold.TotalMilliseconds;
            bool samePair = old.Author == author && old.Invitee == invitee;
            // A key still in use by other players stays theirs: reusing it would mix two matches.
            if (live && !samePair) throw RequestError.Conflict("key in use");
            await c.ExecuteAsync("DELETE FROM invitations WHERE id = @id", new { id = old.Id }, tx);
        }
        int pending = await c.ExecuteScalarAsync<int>(
            "SELECT COUNT(*) FROM invitations WHERE author = @author AND status = 0", new { author }, tx);
        if (pending >= MaxPendingPerPlayer) throw RequestError.Conflict("too many invitations");
        await c.ExecuteAsync("DELETE FROM matches WHERE players = 2 AND mkey = @key", new { key }, tx);
        await c.ExecuteAsync("DELETE FROM moves WHERE players = 2 AND mkey = @key", new { key }, tx);
        await c.ExecuteAsync(
            """
            INSERT INTO invitations (ikey, kind, author, invitee, status, date_game, created_at, updated_at, variant)
            VALUES (@key, 0, @author, @invitee, 0, @date, @now, @now, @variant)
            """, new { key, author, invitee, date, now, variant }, tx);
        return 0;
    });

    /// <summary>Takes the player's random request out of the queue.</summary>
    public Task WithdrawAsync(string author) => db.WriteAsync((c, tx) => c.ExecuteAsync(
        "DELETE FROM invitations WHERE author = @author AND kind = 1 AND status = 0", new { author }, tx));

    /// <summary>
    /// The random-opponent queue. A request pairs with the oldest request still waiting from someone else, or
    /// waits itself ("0"). Queue operations are serialised (the SQLite writer, or an advisory lock on PostgreSQL),
    /// so every waiting request is paired once, never with its own author nor with a player either of them has
    /// blocked, however the requests interleave.
    /// Paired, the answer is deck, "#", key, "#", the partner's push id, "#", his name.
    /// </summary>
    /// A rated request pairs only with another rated request: the nearest rating among those waiting whose window
    /// (<see cref="Ratings.RatedPairing"/>, widening with their wait) reaches the asker's; its match is dealt sealed,
    /// so its answer carries "sealed" where the deck would be.
    public async Task<string> JoinQueueAsync(string author, string date, bool rated = false)
    {
        string answer = await PairOrWaitAsync(author, date, rated);
        // Paired: the waiting partner's check hears of it at once.
        if (answer.Split('#') is [_, string key, ..]) changes.Changed(2, key);
        return answer;
    }

    private Task<string> PairOrWaitAsync(string author, string date, bool rated) => db.WriteAsync(async (c, tx) =>
    {
        long now = clock.NowMs();
        if (db.Dialect == Dialect.Postgres) await c.ExecuteAsync("SELECT pg_advisory_xact_lock(7302)", transaction: tx);
        long cutoff = now - (long)options.RandomQueueWait.TotalMilliseconds;
        int rating = rated ? await RatingStore.ShownAsync(c, tx, author, 2, Ratings.Seasons.Current(clock)) : 0;
        var partner = await c.QuerySingleOrDefaultAsync<InvitationRow>(
            $"""
            SELECT {InvitationColumns} FROM invitations
            WHERE kind = 1 AND status = 0 AND author <> @author AND updated_at >= @cutoff AND rated = @rated
              AND (@rated = 0 OR ABS(rating - @rating) <= @window + (@now - created_at) * @widening / 60000)
              AND NOT {BlockStore.EitherBlocks("author", "@author")}
            ORDER BY ABS(rating - @rating), id LIMIT 1
            """, new { author, cutoff, rated = rated ? 1 : 0, rating, now,
                       window = (long)Ratings.RatedPairing.StartWindow, widening = (long)Ratings.RatedPairing.WideningPerMinute }, tx);
        if (partner is null)
        {
            int refreshed = await c.ExecuteAsync(
                """
                UPDATE invitations SET updated_at = @now, date_game = @date, rated = @rated, rating = @rating
                WHERE author = @author AND kind = 1 AND status = 0
                """, new { now, date, author, rated = rated ? 1 : 0, rating }, tx);
            if (refreshed == 0)
            {
                for (int attempt = 0; ; attempt++)
                {
                    string key = RandomKey();
                    bool free = await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM invitations WHERE ikey = @key", new { key }, tx) == 0;
                    if (!free && attempt < 20) continue;
                    if (!free) throw new InvalidOperationException("no free key");
                    await c.ExecuteAsync(
                        """
                        INSERT INTO invitations (ikey, kind, author, invitee, status, date_game, created_at, updated_at, rated, rating)
                        VALUES (@key, 1, @author, NULL, 0, @date, @now, @now, @rated, @rating)
                        """, new { key, author, date, now, rated = rated ? 1 : 0, rating }, tx);
                    break;
                }
            }
            return "0";
        }
        int paired = await c.ExecuteAsync(
            "UPDATE invitations SET status = 1, invitee = @author, updated_at = @now WHERE id = @id AND status = 0",
            new { author, now, id = partner.Id }, tx);
        if (paired != 1) throw new InvalidOperationException("waiting request changed under the queue lock");
        await c.ExecuteAsync("DELETE FROM invitations WHERE author = @author AND kind = 1 AND status = 0", new { author }, tx);
        string deck = await Matches.RestartAsync(c, tx, 2, partner.Ikey, [partner.Author, author], 0, now, keepDeck: false, rated: rated);
        if (rated) deck = SealedDeck;
        string? name = await c.QuerySingleOrDefaultAsync<string>("SELECT name FROM players WHERE push_id = @p", new { p = partner.Author }, tx);
        await Matches.NotifyAsync(c, tx, 2, partner.Ikey);
        return deck + "#" + partner.Ikey + "#" + partner.Author + "#" + (name ?? partner.Author);
    });

    /// <summary>What a sealed match answers where an open one gives its deck.</summary>
    public const string SealedDeck = "sealed";

    /// <summary>Keys of random matches lie above the 1 to 9999 that the app draws for a friend's challenge.</summary>
    private static string RandomKey() => RandomNumberGenerator.GetInt32(10_000_000, 100_000_000).ToString(CultureInfo.InvariantCulture);

    private static readonly string SentSql = $"""
        SELECT i.ikey, i.kind, i.author, i.invitee, i.status, p.name FROM invitations i
        LEFT JOIN players p ON p.push_id = i.invitee
        WHERE i.author = @userid AND i.status IN (0, 1) ORDER BY i.id LIMIT {MaxListed}
        """;

    private static readonly string ReceivedSql = $"""
        SELECT i.ikey, i.kind, i.author, i.invitee, i.status, p.name, i.variant FROM invitations i
        LEFT JOIN players p ON p.push_id = i.author
        WHERE i.invitee = @userid AND i.kind = 0 AND i.status IN (0, 1) ORDER BY i.id LIMIT {MaxListed}
        """;

    // A device that does not know the variants is shown only the challenges of the standard game.
    private static readonly string ReceivedStandardSql = $"""
        SELECT i.ikey, i.kind, i.author, i.invitee, i.status, p.name, i.variant FROM invitations i
        LEFT JOIN players p ON p.push_id = i.author
        WHERE i.invitee = @userid AND i.kind = 0 AND i.status IN (0, 1) AND i.variant IS NULL ORDER BY i.id LIMIT {MaxListed}
        """;

    // The badge needs no names.
    private static readonly string BadgeSql = $"""
        SELECT ikey, kind, author, invitee, status, NULL FROM invitations
        WHERE invitee = @userid AND kind = 0 AND status IN (0, 1) ORDER BY id LIMIT {MaxListed}
        """;

    /// <summary>List 0: challenges received; 1: invitations and random requests sent; 2: the badge's received ones.</summary>
    /// <remarks>The received challenges of variants are listed only to a device that knows them (<paramref name="variants"/>).</remarks>
    public Task<List<ListedInvitation>> ListAsync(string userid, int which, bool variants = false) =>
        db.ReadAsync(which switch { 1 => SentSql, 0 => variants ? ReceivedSql : ReceivedStandardSql, _ => BadgeSql }, new { userid }, r => new ListedInvitation
        {
            Ikey = r.GetString(0), Kind = r.GetInt32(1), Author = r.GetString(2), Invitee = r.IsDBNull(3) ? null : r.GetString(3),
            Status = r.GetInt32(4), Name = r.IsDBNull(5) ? null : r.GetString(5),
            Variant = which == 0 && !r.IsDBNull(6) ? r.GetString(6) : null,
        });

    /// <summary>The invited player takes the challenge up: the match starts with its two players; answers the inviter's push id.</summary>
    public async Task<string> AcceptAsync(string author, string key)
    {
        try { return await StartAcceptedAsync(author, key); }
        finally { changes.Changed(2, key); }
    }

    private Task<string> StartAcceptedAsync(string author, string key) => db.WriteAsync(async (c, tx) =>
    {
        long now = clock.NowMs();
        var inv = await c.QuerySingleOrDefaultAsync<InvitationRow>(
            $"SELECT {InvitationColumns} FROM invitations WHERE ikey = @key AND kind = 0", new { key }, tx);
        if (inv is null || inv.Invitee != author) throw RequestError.NotFound("no such invitation");
        if (inv.Status == Over) throw RequestError.Conflict("already played");
        // Of two accepts at once only the one that moves the invitation on starts the match and makes its deck.
        if (inv.Status == Pending
            && await c.ExecuteAsync("UPDATE invitations SET status = 1, updated_at = @now WHERE id = @id AND status = 0", new { now, id = inv.Id }, tx) == 1)
        {
            await Matches.RestartAsync(c, tx, 2, key, [inv.Author, author], 0, now, keepDeck: false, inv.Variant);
            await Matches.NotifyAsync(c, tx, 2, key);
        }
        return inv.Author;
    });

    /// <summary>Deletes the invitation of that key when it is one of <paramref name="mine"/>'s (as author or invitee).</summary>
    public async Task DeleteAsync(string key, IReadOnlyList<string> mine)
    {
        try { await RemoveAsync(key, mine); }
        finally { changes.Changed(2, key); }
    }

    private Task<int> RemoveAsync(string key, IReadOnlyList<string> mine) => db.WriteAsync(async (c, tx) =>
    {
        var inv = await c.QuerySingleOrDefaultAsync<InvitationRow>(
            $"SELECT {InvitationColumns} FROM invitations WHERE ikey = @key", new { key }, tx);
        if (inv is null) return 0;
        if (!mine.Contains(inv.Author) && (inv.Invitee is null || !mine.Contains(inv.Invitee)))
            throw RequestError.Forbidden("not your invitation");
        await Matches.NotifyAsync(c, tx, 2, key);
        return await c.ExecuteAsync("DELETE FROM invitations WHERE id = @id", new { id = inv.Id }, tx);
    });

    /// <summary>The state of the invitation of that key, with the invited player's name; null when there is none.</summary>
    public async Task<AcceptedInvitation?> AcceptedAsync(string key)
    {
        await using var c = await db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<AcceptedInvitation>(
            """
            SELECT i.status, i.author, i.invitee, p.name FROM invitations i LEFT JOIN players p ON p.push_id = i.invitee
            WHERE i.ikey = @key
            """, new { key });
    }
}
