/*
 * Tests the blocks between players, the reports about them and the moderators' tools. Most tests
 * send requests as devices through small helpers, then check from both sides what a block holds
 * back: messages, challenges, chat lines and random pairing. Reports and renames are also checked
 * through BlockStore, taken from the running server's services. ModerationCommandTests runs the
 * command line on the data directory of a live server and checks that the server's next answers
 * follow it.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Scopa.Server.Data;

namespace Scopa.Server.Tests;

/// <summary>A block keeps two players apart on the server, whatever the devices send; reports reach the moderators.</summary>
public sealed class BlocksTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// Takes the name from the prefix and the first eight characters of the id, so that names stay
    /// distinct on a pooled server and a test can work out the name it expects.
    /// </summary>
    private static async Task<Device> Player(TestServer server, string prefix)
    {
        var d = server.NewDevice();
        await d.Register(prefix + d.PushId[..8]);
        return d;
    }

    /// <summary>
    /// Sets the block, or lifts it when on is false. The block belongs to the sender's list, though
    /// its effects reach both players.
    /// </summary>
    private static Task<Reply> Block(Device by, Device other, bool on = true) =>
        by.Post("/block.php", ("author", by.PushId), ("userid", other.PushId), ("action", on ? "1" : "0"));

    private static Task<Reply> Message(Device from, Device to) =>
        from.Post("/push/notify", ("userid", from.PushId), ("recipients", to.PushId), ("content_en", "hello"), ("data_id_sender", from.PushId));

    private static async Task<int> Inbox(Device d) =>
        JsonDocument.Parse((await d.Post("/push/poll", ("userid", d.PushId))).Ok()).RootElement.GetArrayLength();

    private static Task<Reply> Challenge(Device from, Device to, string key) =>
        from.Post("/createnotification.php", ("userid", to.PushId), ("author", from.PushId), ("password_game", key), ("date_game", "x"));

    private static Task<Reply> Random(Device d) =>
        d.Post("/createnotification.php", ("author", d.PushId), ("date_game", "x"));

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_blocked_player_s_message_and_challenge_are_refused_both_ways_until_the_block_is_lifted(string backend)
    {
        var server = await pool.Get(backend);
        var anna = await Player(server, "Anna");
        var bruno = await Player(server, "Bruno");
        (await Block(anna, bruno)).Ok();
        (await Block(anna, bruno)).Ok(); // twice is once

        // A blocked message is not an error to its sender: the request succeeds with "0", where a
        // delivered one gives "1". A blocked challenge is refused outright with 403.
        Assert.Equal("0", (await Message(bruno, anna)).Ok());
        Assert.Equal("0", (await Message(anna, bruno)).Ok());
        // Asks the receiver as well, since the sender's "0" alone would not show that nothing was
        // queued.
        Assert.Equal(0, await Inbox(anna));
        Assert.Equal(403, (await Challenge(bruno, anna, "4711")).Code);
        Assert.Equal(403, (await Challenge(anna, bruno, "4712")).Code);
        // A single "id,name" entry, although Anna sent the block twice.
        Assert.Equal(bruno.PushId + "," + "Bruno" + bruno.PushId[..8], (await anna.Post("/blocked.php", ("author", anna.PushId))).Ok());

        (await Block(anna, bruno, on: false)).Ok();
        Assert.Equal("1", (await Message(bruno, anna)).Ok());
        (await Challenge(bruno, anna, "4713")).Ok();
        Assert.Equal("", (await anna.Post("/blocked.php", ("author", anna.PushId))).Ok());
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Table_chat_between_blocked_players_is_left_out_of_their_checks_only(string backend)
    {
        var server = await pool.Get(backend);
        var (ds, table) = await MovesTests.FourPlayerTable(server);
        (await Block(ds[0], ds[3])).Ok();
        (await MovesTests.Chat(ds[3], table, "forza", 4)).Ok();
        (await MovesTests.Chat(ds[0], table, "ciao", 4)).Ok();
        (await MovesTests.Chat(ds[1], table, "dai", 4)).Ok();
        var answers = new List<string>();
        foreach (var d in ds) answers.Add((await MovesTests.Check4(d, table, 1)).Ok());
        // The answer has one place per chair, parted by '*', and the third stays empty because
        // that player wrote nothing. Player 0 loses only "forza" and player 3 only "ciao"; the
        // places do not close up, so each line still stands at its writer's chair. The two players
        // in between see everything.
        Assert.Equal(["#ciao*dai**", "#ciao*dai**forza", "#ciao*dai**forza", "#*dai**forza"], answers);

        // The two-player check, the blocker's side only: a block either way hides the line.
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        (await Block(b, a)).Ok();
        (await MovesTests.Chat(a, key, "fish")).Ok();
        (await MovesTests.Chat(b, key, "shark")).Ok();
        Assert.Equal("#fish*", (await MovesTests.Check(a, key)).Ok());
        Assert.Equal("#shark*", (await MovesTests.Check(b, key)).Ok());
        (await Block(b, a, on: false)).Ok();
        // Nothing was sent after the block was lifted, so both lines had been stored all along and
        // were only held back when read.
        Assert.Equal("#fish*shark", (await MovesTests.Check(a, key)).Ok());
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Random_pairing_passes_over_a_blocked_player_to_the_next_one(string backend)
    {
        await using var server = await TestServer.StartAsync(backend); // a queue of its own
        var anna = await Player(server, "Anna");
        var bruno = await Player(server, "Bruno");
        var carla = await Player(server, "Carla");
        (await Block(bruno, anna)).Ok();
        // "0" means that nobody suitable was waiting and the player joins the queue. With Bruno's
        // "0" two players wait at once, which could not happen if the two of them could meet.
        Assert.Equal("0", (await Random(anna)).Ok());
        Assert.Equal("0", (await Random(bruno)).Ok()); // waits rather than meet Anna
        string paired = (await Random(carla)).Ok();
        // Field 2 of the answer is the opponent's id. Anna and Bruno are both free for Carla, and
        // the one who has waited longer is taken.
        Assert.Equal(anna.PushId, paired.Split('#')[2]);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Block_requests_of_another_device_or_with_bad_fields_are_refused(string backend)
    {
        var server = await pool.Get(backend);
        var anna = await Player(server, "Anna");
        var bruno = await Player(server, "Bruno");
        // Works because Anna has registered first, which bound her id to her own key.
        var thief = server.NewDevice(anna.PushId); // anna's id with another key
        Assert.Equal(403, (await Block(thief, bruno)).Code);
        Assert.Equal(403, (await thief.Post("/blocked.php", ("author", anna.PushId))).Code);
        Assert.Equal(400, (await Block(anna, anna)).Code);
        // A comma cannot be allowed in an id, as it parts id and name in the list of blocked
        // players.
        Assert.Equal(400, (await anna.Post("/block.php", ("author", anna.PushId), ("userid", "a,b"), ("action", "1"))).Code);
        Assert.Equal(400, (await anna.Post("/block.php", ("author", anna.PushId), ("userid", bruno.PushId), ("action", "2"))).Code);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_report_is_kept_once_a_day_with_the_player_s_last_chat_lines(string backend)
    {
        var clock = new ManualClock();
        await using var server = await TestServer.StartAsync(backend, o => o.Clock = clock);
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        (await b.Post("/notifica_mossa_al_server.php", ("myid", b.PushId), ("message_control", "1"), ("message", "you play like a fish"),
            ("numero_giocatori", "2"), ("password_game", key))).Ok();

        Task<Reply> Report(string reason, string note = "") =>
            a.Post("/report.php", ("author", a.PushId), ("userid", b.PushId), ("reason", reason), ("note", note));
        Assert.Equal("ok", (await Report("chat", "rude")).Ok());
        // The limit goes by reporter and reported player, not by reason: another reason on the
        // same day is still "already", and this report is not kept.
        Assert.Equal("already", (await Report("cheating")).Ok());
        clock.Now += TimeSpan.FromDays(1);
        Assert.Equal("ok", (await Report("name")).Ok());

        var reports = await server.Server.Services.GetRequiredService<BlockStore>().ReportsAsync();
        // Newest first, so index 1 below is the first report, the one made with a note and after
        // the chat line.
        Assert.Equal(["name", "chat"], reports.Select(r => r.Reason));
        Assert.Contains("you play like a fish", reports[1].Evidence);
        Assert.Equal(("rude", "B" + b.PushId), (reports[1].Note, reports[1].ReportedName));

        // Each case swaps one valid field for a bad one: an unknown reason, a note of 301
        // characters, a note with a line break. Player a has already reported b on this day, so a
        // 400 instead of "already" shows that the fields are checked first.
        foreach (var bad in new[] { ("reason", "spam"), ("note", new string('x', 301)), ("note", "a\nb") })
        {
            var fields = new List<(string, string)> { ("author", a.PushId), ("userid", b.PushId), ("reason", "other") };
            fields.RemoveAll(f => f.Item1 == bad.Item1);
            fields.Add(bad);
            Assert.Equal(400, (await a.Post("/report.php", fields.ToArray())).Code);
        }
        Assert.Equal(404, (await a.Post("/report.php", ("author", a.PushId), ("userid", "pnobody"), ("reason", "other"))).Code);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_moderator_s_rename_takes_a_free_name_only(string backend)
    {
        var server = await pool.Get(backend);
        var anna = await Player(server, "Anna");
        var bruno = await Player(server, "Bruno");
        var store = server.Server.Services.GetRequiredService<BlockStore>();
        // Differs from Anna's name only in its first letter's case, so a name is taken whatever
        // its case.
        Assert.False(await store.RenameAsync(bruno.PushId, "anna" + anna.PushId[..8]));
        Assert.True(await store.RenameAsync(bruno.PushId, "Player 17"));
        Assert.StartsWith("Player 17;" + bruno.PushId, (await server.Http.GetStringAsync("/getusers_2020.php?name=player%2017")));
    }
}

/// <summary>The moderators' command line against the storage of a running server.</summary>
public sealed class ModerationCommandTests
{
    /// <summary>
    /// Gives the command its own writers instead of the console, so that tests can read its output
    /// and errors apart.
    /// </summary>
    private static async Task<(int Status, string Out, string Err)> Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int status = await Moderation.RunAsync(args, output, error);
        return (status, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task Reports_are_listed_and_a_reported_player_is_renamed_and_barred_from_chat()
    {
        // Picked up from the options while the server is being set up, so that the command below
        // works on the very storage the server is using.
        string dir = "";
        await using var server = await TestServer.StartAsync("sqlite", o => dir = o.DataDir);
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        Task<Reply> Chat(string text) => b.Post("/notifica_mossa_al_server.php", ("myid", b.PushId), ("message_control", "1"),
            ("message", text), ("numero_giocatori", "2"), ("password_game", key));
        (await Chat("offensive words")).Ok();
        (await a.Post("/report.php", ("author", a.PushId), ("userid", b.PushId), ("reason", "chat"))).Ok();

        var (status, listed, _) = await Run("reports", "--data", dir);
        Assert.Equal(0, status);
        Assert.Contains($"chat: B{b.PushId} ({b.PushId}) by {a.PushId}", listed);
        Assert.Contains("    chat: offensive words", listed);

        // The pattern only names the awaited result so that two of its fields can be compared in
        // one expression; it matches every value, so the default is never used.
        Assert.Equal((0, "renamed"), ((await Run("rename", b.PushId, "Player 9", "--data", dir)) is var r ? (r.Status, r.Out.Trim()) : default));
        // The report was made under the old name, yet the list now shows the new one.
        Assert.Contains($"chat: Player 9 ({b.PushId})", (await Run("reports", "--data", dir)).Out);
        Assert.Equal(0, (await Run("bar-chat", b.PushId, "--data", dir)).Status);
        // The bar was written by the command and not through the server, which must still heed it
        // at the next message without a restart.
        Assert.Equal(403, (await Chat("more")).Code);
        Assert.Equal(0, (await Run("unbar-chat", b.PushId, "--data", dir)).Status);
        (await Chat("sorry")).Ok();
    }

    [Theory]
    [InlineData("")]
    [InlineData("delete-everything")]
    [InlineData("rename p1")]
    [InlineData("rename p1 --data")]
    [InlineData("rename p1 bad;name --data /tmp/x")]
    [InlineData("bar-chat a,b --data /tmp/x")]
    public async Task A_malformed_command_prints_the_usage_and_changes_nothing(string command)
    {
        // Dropping empty parts makes the first case a call with no arguments at all. The last two
        // cases do name a data directory, so it is the ';' in the name and the ',' in the id that
        // get them refused.
        var (status, _, err) = await Run(command.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(2, status);
        Assert.Contains("usage: Scopa.Server moderate", err);
    }
}
