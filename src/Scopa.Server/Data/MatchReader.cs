using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Scopa.Server.Data;

/// <summary>What a move check reads in one statement: the match (without its deck) and, when asked for, the
/// hash of the key bound to the asking player.</summary>
public readonly record struct CheckRead(MatchRow? Match, string? BoundKeyHash);

/// <summary>
/// Reads match rows for the move checks, the hottest query of the server (every player in a match asks every
/// few seconds). One statement answers a check: the match row and, for a player whose key binding this instance
/// has not seen yet, the stored hash of his key. On SQLite the statement stays prepared on a few connections of
/// its own, since preparing it costs more than running it; on PostgreSQL the checks that arrive together are read
/// together, on a few connections of their own with the statements prepared once (<see cref="CheckBatches"/>).
/// </summary>
internal sealed class MatchReader(string? sqliteConnectionString, NpgsqlDataSource? checks) : IDisposable
{
    private const int MaxIdle = 64;

    /// <summary>What a move check reads: everything but the deck (whether there is one, and the turn's start, for the turn clock).</summary>
    internal const string CheckColumns =
        "m.players, m.mkey, m.first_chair, m.member1, m.member2, m.member3, m.member4, m.last_move, m.move_seq, " +
        "m.move1, m.move2, m.move3, m.move4, m.chat1, m.chat2, m.chat3, m.chat4, m.timed_out, m.timed_out_by, m.ended, " +
        "m.turn_at, CASE WHEN m.deck IS NULL THEN 0 ELSE 1 END, m.lost_at";

    // The one-row select on the left keeps a row (and so the key hash) when there is no such match.
    private const string SqliteSql =
        $"SELECT (SELECT key_hash FROM device_keys WHERE push_id = $me), {CheckColumns} " +
        "FROM (SELECT 1) AS one LEFT JOIN matches m ON m.players = $players AND m.mkey = $key";
    internal const string PgSqlWithKey =
        $"SELECT (SELECT key_hash FROM device_keys WHERE push_id = $3), {CheckColumns} " +
        "FROM (SELECT 1) AS one LEFT JOIN matches m ON m.players = $1 AND m.mkey = $2";
    internal const string PgSql = $"SELECT NULL::text, {CheckColumns} FROM matches m WHERE m.players = $1 AND m.mkey = $2";

    private readonly IdlePool<Prepared> _idle = new(MaxIdle);
    private readonly CheckBatches? _batches = checks is null ? null : new CheckBatches(checks);

    private sealed class Prepared : IDisposable
    {
        public readonly SqliteConnection Connection;
        public readonly SqliteCommand Command;
        public readonly SqliteParameter Players, Key, Me;

        public Prepared(string cs)
        {
            Connection = new SqliteConnection(cs);
            Connection.Open();
            Command = Connection.CreateCommand();
            Command.CommandText = SqliteSql;
            Players = Command.Parameters.Add("$players", SqliteType.Integer);
            Key = Command.Parameters.Add("$key", SqliteType.Text);
            Me = Command.Parameters.Add("$me", SqliteType.Text);
            Players.Value = 2;
            Key.Value = "";
            Me.Value = "";
            Command.Prepare();
        }

        public void Dispose()
        {
            Command.Dispose();
            Connection.Dispose();
        }
    }

    /// <summary>
    /// The match of (<paramref name="players"/>, <paramref name="key"/>) without its deck, and the key hash
    /// bound to <paramref name="keyOf"/> when that is not null (null when nothing is bound to him yet).
    /// </summary>
    public async Task<CheckRead> ReadAsync(int players, string key, string? keyOf)
    {
        if (_batches is not null) return await _batches.ReadAsync(players, key, keyOf);
        if (!_idle.TryTake(out var p)) p = new Prepared(sqliteConnectionString!);
        bool healthy = false;
        try
        {
            p.Players.Value = players;
            p.Key.Value = key;
            p.Me.Value = keyOf ?? "";
            CheckRead read;
            using (var r = p.Command.ExecuteReader())
                read = r.Read() ? Map(r, 0) : new CheckRead(null, null);
            healthy = true;
            return keyOf is null ? read with { BoundKeyHash = null } : read;
        }
        finally
        {
            if (healthy) _idle.Return(p);
            else p.Dispose();
        }
    }

    /// <summary>The key hash at column <paramref name="at"/> and the match's check columns after it.</summary>
    internal static CheckRead Map(DbDataReader r, int at)
    {
        string? hash = r.IsDBNull(at) ? null : r.GetString(at);
        if (r.IsDBNull(at + 2)) return new CheckRead(null, hash);
        var row = new MatchRow
        {
            Players = r.GetInt32(at + 1), Mkey = r.GetString(at + 2), Deck = null, FirstChair = r.GetInt32(at + 3),
            Member1 = NullableText(r, at + 4), Member2 = NullableText(r, at + 5), Member3 = NullableText(r, at + 6), Member4 = NullableText(r, at + 7),
            LastMove = r.GetString(at + 8), MoveSeq = r.GetInt32(at + 9),
            Move1 = r.GetString(at + 10), Move2 = r.GetString(at + 11), Move3 = r.GetString(at + 12), Move4 = r.GetString(at + 13),
            Chat1 = r.GetString(at + 14), Chat2 = r.GetString(at + 15), Chat3 = r.GetString(at + 16), Chat4 = r.GetString(at + 17),
            TimedOut = r.GetInt32(at + 18), TimedOutBy = NullableText(r, at + 19), Ended = r.GetInt32(at + 20),
            TurnAt = r.GetInt64(at + 21), Dealt = r.GetInt32(at + 22), LostAt = r.GetInt64(at + 23),
        };
        return new CheckRead(row, hash);
    }

    private static string? NullableText(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    public void Dispose()
    {
        _batches?.Dispose();
        _idle.Dispose();
    }
}
