using System.Globalization;

namespace Scopa.Server.Ratings;

/// <summary>
/// Monthly rating seasons on the server's clock, in UTC. A season is named by its month ("2027-01"). When a player's
/// first rated match of a season is played, his last rating is carried over part of the way back to the middle, so
/// a season is a fresh race but not a blank one.
/// </summary>
public static class Seasons
{
    /// <summary>How much of the distance to the starting rating a season's start takes back.</summary>
    public const double Regression = 0.5;

    public static string Of(DateTimeOffset now) =>
        now.ToUniversalTime().ToString("yyyy-MM", CultureInfo.InvariantCulture);

    public static string Current(TimeProvider clock) => Of(clock.GetUtcNow());

    /// <summary>The season before <paramref name="season"/> ("2027-01" → "2026-12"); null for a name that is not one.</summary>
    public static string? Previous(string season) =>
        TryStart(season, out var start) ? Of(start.AddMonths(-1)) : null;

    public static bool TryStart(string season, out DateTimeOffset start)
    {
        bool ok = DateTime.TryParseExact(season, "yyyy-MM", CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var d);
        start = ok ? new DateTimeOffset(d, TimeSpan.Zero) : default;
        return ok;
    }

    /// <summary>The skill a player starts a new season with, from the one he ended the last season with.</summary>
    public static Skill CarryOver(Skill last) => new(
        WengLin.DefaultMu + (last.Mu - WengLin.DefaultMu) * (1 - Regression),
        last.Sigma + (WengLin.DefaultSigma - last.Sigma) * Regression);
}

/// <summary>How a rating is shown: a whole number, provisional until the player has played enough rated matches.</summary>
public static class ShownRating
{
    public const int ProvisionalMatches = 10;

    /// <summary>1000 for a new player; 40 points for each unit of the conservative estimate μ − 3σ.</summary>
    public static int Of(Skill s) => (int)Math.Round(Math.Max(0, 1000 + 40 * s.Ordinal), MidpointRounding.AwayFromZero);

    public static bool IsProvisional(int matches) => matches < ProvisionalMatches;
}
