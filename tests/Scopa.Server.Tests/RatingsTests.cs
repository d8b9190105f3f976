/*
 * Exercises the rating store and the two endpoints that read it, on a running test server with
 * either database. Results are written straight through RatingStore.RecordAsync, then mostly read
 * back over HTTP as a device sees them. Seasons follow the manual clock handed to the server, so a
 * test changes month by moving it. Each test disposes of the server that Start returns.
 */
using Microsoft.Extensions.DependencyInjection;
using Scopa.Server.Data;

namespace Scopa.Server.Tests;

/// <summary>Rated results stored once, seasons on the server's clock, and the ladder as a player reads it.</summary>
public sealed class RatingsTests
{
    private static async Task<(TestServer server, ManualClock clock, RatingStore store)> Start(string backend)
    {
        // One hour before January ends in UTC, so that adding two hours lands in season 2027-02.
        var clock = new ManualClock { Now = new DateTimeOffset(2027, 1, 31, 23, 0, 0, TimeSpan.Zero) };
        var server = await TestServer.StartAsync(backend, o => o.Clock = clock);
        return (server, clock, server.Server.Services.GetRequiredService<RatingStore>());
    }

    /// <summary>
    /// The answer splits into shown rating, provisional flag, match count, ladder place and season,
    /// at indexes 0 to 4.
    /// </summary>
    private static async Task<string[]> Rating(Device d, int game) =>
        (await d.Post("/rating.php", ("author", d.PushId), ("giocatori", game.ToString()))).Ok().Split(';');

    private static async Task Register(Device d, string name) =>
        (await d.Post("/adduser.php", ("userid", d.PushId), ("username", name), ("age", "30"), ("provincia", "-"), ("paese", "Italia"))).Ok();

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_result_reported_by_both_sides_is_rated_once(string backend)
    {
        var (server, _, store) = await Start(backend);
        await using var _s = server;
        var a = server.NewDevice();
        var b = server.NewDevice();
        // Four reports of match "m1" run at once. RecordAsync returns true only for the call that
        // stores the result, so exactly one may do so, and the match count below must stay at 1.
        var reports = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ =>
            store.RecordAsync(2, "m1", [[a.PushId], [b.PushId]], [1, 2])));
        Assert.Single(reports, r => r);

        string[] ra = await Rating(a, 2), rb = await Rating(b, 2);
        Assert.Equal(["1", "1", "2027-01"], [ra[1], ra[2], ra[4]]); // provisional, one match
        Assert.True(int.Parse(ra[0]) > 1000 && int.Parse(rb[0]) < 1000);
        Assert.Equal(("1", "2"), (ra[3], rb[3]));
        // With no four-player match, the answer is the starting 1000, provisional, no matches and
        // place 0.
        Assert.Equal(["1000", "1", "0", "0", "2027-01"], await Rating(a, 4)); // the partnerships' rating is apart
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_partnership_win_raises_both_partners_and_lowers_both_opponents(string backend)
    {
        var (server, _, store) = await Start(backend);
        await using var _s = server;
        var ds = Enumerable.Range(0, 4).Select(_ => server.NewDevice()).ToArray();
        // Partners sit at alternate chairs, so devices 0 and 2 form the winning side.
        Assert.True(await store.RecordAsync(4, "t9", [[ds[0].PushId, ds[2].PushId], [ds[1].PushId, ds[3].PushId]], [1, 2]));
        var shown = await Task.WhenAll(ds.Select(async d => int.Parse((await Rating(d, 4))[0])));
        Assert.True(shown[0] > 1000 && shown[2] > 1000 && shown[1] < 1000 && shown[3] < 1000);
        // Both partners started from the same skill, so the shared update must move them equally.
        Assert.Equal(shown[0], shown[2]);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_new_season_carries_the_rating_half_way_back_and_keeps_the_old_ladder(string backend)
    {
        var (server, clock, store) = await Start(backend);
        await using var _s = server;
        var a = server.NewDevice();
        var b = server.NewDevice();
        await Register(a, "Anna Bianchi");
        // Each match needs its own key, since a repeated key would not be rated again.
        for (int i = 0; i < 6; i++) await store.RecordAsync(2, "j" + i, [[a.PushId], [b.PushId]], [1, 2]);
        int january = int.Parse((await Rating(a, 2))[0]);

        clock.Now += TimeSpan.FromHours(2); // February in UTC
        // No February match exists yet, so this reading must already show the carried rating:
        // still above 1000, but below January's.
        string[] before = await Rating(a, 2);
        Assert.Equal("2027-02", before[4]);
        int carried = int.Parse(before[0]);
        Assert.InRange(carried, 1001, january - 1);

        // Here b is the first side and wins. The count of 1 for a shows that January's six matches
        // are not carried over.
        await store.RecordAsync(2, "f0", [[b.PushId], [a.PushId]], [1, 2]);
        Assert.Equal("1", (await Rating(a, 2))[2]);
        string old = (await a.Post("/ladder.php", ("author", a.PushId), ("giocatori", "2"), ("season", "2027-01"))).Ok();
        // The format is season;page#, then rows of place, name, rating and matches. The name of b
        // is empty because b never registered, and both rows still show 6 matches, untouched by
        // February's.
        Assert.Equal("2027-01;0#1,Anna Bianchi," + january + ",6;2,," + (await store.LadderAsync(2, "2027-01", 0))[1].Shown + ",6", old);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task The_ladder_opens_at_the_page_that_holds_the_player(string backend)
    {
        var (server, _, store) = await Start(backend);
        await using var _s = server;
        var me = server.NewDevice();
        // 60 winners above 60 losers, ties in push-id order: "me" loses, and his id sorts after every other loser's.
        for (int i = 0; i < 60; i++)
            await store.RecordAsync(2, "x" + i, [["w" + i.ToString("D3")], [i == 30 ? me.PushId : "l" + i.ToString("D3")]], [1, 2]);
        // The 60 tied winners take places 1 to 60 and the 60 tied losers 61 to 120, where this
        // player comes last.
        Assert.Equal("120", (await Rating(me, 2))[3]);
        string page = (await me.Post("/ladder.php", ("author", me.PushId), ("giocatori", "2"))).Ok();
        // Pages hold 50 rows and count from 0, so place 120 is on page 2, which starts at place
        // 101 and has 20 rows left.
        Assert.StartsWith("2027-01;2#101,", page);
        Assert.Equal(20, page.Split('#')[1].Split(';').Length);
        // A page named in the request overrides the player's own. The leader has no registered
        // name, hence the empty field after place 1.
        Assert.StartsWith("1,,", (await me.Post("/ladder.php", ("author", me.PushId), ("giocatori", "2"), ("page", "0"))).Ok().Split('#')[1]);
        Assert.Equal(50, (await store.LadderAsync(2, "2027-01", 0)).Count);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Bad_or_foreign_requests_are_refused(string backend)
    {
        var (server, _, _) = await Start(backend);
        await using var _s = server;
        var a = server.NewDevice();
        var b = server.NewDevice();
        (await a.Post("/rating.php", ("author", a.PushId), ("giocatori", "2"))).Ok(); // binds a's key
        // The push id is a's but the key is b's, so the request is refused.
        Assert.Equal(403, (int)(await b.Post("/rating.php", ("author", a.PushId), ("giocatori", "2"))).Status);
        foreach (var (field, value) in new[] { ("giocatori", "3"), ("season", "2027-13"), ("season", "x' OR 1=1 --"), ("page", "-1") })
        {
            var fields = new List<(string, string)> { ("author", a.PushId), ("giocatori", "2") };
            // Drops the valid value of the field under test, so the form carries only the bad one
            // and nothing else can cause the 400.
            fields.RemoveAll(p => p.Item1 == field);
            fields.Add((field, value));
            Assert.Equal(400, (int)(await a.Post("/ladder.php", fields.ToArray())).Status);
        }
    }
}
