using System.Data.Common;
using Dapper;
using Scopa.Cards.Protocol;

namespace Scopa.Server.Data;

/// <summary>
/// The stand-in of a four-player match: a chair whose player gave up, left or ran out of time is played by the
/// server with the computer's rule, as ordinary plays of that chair under that player, so that the three others
/// finish the match. The player takes the chair back when his device asks for the match's state again. A table
/// opened with the stand-in off ends its match at the first such report, as before.
/// </summary>
public static class StandIns
{
    public static int Bit(int chair) => 1 << (chair - 1);

    public static bool Plays(MatchRow m, int chair) => chair is >= 1 and <= 4 && (m.StoodIn & Bit(chair)) != 0;

    /// <summary>Whether the match may get a stand-in now: a live four-player match, not a sealed (rated) one, whose table did not turn it off.</summary>
    public static async Task<bool> AllowedAsync(DbConnection c, DbTransaction tx, MatchRow m, ServerOptions options) =>
        options.StandIns && !m.Sealed && m is { Players: 4, Ended: 0, TimedOut: 0 } && m.HasDeck && !m.AllPlayed(m.MoveSeq)
        && await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM stand_in_off WHERE number = @key", new { key = m.Mkey }, tx) == 0;

    /// <summary>Keeps whether the table <paramref name="number"/>, just opened, has the stand-in.</summary>
    public static Task<int> SetForTableAsync(DbConnection c, DbTransaction tx, string number, bool on, long now) => on
        ? c.ExecuteAsync("DELETE FROM stand_in_off WHERE number = @number", new { number }, tx)
        : c.ExecuteAsync("INSERT INTO stand_in_off (number, created_at) VALUES (@number, @now) ON CONFLICT DO NOTHING", new { number, now }, tx);

    /// <summary>Adds or removes <paramref name="chair"/> among the chairs the server plays.</summary>
    public static Task<int> MarkAsync(DbConnection c, DbTransaction tx, MatchRow m, int chair, bool on, long now) => c.ExecuteAsync(
        on ? "UPDATE matches SET stood_in = stood_in | @bit, lost_at = 0, updated_at = @now WHERE players = 4 AND mkey = @key"
           : "UPDATE matches SET stood_in = stood_in & ~@bit, updated_at = @now WHERE players = 4 AND mkey = @key AND (stood_in & @bit) <> 0",
        new { bit = Bit(chair), now, key = m.Mkey }, tx);
}
