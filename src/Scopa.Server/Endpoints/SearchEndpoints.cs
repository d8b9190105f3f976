/*
 * Answers a player search as plain text: the query's one name is checked, passed to the store, and
 * each row found becomes a record of ";"-joined fields, with "," between records.
 */
using System.Globalization;
using System.Text;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>The player search: GET "/getusers_2020.php?name=…", "all" for everyone.</summary>
public static class SearchEndpoints
{
    public static void MapSearch(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/getusers_2020.php", async (HttpRequest request, PlayerStore players) =>
        {
            var q = request.Query["name"];
            // The count is 0 for an absent name and 2 for "?name=a&name=b"; both are refused.
            if (q.Count != 1) throw RequestError.Bad("name missing");
            string text = (q[0] ?? "").Trim();
            // Measured after trimming, so a name of blanks alone is refused.
            if (text.Length == 0 || text.Length > Fields.MaxNameLength) throw RequestError.Bad("name length");
            var sb = new StringBuilder();
            foreach (var r in await players.SearchAsync(text))
            {
                // Empty only before the first record, as each record writes its semicolons even
                // when its texts are empty.
                if (sb.Length > 0) sb.Append(',');
                // The day is counted in UTC: 86400000 gives "1970-01-02".
                string since = DateTimeOffset.FromUnixTimeMilliseconds(r.CreatedAt).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                // Eight fields known only by position; inserting one shifts those after it.
                sb.Append(r.Name).Append(';').Append(r.PushId).Append(';').Append(r.Id.ToString(CultureInfo.InvariantCulture))
                  .Append(';').Append(since).Append(';').Append(r.Points.ToString(CultureInfo.InvariantCulture))
                  .Append(';').Append(r.Age).Append(';').Append(r.Provincia).Append(';').Append(r.Paese);
            }
            return sb.ToString();
        });
    }
}
