using System.Data.Common;
using System.Globalization;
using Dapper;
using Scopa.Server.Http;

namespace Scopa.Server.Data;

public sealed class BlockedPlayer
{
    public string PushId { get; set; } = "";
    public string? Name { get; set; }
}

public sealed class ReportRow
{
    public long Id { get; set; }
    public string Reporter { get; set; } = "";
    public string Reported { get; set; } = "";
    public string? ReportedName { get; set; }
    public string Reason { get; set; } = "";
    public string Note { get; set; } = "";
    public string Evidence { get; set; } = "";
    public string Day { get; set; } = "";
}

/// <summary>
/// Players kept apart: a block is one-sided to set and to lift, but it separates both ways (neither reaches the other
/// by message, challenge or pairing). Reports of a player go to the moderators with his last table chat lines.
/// </summary>
public sealed class BlockStore(Db db, TimeProvider clock, LobbyCache lobby)
{
    public const int MaxBlocked = 500;
    public static readonly IReadOnlyList<string> Reasons = ["name", "chat", "cheating", "other"];

    /// <summary>SQL that is true when the players of the two columns or parameters have blocked each other either way.</summary>
    public static string EitherBlocks(string a, string b) =>
        $"EXISTS (SELECT 1 FROM blocks WHERE (blocker = {a} AND blocked = {b}) OR (blocker = {b} AND blocked = {a}))";

    public Task BlockAsync(string blocker, string blocked) => db.WriteAsync(async (c, tx) =>
    {
        int count = await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM blocks WHERE blocker = @blocker", new { blocker }, tx);
        if (count >= MaxBlocked) throw RequestError.Conflict("too many blocked players");
        return await c.ExecuteAsync(
            "INSERT INTO blocks (blocker, blocked, created_at) VALUES (@blocker, @blocked, @now) ON CONFLICT DO NOTHING",
            new { blocker, blocked, now = clock.NowMs() }, tx);
    });

    public Task UnblockAsync(string blocker, string blocked) => db.WriteAsync((c, tx) =>
        c.ExecuteAsync("DELETE FROM blocks WHERE blocker = @blocker AND blocked = @blocked", new { blocker, blocked }, tx));

    /// <summary>The players <paramref name="blocker"/> has blocked, newest first, with their names.</summary>
    public async Task<List<BlockedPlayer>> ListAsync(string blocker)
    {
        await using var c = await db.OpenAsync();
        return (await c.QueryAsync<BlockedPlayer>(
            $"""
            SELECT b.blocked AS push_id, p.name FROM blocks b LEFT JOIN players p ON p.push_id = b.blocked
            WHERE b.blocker = @blocker ORDER BY b.created_at DESC, b.blocked LIMIT {MaxBlocked}
            """, new { blocker })).AsList();
    }

    /// <summary>True when either player has blocked the other.</summary>
    public static Task<bool> ApartAsync(DbConnection c, DbTransaction? tx, string a, string b) =>
        c.ExecuteScalarAsync<bool>($"SELECT {EitherBlocks("@a", "@b")}", new { a, b }, tx);

    /// <summary>
    /// The places (1 to 4) among <paramref name="members"/> whose table chat must not reach <paramref name="me"/>: a
    /// block either way keeps the two apart. Only the places in <paramref name="speaking"/> are asked about.
    /// </summary>
    public async Task<HashSet<int>> ChatHiddenAsync(string me, string?[] members, IReadOnlyList<int> speaking)
    {
        var hidden = new HashSet<int>();
        if (speaking.Count == 0) return hidden;
        await using var c = await db.OpenAsync();
        // At most three others, and only those with a line to show: one small query each.
        foreach (int p in speaking)
            if (members[p - 1] is { } other && other != me && await ApartAsync(c, null, me, other)) hidden.Add(p);
        return hidden;
    }

    /// <summary>
    /// Files a report of <paramref name="reported"/> by <paramref name="reporter"/>, keeping the reported player's last
    /// table chat lines as evidence. Answers false when the reporter has reported him already today.
    /// </summary>
    public Task<bool> ReportAsync(string reporter, string reported, string reason, string note) => db.WriteAsync(async (c, tx) =>
    {
        if (await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM players WHERE push_id = @reported", new { reported }, tx) == 0)
            throw RequestError.NotFound("no such player");
        string day = clock.GetUtcNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        string evidence = string.Join('\n', await LastChatAsync(c, tx, reported));
        int added = await c.ExecuteAsync(
            """
            INSERT INTO reports (reporter, reported, reason, note, evidence, day, created_at)
            VALUES (@reporter, @reported, @reason, @note, @evidence, @day, @now) ON CONFLICT DO NOTHING
            """, new { reporter, reported, reason, note, evidence, day, now = clock.NowMs() }, tx);
        return added == 1;
    });

    /// <summary>The chat lines the player left in his latest matches, newest first.</summary>
    private static async Task<List<string>> LastChatAsync(DbConnection c, DbTransaction tx, string p)
    {
        var rows = await c.QueryAsync<(string m1, string m2, string m3, string m4, string c1, string c2, string c3, string c4)>(
            """
            SELECT COALESCE(member1, ''), COALESCE(member2, ''), COALESCE(member3, ''), COALESCE(member4, ''), chat1, chat2, chat3, chat4
            FROM matches WHERE member1 = @p OR member2 = @p OR member3 = @p OR member4 = @p
            ORDER BY updated_at DESC LIMIT 10
            """, new { p }, tx);
        var lines = new List<string>();
        foreach (var r in rows)
        {
            string[] members = [r.m1, r.m2, r.m3, r.m4], chats = [r.c1, r.c2, r.c3, r.c4];
            for (int i = 0; i < 4; i++)
                if (members[i] == p && chats[i].Length > 0) lines.Add(chats[i]);
        }
        return lines;
    }

    /// <summary>Every report, newest first, for the moderators' list.</summary>
    public async Task<List<ReportRow>> ReportsAsync(int limit = 200)
    {
        await using var c = await db.OpenAsync();
        return (await c.QueryAsync<ReportRow>(
            """
            SELECT r.id, r.reporter, r.reported, p.name AS reported_name, r.reason, r.note, r.evidence, r.day
            FROM reports r LEFT JOIN players p ON p.push_id = r.reported
            ORDER BY r.id DESC LIMIT @limit
            """, new { limit })).AsList();
    }

    /// <summary>Bars the player from table chat, or lets him speak again.</summary>
    public Task<int> BarFromChatAsync(string pushId, bool barred) => db.WriteAsync((c, tx) =>
        c.ExecuteAsync("UPDATE players SET chat_barred = @b WHERE push_id = @pushId", new { b = barred ? 1 : 0, pushId }, tx));

    public async Task<bool> IsChatBarredAsync(string pushId)
    {
        await using var c = await db.OpenAsync();
        return await c.ExecuteScalarAsync<int>("SELECT COALESCE(MAX(chat_barred), 0) FROM players WHERE push_id = @pushId", new { pushId }) == 1;
    }

    /// <summary>Gives the player a new name (a moderator's rename of an offensive one); false when it is taken.</summary>
    public Task<bool> RenameAsync(string pushId, string name) => lobby.Changing(db.WriteAsync(async (c, tx) =>
    {
        string key = name.ToLowerInvariant();
        if (await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM players WHERE name_key = @key AND push_id <> @pushId", new { key, pushId }, tx) > 0)
            return false;
        int n = await c.ExecuteAsync("UPDATE players SET name = @name, name_key = @key, updated_at = @now WHERE push_id = @pushId",
            new { name, key, now = clock.NowMs(), pushId }, tx);
        if (n == 0) return false;
        long points = await c.ExecuteScalarAsync<long>("SELECT points FROM players WHERE push_id = @pushId", new { pushId }, tx);
        await TableStore.RefreshSeatedAsync(c, tx, pushId, name, points);
        return true;
    }));
}
