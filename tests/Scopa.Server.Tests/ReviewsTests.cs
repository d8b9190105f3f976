/*
 * Sends reviews over HTTP and reads the kept one from ReviewStore. The server comes from a pool
 * shared by the class, so the test picks out its own player by push id.
 */
using Microsoft.Extensions.DependencyInjection;
using Scopa.Server.Data;

namespace Scopa.Server.Tests;

/// <summary>Ratings of the game sent by players: one kept a player, bad ones refused.</summary>
public sealed class ReviewsTests(ServerPool pool) : IClassFixture<ServerPool>
{
    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_player_s_latest_rating_is_kept_and_listed_for_the_makers(string backend)
    {
        var server = await pool.Get(backend);
        var d = server.NewDevice();
        Task<Reply> Review(params (string, string)[] extra) =>
            d.Post("/review.php", new[] { ("author", d.PushId) }.Concat(extra).ToArray());
        Assert.Equal("ok", (await Review(("stars", "3"), ("line", "nice cards"), ("app_version", "1.0.0"))).Ok());
        Assert.Equal("ok", (await Review(("stars", "5"))).Ok());
        // Single also fails if both reviews were kept. The second had no line, so the empty text
        // shows that it replaced the first whole instead of merging with it.
        var mine = (await server.Server.Services.GetRequiredService<ReviewStore>().LatestAsync()).Single(r => r.PushId == d.PushId);
        Assert.Equal((5, ""), (mine.Stars, mine.Line));

        // Each form has one bad field, so the 400 can be traced to it.
        foreach (var bad in new[] { new[] { ("stars", "0") }, [("stars", "6")], [("stars", "x")], [("stars", "4"), ("line", new string('a', 201))],
                     [("stars", "4"), ("line", "two\nlines")], [("stars", "4"), ("app_version", "1;2")] })
            Assert.Equal(400, (await Review(bad)).Code);
        // A second device with the same push id has another key, so even a valid rating gets 403.
        Assert.Equal(403, (await server.NewDevice(d.PushId).Post("/review.php", ("author", d.PushId), ("stars", "1"))).Code);
    }
}
