using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>A player's rating of the game ("/review.php"): 1 to 5 stars and an optional line, sent only when he agreed to.</summary>
public static class ReviewsEndpoints
{
    public const int MaxLine = 200;

    public static void MapReviews(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("").RequireDeviceKey("author");

        group.MapPost("/review.php", async (Fields f, ReviewStore reviews) =>
        {
            string author = f.PushId("author");
            int stars = f.Int("stars", 1, 5);
            string line = (f.Raw("line") ?? "").Trim();
            if (line.Length > MaxLine) throw RequestError.Bad("line too long");
            if (Fields.HasControl(line)) throw RequestError.Bad("line holds control characters");
            string version = f.ListText("app_version", 32, "");
            await reviews.KeepAsync(author, stars, line, version);
            return "ok";
        });
    }
}
