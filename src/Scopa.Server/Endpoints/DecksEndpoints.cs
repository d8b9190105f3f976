using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// "/generate_deck.php": action 1 makes (or gives again) the match's deck; 2 game over, 4 time-out and 5
/// abandonment are the end-of-match reports. "/scarica_mazzo.php" downloads the deck. Both name no player: they
/// act for the push ids the device's key is bound to.
/// </summary>
public static class DecksEndpoints
{
    public static void MapDecks(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/generate_deck.php", async (HttpContext ctx, Fields f, MatchStore matches, DeviceKeys keys) =>
        {
            string key = f.Key("password_game");
            int action = f.Int("action", 0, 99);
            int? players = f.OptionalPlayerCount("players");
            if (action is not (1 or MatchStore.GameOver or MatchStore.TimeOut or MatchStore.Abandoned)) throw RequestError.Bad("unknown action");
            if (action == 1) return await matches.CreateDeckAsync(key, players ?? 2, await keys.PushIdsAsync(ctx));
            await matches.ReportAsync(key, action, players ?? 2, await keys.RequireIdsAsync(ctx));
            return "ok";
        });

        routes.MapPost("/scarica_mazzo.php", async (HttpContext ctx, Fields f, MatchStore matches, DeviceKeys keys) =>
        {
            string key = f.Key("password_game");
            int players = f.PlayerCount("numero_giocatori");
            return await matches.DownloadAsync(key, players, await keys.PushIdsAsync(ctx));
        });
    }
}
