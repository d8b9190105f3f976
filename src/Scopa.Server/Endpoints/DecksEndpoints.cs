/*
 * Turns two form posts into calls on MatchStore, which does the work on decks and reports. Both
 * handlers read and check the form fields first, then ask DeviceKeys for the push ids that belong
 * to the request, and pass those ids on so that the store knows who is calling.
 */
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// "/generate_deck.php": action 1 makes (or gives again) the match's deck; 2 game over, 4 time-out and 5
/// abandonment are the end-of-match reports. "/scarica_mazzo.php" downloads the deck.
/// </summary>
public static class DecksEndpoints
{
    public static void MapDecks(this IEndpointRouteBuilder app)
    {
        var matches = app.ServiceProvider.GetRequiredService<MatchStore>();
        var keys = app.ServiceProvider.GetRequiredService<DeviceKeys>();

        app.PostText("/generate_deck.php", async (ctx, f) =>
        {
            string key = f.Key("password_game");
            int action = f.Int("action", 0, 99);
            int? players = f.OptionalInt("players", 2, 4);
            // The range 2 to 4 lets 3 through, so it is refused here; a missing field stays null
            // and later counts as 2.
            if (players is 3) throw RequestError.Bad("players must be 2 or 4");
            if (action is not (1 or MatchStore.GameOver or MatchStore.TimeOut or MatchStore.Abandoned)) throw RequestError.Bad("unknown action");
            var mine = await keys.PushIdsAsync(ctx);
            if (action == 1) return await matches.CreateDeckAsync(key, players ?? 2, mine);
            // Only reports are stopped here for want of a push id; action 1 has already returned,
            // handing even an empty list to CreateDeckAsync.
            if (mine.Count == 0) throw RequestError.Forbidden("device key required");
            await matches.ReportAsync(key, action, players ?? 2, mine);
            return "ok";
        });

        app.PostText("/scarica_mazzo.php", async (ctx, f) =>
        {
            string key = f.Key("password_game");
            int players = f.Int("numero_giocatori", 2, 4);
            if (players == 3) throw RequestError.Bad("numero_giocatori must be 2 or 4");
            return await matches.DownloadAsync(key, players, await keys.PushIdsAsync(ctx));
        });
    }
}
