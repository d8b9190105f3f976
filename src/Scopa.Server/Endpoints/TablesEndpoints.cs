using System.Globalization;
using System.Text;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>Four-player tables: the lobby list, new tables, sitting and standing.</summary>
public static class TablesEndpoints
{
    public static void MapTables(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("").RequireDeviceKey("author");

        // With hold seconds, the known answer and the table (tavolo) the player sits at, the list is held until it
        // differs from that answer: read again whenever that table's chairs change, and straight from storage, so
        // that a change made on another instance is not hidden by a shared answer.
        group.MapPost("/getallnotifications4.php", async (HttpContext ctx, Fields f, TableStore tables, LobbyCache lobby, MatchChanges changes,
            TimeProvider clock) =>
        {
            string author = f.PushId("author");
            int room = f.Int("stanza", 0, TableStore.MaxRoom);
            // A device that knows the variants says so, and is also listed the tables of other games.
            bool variants = f.Flag("variants");
            // The two lists of a room are kept apart in the cache.
            int listKey = variants ? room + TableStore.MaxRoom + 1 : room;
            int? hold = f.OptionalInt("hold", 1, MoveChecks.MaxHoldSeconds);
            string? watched = hold is null ? null : f.Key("tavolo");
            string known = f.Raw("known") ?? "";
            // The list also records the room the player looks at, so it acts for him.
            await tables.RememberRoomAsync(author, room);
            if (hold is { } seconds)
                return await changes.HoldAsync(4, watched!, known, TimeSpan.FromSeconds(seconds), clock,
                    async () => Format(room, await tables.ListAsync(room, variants), variants), ctx.RequestAborted);
            long generation = lobby.Generation, now = clock.NowMs();
            if (lobby.Fresh(listKey, generation, now) is { } cached) return cached;
            string text = Format(room, await tables.ListAsync(room, variants), variants);
            lobby.Keep(listKey, generation, now, text);
            return text;
        });

        group.MapPost("/createnotification4.php", async (Fields f, TableStore tables) =>
        {
            string author = f.PushId("author");
            string number = f.Key("password_game");
            f.ListText("date_game", 32);
            // Optional: a table of another game than the standard one, a rated table, and one without the stand-in.
            string? variant = f.Variant("variant", 4);
            bool rated = f.Flag("rated");
            bool standIn = !f.Has("stand_in") || f.Int("stand_in", 0, 1) == 1;
            string created = await tables.CreateAsync(author, number, variant, rated);
            await tables.SetStandInAsync(number, standIn);
            return created;
        });

        group.MapPost("/seduta_al_tavolo_notifications4.php", async (Fields f, TableStore tables, WatchStore watching) =>
        {
            string author = f.PushId("author");
            string number = f.Key("tavolo");
            int? leave = f.OptionalInt("rimuovi", 1, 4);
            string? chairName = leave is null ? f.Required("sedia") : null;
            int chair = chairName switch
            {
                "sedia1" => 1, "sedia2" => 2, "sedia3" => 3, "sedia4" => 4, null => 0,
                _ => throw RequestError.Bad("sedia is not a chair"),
            };
            if (leave is int l) return await tables.StandAsync(author, number, l) ? "ok" : "not seated";
            if (await watching.IsWatchingAsync(author)) throw RequestError.Conflict("watching a table");
            await tables.SitAsync(author, number, chair);
            return "ok";
        });
    }

    /// <summary>The lobby answer: one record a table, "#" between them, the fields joined by ",".</summary>
    private static string Format(int room, List<ListedTable> rows, bool variants)
    {
        var sb = new StringBuilder();
        string roomText = room.ToString(CultureInfo.InvariantCulture);
        foreach (var t in rows)
        {
            if (sb.Length > 0) sb.Append('#');
            sb.Append(roomText).Append(',').Append(t.Number);
            for (int i = 0; i < 4; i++) sb.Append(',').Append(t.Seats[i] ?? "sedia" + (i + 1).ToString(CultureInfo.InvariantCulture));
            for (int i = 0; i < 4; i++) sb.Append(',').Append(t.Seats[i] is null ? "-" : t.Names[i] ?? t.Seats[i]);
            for (int i = 0; i < 4; i++) sb.Append(',').Append((t.Seats[i] is null ? 0 : t.Points[i] ?? 0).ToString(CultureInfo.InvariantCulture));
            sb.Append(',').Append(t.Status.ToString(CultureInfo.InvariantCulture))
              .Append(',').Append(t.FirstChair.ToString(CultureInfo.InvariantCulture));
            if (variants) sb.Append(',').Append(ListedVariant(t.Variant));
            // A rated table adds, beyond the fields every reader takes, "1" and each chair's rating ("-" for none);
            // any other keeps its fields as they were.
            if (!t.Rated) continue;
            sb.Append(",1");
            for (int i = 0; i < 4; i++) sb.Append(',').Append(t.Ratings[i] is int r ? r.ToString(CultureInfo.InvariantCulture) : "-");
        }
        return sb.ToString();
    }

    /// <summary>A variant as a list field: its names joined by "+" (the list's fields are split at ","); "standard" for none.</summary>
    internal static string ListedVariant(string? variant) => (variant ?? Scopa.Cards.Variants.Variant.StandardName).Replace(',', '+');
}
