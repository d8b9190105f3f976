using System.Globalization;
using System.Text;
using Dapper;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>The player search: GET "/getusers_2020.php?name=…", "all" for everyone.</summary>
public static class SearchEndpoints
{
    public const int MaxRows = 100;

    public static void Map(IEndpointRouteBuilder app, ServerContext s) =>
        app.MapGet("/getusers_2020.php", async ctx =>
        {
            var q = ctx.Request.Query["name"];
            if (q.Count != 1) throw RequestError.Bad("name missing");
            await TextRoutes.WriteAsync(ctx, await Search(s, q[0] ?? ""));
        });

    private sealed record Row(string Name, string PushId, long Id, long CreatedAt, long Points, string Age, string Provincia, string Paese);

    private static async Task<string> Search(ServerContext s, string text)
    {
        text = text.Trim();
        if (text.Length == 0 || text.Length > Fields.MaxNameLength) throw RequestError.Bad("name length");
        const string columns = "SELECT name, push_id, id, created_at, points, age, provincia, paese FROM players";
        IEnumerable<Row> rows;
        await using (var c = await s.Db.OpenAsync())
        {
            if (text == "all")
                rows = await c.QueryAsync<Row>($"{columns} ORDER BY points DESC, id LIMIT {MaxRows}");
            else
            {
                string pattern = "%" + EscapeLike(text.ToLowerInvariant()) + "%";
                rows = await c.QueryAsync<Row>(
                    $"{columns} WHERE name_key LIKE @pattern ESCAPE '\\' ORDER BY points DESC, id LIMIT {MaxRows}", new { pattern });
            }
        }
        var sb = new StringBuilder();
        foreach (var r in rows)
        {
            if (sb.Length > 0) sb.Append(',');
            string since = DateTimeOffset.FromUnixTimeMilliseconds(r.CreatedAt).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            sb.Append(r.Name).Append(';').Append(r.PushId).Append(';').Append(r.Id.ToString(CultureInfo.InvariantCulture))
              .Append(';').Append(since).Append(';').Append(r.Points.ToString(CultureInfo.InvariantCulture))
              .Append(';').Append(r.Age).Append(';').Append(r.Provincia).Append(';').Append(r.Paese);
        }
        return sb.ToString();
    }

    private static string EscapeLike(string s) => s.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_");
}
