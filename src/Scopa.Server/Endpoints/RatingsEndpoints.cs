using System.Globalization;
using System.Text;
using Scopa.Server.Data;
using Scopa.Server.Http;
using Scopa.Server.Ratings;

namespace Scopa.Server.Endpoints;

/// <summary>
/// A player's rating ("/rating.php") and a season's rated ladder ("/ladder.php"), each behind the device key of the
/// player who asks. Game 2 is the one-on-one rating, game 4 the partnerships'.
/// </summary>
public static class RatingsEndpoints
{
    public static void MapRatings(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("").RequireDeviceKey("author");

        // shown;provisional (1 or 0);rated matches;place on the ladder (0 for none yet);season
        group.MapPost("/rating.php", async (Fields f, RatingStore ratings, TimeProvider clock) =>
        {
            string author = f.PushId("author");
            int game = f.PlayerCount("giocatori");
            var r = await ratings.RatingAsync(author, game, Season(f, clock));
            return string.Join(';', Num(r.Shown), r.Provisional ? "1" : "0", Num(r.Matches), Num(r.Place), r.Season);
        });

        // "season;page" then '#' and the rows "place,name,shown,matches" joined by ';'. Without a page the one that
        // holds the asking player (the first when he has no rating that season).
        group.MapPost("/ladder.php", async (Fields f, RatingStore ratings, TimeProvider clock) =>
        {
            string author = f.PushId("author");
            int game = f.PlayerCount("giocatori");
            string season = Season(f, clock);
            int page = f.OptionalInt("page", 0, 1_000_000) ?? await ratings.PageOfAsync(author, game, season) ?? 0;
            var sb = new StringBuilder(season).Append(';').Append(Num(page)).Append('#');
            bool first = true;
            foreach (var row in await ratings.LadderAsync(game, season, page))
            {
                if (!first) sb.Append(';');
                first = false;
                sb.Append(Num(row.Place)).Append(',').Append(row.Name).Append(',').Append(Num(row.Shown)).Append(',').Append(Num(row.Matches));
            }
            return sb.ToString();
        });
    }

    private static string Season(Fields f, TimeProvider clock)
    {
        if (!f.Has("season")) return Seasons.Current(clock);
        string s = f.Required("season");
        return Seasons.TryStart(s, out _) && s.Length == 7 ? s : throw RequestError.Bad("season must be a month, yyyy-MM");
    }

    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);
}
