namespace Scopa.Server.Endpoints;

/// <summary>The server's endpoints, a feature a line; each feature file maps its own group.</summary>
public static class ServerEndpoints
{
    public static void MapServerEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/", () => "scopa server");
        // A constant answer with no storage behind it: the yardstick of the load benchmark.
        routes.MapGet("/ping", () => "pong");
        routes.MapPlayers();
        routes.MapSearch();
        routes.MapPictures();
        routes.MapScores();
        routes.MapRatings();
        routes.MapBlocks();
        routes.MapWatching();
        routes.MapReviews();
        routes.MapTables();
        routes.MapDecks();
        routes.MapMoves();
        routes.MapMatchState();
        routes.MapReplays();
        routes.MapInvitations();
        routes.MapPush();
    }
}
