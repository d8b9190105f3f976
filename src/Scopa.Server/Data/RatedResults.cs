using System.Data.Common;

namespace Scopa.Server.Data;

/// <summary>
/// The rating of a sealed match as it ends: the referee's totals decide a finished match; a time-out or an
/// abandonment is a loss for the side of the player who caused it. The sides are the chairs (1 | 2) in the
/// two-player game and the partnerships (1 and 3 | 2 and 4) in the four-player game.
/// </summary>
public static class RatedResults
{
    public static async Task<bool> RecordAsync(DbConnection c, DbTransaction tx, MatchRow match, int action, string causedBy, string season, long now)
    {
        var m = match.Members;
        if (m.Take(match.Players).Any(p => p is null)) return false;
        IReadOnlyList<IReadOnlyList<string>> sides = match.Players == 2 ? [[m[0]!], [m[1]!]] : [[m[0]!, m[2]!], [m[1]!, m[3]!]];
        int[]? ranks = null;
        if (action is MatchStore.TimeOut or MatchStore.Abandoned)
        {
            int place = match.PlaceOf(causedBy);
            if (place == 0) return false;
            bool firstSideLost = match.Players == 2 ? place == 1 : place % 2 == 1;
            ranks = firstSideLost ? [2, 1] : [1, 2];
        }
        else if (Plays.Replay(match, await Plays.ListAsync(c, match.Players, match.Mkey, tx)) is { IsOver: true } referee)
        {
            var (a, b) = referee.FinalPoints();
            ranks = a > b ? [1, 2] : a < b ? [2, 1] : [1, 1];
        }
        return ranks is not null && await RatingStore.RecordAsync(c, tx, match.Players, match.Mkey, sides, ranks, season, now);
    }
}
