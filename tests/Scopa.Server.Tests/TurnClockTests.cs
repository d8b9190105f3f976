using System.Diagnostics;
using System.Net;
using Microsoft.Extensions.DependencyInjection;

namespace Scopa.Server.Tests;

/// <summary>
/// The server keeps the time of each turn: a seat that has not played by its turn's seconds plus the grace has
/// timed out, decided on the server's own clock whether its device is there or silent, answered "timeout" to
/// every check and recorded once, as its own time-out report would be.
/// </summary>
public sealed class TurnClockTests
{
    /// <summary>A server on a clock of the test's with a turn of 15 s and the given grace, and a two-player match on it.</summary>
    private sealed record Timed(TestServer Server, ManualClock Clock, Device A, Device B, string Key, PlayBook Book) : IAsyncDisposable
    {
        public static async Task<Timed> StartAsync(string backend, int grace)
        {
            var clock = new ManualClock();
            var server = await TestServer.StartAsync(backend, o => { o.Clock = clock; o.TurnSeconds = 15; o.TurnGraceSeconds = grace; });
            var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
            return new Timed(server, clock, a, b, key, await PlayBook.TwoPlayer(a, b, key));
        }

        public ValueTask DisposeAsync() => Server.DisposeAsync();
    }

    private static Task<Reply> Check(Device d, string key, bool numbered = false, int? hold = null, string known = "")
    {
        var fields = new List<(string, string)> { ("password_game", key), ("myid", d.PushId), ("numero_giocatori", "2") };
        if (numbered) fields.Add(("numbered", "1"));
        if (hold is int h) fields.AddRange([("hold", h.ToString()), ("known", known)]);
        return d.Post("/controlla_gioco_avversario.php", [.. fields]);
    }

    private static async Task<string[]> Results(Device d) =>
        (await d.Post("/getscore_multi.php", ("check_accepted", "0"), ("author", d.PushId))).Ok().Split(',', StringSplitOptions.RemoveEmptyEntries);

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_seat_that_does_not_play_within_its_turn_and_the_grace_times_out_on_the_servers_clock_once(string backend)
    {
        await using var t = await Timed.StartAsync(backend, grace: 10);
        var (server, clock, a, b, key, book) = (t.Server, t.Clock, t.A, t.B, t.Key, t.Book);
        string first = await book.Play();
        string second = await book.Play();

        // Chair 2 (b) is to play. Within its turn and the grace nothing happens.
        clock.Now += TimeSpan.FromSeconds(24.9);
        Assert.Equal(second + "#*", (await Check(b, key)).Ok());
        Assert.Equal(["live"], (await RefereeTests.State(a, key))["state"]);

        // Past them the match ends by b's time-out, whoever asks first, and every check says so.
        clock.Now += TimeSpan.FromSeconds(0.2);
        Assert.Equal("timeout#*", (await Check(a, key)).Ok());
        Assert.Equal("timeout;2#*", (await Check(b, key, numbered: true)).Ok());
        var st = await RefereeTests.State(b, key);
        Assert.Equal(["timeout"], st["state"]);
        Assert.Equal(["2"], st["timeout"]);

        // A play sent late is refused; reports that follow record nothing more.
        var late = await MovesTests.Move(b, key, book.Next().Move);
        Assert.Equal((HttpStatusCode.Conflict, "match over"), (late.Status, late.Text));
        (await b.Post("/generate_deck.php", ("password_game", key), ("action", "5"), ("players", "2"))).Ok();
        (await a.Post("/generate_deck.php", ("password_game", key), ("action", "4"))).Ok();
        string[] result = Assert.Single(await Results(a)).Split(';');
        // a's list: the opponent's points, his name, a's own: b ran out of time.
        Assert.Equal(["-1", "B" + b.PushId, "0"], result[1..4]);
        Assert.Equal("3", result[5]);
        Assert.Single(await Results(b));
        _ = first;
    }

    [Theory, Backend("sqlite")]
    public async Task A_play_that_arrives_after_its_turn_ran_out_ends_the_match_even_when_nobody_asked_before(string backend)
    {
        await using var t = await Timed.StartAsync(backend, grace: 10);
        var (server, clock, a, b, key, book) = (t.Server, t.Clock, t.A, t.B, t.Key, t.Book);
        await book.Play();
        clock.Now += TimeSpan.FromSeconds(26);
        var late = await MovesTests.Move(a, key, book.Next().Move);
        Assert.Equal((HttpStatusCode.Conflict, "match over"), (late.Status, late.Text));
        Assert.Equal("timeout;1#*", (await Check(b, key, numbered: true)).Ok());
    }

    [Theory, Backend("sqlite")]
    public async Task The_first_turn_allows_for_the_devices_loading_the_match(string backend)
    {
        await using var t = await Timed.StartAsync(backend, grace: 10);
        var (server, clock, a, b, key, book) = (t.Server, t.Clock, t.A, t.B, t.Key, t.Book);
        clock.Now += TimeSpan.FromSeconds(30);
        await book.Play();
        Assert.Equal(["live"], (await RefereeTests.State(a, key))["state"]);
    }

    [Theory, Backend("sqlite")]
    public async Task A_seat_back_after_its_turns_seconds_but_within_the_grace_gets_the_rest_of_the_grace(string backend)
    {
        await using var t = await Timed.StartAsync(backend, grace: 10);
        var (server, clock, a, b, key, book) = (t.Server, t.Clock, t.A, t.B, t.Key, t.Book);
        await book.Play();
        clock.Now += TimeSpan.FromSeconds(6);
        Assert.Equal(["9"], (await RefereeTests.State(a, key))["seconds_left"]);
        clock.Now += TimeSpan.FromSeconds(14);
        var st = await RefereeTests.State(a, key);
        Assert.Equal(["live"], st["state"]);
        Assert.Equal(["5"], st["seconds_left"]);
        await book.Play();
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_seat_whose_device_went_away_in_its_turn_gets_back_the_time_it_had_left(string backend)
    {
        await using var t = await Timed.StartAsync(backend, grace: 10);
        var (server, clock, a, b, key, book) = (t.Server, t.Clock, t.A, t.B, t.Key, t.Book);
        await book.Play();
        // a (chair 1) is to play, 11 s of its turn left, when its device goes away with its held check.
        clock.Now += TimeSpan.FromSeconds(4);
        string known = (await Check(a, key)).Ok();
        using (var gone = new CancellationTokenSource())
        {
            var held = a.Post(gone.Token, "/controlla_gioco_avversario.php", ("password_game", key), ("myid", a.PushId),
                ("numero_giocatori", "2"), ("hold", "20"), ("known", known));
            await Task.Delay(200);
            gone.Cancel();
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => held);
        }
        var store = server.Server.Services.GetRequiredService<Scopa.Server.Data.MatchStore>();
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while ((await store.ReadForMemberAsync(2, key, a.PushId))!.Value.Match.LostAt == 0 && DateTime.UtcNow < until) await Task.Delay(20);

        // Back 16 s later, past the turn's seconds but within the grace: the 11 s are its again.
        clock.Now += TimeSpan.FromSeconds(16);
        var st = await RefereeTests.State(a, key);
        Assert.Equal(["live"], st["state"]);
        Assert.Equal(["11"], st["seconds_left"]);
        // The turn's clock moved on by the time away: 10 s later the match still runs.
        clock.Now += TimeSpan.FromSeconds(10);
        Assert.DoesNotContain("timeout", (await Check(b, key)).Ok());
        await book.Play();
    }

    [Fact]
    public async Task A_held_check_is_answered_when_the_turn_runs_out_not_at_the_end_of_its_hold()
    {
        await using var t = await Timed.StartAsync("sqlite", grace: 10);
        var (server, clock, a, b, key, book) = (t.Server, t.Clock, t.A, t.B, t.Key, t.Book);
        string move = await book.Play();
        string known = (await Check(a, key)).Ok();
        // One second of the turn is left; the hold would last twenty.
        clock.Now += TimeSpan.FromSeconds(24);
        var watch = Stopwatch.StartNew();
        var held = Check(a, key, hold: 20, known: known);
        clock.Now += TimeSpan.FromSeconds(2);
        Assert.Equal("timeout#*", (await held).Ok());
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), $"answered after {watch.Elapsed}");
        _ = move;
    }

    [Fact]
    public async Task A_server_that_keeps_no_time_leaves_a_silent_seat_to_the_devices()
    {
        await using var t = await Timed.StartAsync("sqlite", grace: -1);
        var (server, clock, a, b, key, book) = (t.Server, t.Clock, t.A, t.B, t.Key, t.Book);
        string move = await book.Play();
        clock.Now += TimeSpan.FromMinutes(10);
        Assert.Equal(move + "#*", (await Check(a, key)).Ok());
        await book.Play();
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_numbered_check_names_the_play_and_its_chair_and_a_plain_one_stays_as_it_was(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        var book = await PlayBook.TwoPlayer(a, b, key);
        Assert.Equal("", (await Check(a, key, numbered: true)).Ok());
        string first = await book.Play();
        Assert.Equal("1;2;" + first + "#*", (await Check(a, key, numbered: true)).Ok());
        Assert.Equal(first + "#*", (await Check(a, key)).Ok());
        string second = await book.Play();
        Assert.Equal("2;1;" + second + "#*", (await Check(b, key, numbered: true)).Ok());
    }
}
