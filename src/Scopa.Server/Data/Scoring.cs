using System.Data.Common;
using Dapper;

namespace Scopa.Server.Data;

/// <summary>The points of a finished two-player match, worked out from the moves its players sent.</summary>
internal static class Scoring
{
    public const int PlaysPerMatch = 40;

    /// <summary>(points of member 1, points of member 2), or null when the moves do not make a whole match.</summary>
    public static async Task<(int, int)?> PointsAsync(DbConnection c, DbTransaction tx, MatchRow match)
    {
        if (match.Member1 is not { } a || match.Member2 is not { } b) return null;
        var moves = (await c.QueryAsync<(string PushId, string Move)>(
            "SELECT push_id, move FROM moves WHERE players = 2 AND mkey = @mkey ORDER BY seq",
            new { mkey = match.Mkey }, tx)).AsList();
        return Replay(moves, a, b);
    }

    /// <summary>
    /// Replays the plays on a table that starts empty: a capture takes its cards into the player's pile, a sweep
    /// counts unless it is the last play, and the cards left at the end go to the last taker.
    /// </summary>
    internal static (int, int)? Replay(IReadOnlyList<(string PushId, string Move)> moves, string a, string b)
    {
        if (moves.Count != PlaysPerMatch) return null;
        var table = new List<string>();
        var piles = new Dictionary<string, List<string>> { [a] = [], [b] = [] };
        var sweeps = new Dictionary<string, int> { [a] = 0, [b] = 0 };
        var played = new HashSet<string>();
        string? lastTaker = null;
        for (int i = 0; i < moves.Count; i++)
        {
            var (who, move) = moves[i];
            if (!piles.TryGetValue(who, out var pile)) return null;
            string[] pieces = move.Split(',', StringSplitOptions.RemoveEmptyEntries);
            if (pieces.Length == 0 || !played.Add(pieces[0])) return null;
            if (pieces.Length == 1)
            {
                table.Add(pieces[0]);
                continue;
            }
            foreach (string taken in pieces.Skip(1))
                if (!table.Remove(taken)) return null;
            pile.AddRange(pieces);
            lastTaker = who;
            if (table.Count == 0 && i < moves.Count - 1) sweeps[who]++;
        }
        if (lastTaker is not null) piles[lastTaker].AddRange(table);
        try
        {
            var score = Scopa.Cards.Scoring.Score(piles[a], piles[b], sweeps[a], sweeps[b]);
            return (score.Sud.Total, score.Other.Total);
        }
        catch (ArgumentException)
        {
            // A card in both piles: the players' moves do not agree with each other.
            return null;
        }
    }
}
