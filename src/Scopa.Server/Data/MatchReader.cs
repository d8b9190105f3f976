using System.Collections.Concurrent;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Scopa.Server.Data;

/// <summary>
/// Reads match rows for the move checks (without their decks), the hottest query of the server (every player in a match asks every few seconds). On SQLite
/// it keeps a few connections with the statement prepared once, since preparing it costs more than running it;
/// PostgreSQL prepares it per connection by itself.
/// </summary>
internal sealed class MatchReader(Db db, string? sqliteConnectionString) : IDisposable
{
    private const int MaxIdle = 64;

    /// <summary>What a move check reads: everything but the deck.</summary>
    private const string CheckColumns =
        "players, mkey, NULL, first_chair, member1, member2, member3, member4, last_move, move_seq, move1, move2, move3, move4, " +
        "chat1, chat2, chat3, chat4, timed_out, timed_out_by, ended";
    private readonly ConcurrentBag<Prepared> _idle = [];

    private sealed class Prepared : IDisposable
    {
        public readonly SqliteConnection Connection;
        public readonly SqliteCommand Command;
        public readonly SqliteParameter Players, Key;

        public Prepared(string cs)
        {
            Connection = new SqliteConnection(cs);
            Connection.Open();
            Command = Connection.CreateCommand();
            Command.CommandText = $"SELECT {CheckColumns} FROM matches WHERE players = $players AND mkey = $key";
            Players = Command.Parameters.Add("$players", SqliteType.Integer);
            Key = Command.Parameters.Add("$key", SqliteType.Text);
            Players.Value = 2;
            Key.Value = "";
            Command.Prepare();
        }

        public void Dispose()
        {
            Command.Dispose();
            Connection.Dispose();
        }
    }

    public async Task<MatchRow?> GetAsync(int players, string key)
    {
        if (sqliteConnectionString is null)
        {
            await using var c = await db.OpenAsync();
            return await c.QuerySingleOrDefaultAsync<MatchRow>(
                $"SELECT {CheckColumns.Replace("NULL,", "NULL AS deck,")} FROM matches WHERE players = @players AND mkey = @key", new { players, key });
        }
        if (!_idle.TryTake(out var p)) p = new Prepared(sqliteConnectionString);
        bool healthy = false;
        try
        {
            p.Players.Value = players;
            p.Key.Value = key;
            MatchRow? row = null;
            using (var r = p.Command.ExecuteReader())
            {
                if (r.Read())
                    row = new MatchRow
                    {
                        Players = r.GetInt32(0), Mkey = r.GetString(1), Deck = r.IsDBNull(2) ? null : r.GetString(2),
                        FirstChair = r.GetInt32(3),
                        Member1 = r.IsDBNull(4) ? null : r.GetString(4), Member2 = r.IsDBNull(5) ? null : r.GetString(5),
                        Member3 = r.IsDBNull(6) ? null : r.GetString(6), Member4 = r.IsDBNull(7) ? null : r.GetString(7),
                        LastMove = r.GetString(8), MoveSeq = r.GetInt32(9),
                        Move1 = r.GetString(10), Move2 = r.GetString(11), Move3 = r.GetString(12), Move4 = r.GetString(13),
                        Chat1 = r.GetString(14), Chat2 = r.GetString(15), Chat3 = r.GetString(16), Chat4 = r.GetString(17),
                        TimedOut = r.GetInt32(18), TimedOutBy = r.IsDBNull(19) ? null : r.GetString(19), Ended = r.GetInt32(20),
                    };
            }
            healthy = true;
            return row;
        }
        finally
        {
            if (healthy && _idle.Count < MaxIdle) _idle.Add(p);
            else p.Dispose();
        }
    }

    public void Dispose()
    {
        while (_idle.TryTake(out var p)) p.Dispose();
    }
}
