/*
 * Drives the player endpoints of a running server over HTTP and checks the exact text and status
 * they answer, on the backends each test names. Tests take their server from the shared pool and
 * make devices and random names of their own, so players left by one test don't disturb another.
 * Registration goes through AddUser, whose defaults stay fixed so that a changed argument is the
 * only difference between two calls. The tests of refusals end by sending the registered data once
 * more: the answer "same_user" shows that no refused call altered the row.
 */
using System.Net;

namespace Scopa.Server.Tests;

/// <summary>Registration, the server id, the player search and the device key that guards them.</summary>
public sealed class PlayersTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// Adds eight hex digits of a new GUID, which keeps names apart in a shared database and brings
    /// in none of the separators the name rules refuse.
    /// </summary>
    private static string UniqueName(string stem) => stem + Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// The default province starts with a space on purpose: the search test expects " Roma" back
    /// with the space kept.
    /// </summary>
    private static Task<Reply> AddUser(Device d, string name, string age = "30", string provincia = " Roma", string paese = "Italy") =>
        d.Post("/adduser.php", ("userid", d.PushId), ("username", name), ("age", age), ("provincia", provincia), ("paese", paese));

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Registration_answers_new_same_updated_and_taken_names(string backend)
    {
        var server = await pool.Get(backend);
        var a = server.NewDevice();
        var b = server.NewDevice();
        string name = UniqueName("Mario");

        string first = (await AddUser(a, name)).Ok();
        Assert.Matches("^new_user[0-9]+$", first);
        // The first answer joins the word and the server id, so "new_user12" must agree with "12"
        // from get_Id.
        Assert.Equal(first["new_user".Length..], (await a.Post("/get_Id.php", ("userid", a.PushId))).Ok());

        Assert.Equal("same_user", (await AddUser(a, name)).Ok());
        Assert.Equal("updated", (await AddUser(a, name, age: "31")).Ok());
        // Names are one per player whatever their letter case.
        Assert.Equal("user_exist", (await AddUser(b, name.ToUpperInvariant())).Ok());
        // The refused registration left no row behind, so b still has no id.
        Assert.Equal("", (await b.Post("/get_Id.php", ("userid", b.PushId))).Ok());

        string renamed = UniqueName("Luigi");
        // The age falls back to 30 here as well, so "updated" alone doesn't prove the new name; b
        // taking the old one below does.
        Assert.Equal("updated", (await AddUser(a, renamed)).Ok());
        // The old name is free again once its holder has moved on.
        Assert.StartsWith("new_user", (await AddUser(b, name)).Ok());
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Search_rows_have_eight_fields_in_order_and_match_by_part_of_the_name(string backend)
    {
        var server = await pool.Get(backend);
        var a = server.NewDevice();
        string stem = UniqueName("Zq");
        string id = await a.Register(stem + "_x");
        // Shares the stem but has "A" where the first name has "_", so it would show up in the
        // underscore search below if "_" stood for any character.
        await server.NewDevice().Register(stem + "Ay");
        await server.NewDevice().Register(UniqueName("Other"));

        // The stem begins with a capital, so searching in lower case also checks that letter case
        // is ignored.
        string text = (await a.Get("/getusers_2020.php?name=" + Uri.EscapeDataString(stem.ToLowerInvariant()))).Ok();
        string[] rows = text.Split(',');
        Assert.Equal(2, rows.Length);
        string[] mine = rows.Single(r => r.StartsWith(stem + "_x;")).Split(';');
        Assert.Equal(8, mine.Length);
        Assert.Equal([stem + "_x", a.PushId, id], mine[..3]);
        Assert.Equal(["0", "30", " Roma", "Italy"], mine[4..]);

        // "_" and "%" are letters of the search text, not patterns.
        Assert.Equal("", (await a.Get("/getusers_2020.php?name=" + Uri.EscapeDataString(stem[..2] + "%"))).Ok());
        string underscore = (await a.Get("/getusers_2020.php?name=" + Uri.EscapeDataString(stem + "_"))).Ok();
        Assert.Single(underscore.Split(','));

        string all = (await a.Get("/getusers_2020.php?name=all")).Ok();
        Assert.Contains(a.PushId, all);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_push_id_answers_only_to_the_key_it_was_first_used_with(string backend)
    {
        var server = await pool.Get(backend);
        var owner = server.NewDevice();
        string name = UniqueName("Keyed");
        await owner.Register(name);

        var thief = server.NewDevice(owner.PushId);
        var stolen = await AddUser(thief, UniqueName("Stolen"));
        Assert.Equal(HttpStatusCode.Forbidden, stolen.Status);
        Assert.Equal("wrong device key", stolen.Text);

        thief.Key = "";
        Assert.Equal(HttpStatusCode.Forbidden, (await AddUser(thief, UniqueName("Nokey"))).Status);
        // A key of the wrong form is a bad request, whereas a well-formed key that isn't the
        // owner's is forbidden.
        thief.Key = "short";
        Assert.Equal(HttpStatusCode.BadRequest, (await AddUser(thief, UniqueName("Bad"))).Status);

        // Nothing changed: the owner's row still holds his name.
        Assert.Equal("same_user", (await AddUser(owner, name)).Ok());
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Names_that_would_break_the_lists_are_refused_and_change_nothing(string backend)
    {
        var server = await pool.Get(backend);
        var d = server.NewDevice();
        string name = UniqueName("Clean");
        await d.Register(name);
        // Commas and semicolons separate the rows and fields of the search answer, so a name
        // holding one would shift whatever a client reads after it.
        string[] bad = ["a,b", "a;b", "a#b", "a*b", "x'); DROP TABLE players;--", "../../etc/passwd", new string('a', 41), "   ", "<b>x</b>", "é"];
        foreach (string n in bad)
        {
            var r = await AddUser(d, n);
            Assert.True(r.Status == HttpStatusCode.BadRequest, $"{n}: {r.Code} {r.Text}");
        }
        foreach (var (field, value) in new[] { ("age", "3,0"), ("provincia", "Ro;ma"), ("paese", "It#aly"), ("paese", new string('x', 61)) })
        {
            // Starts from the registered data in each round and spoils one field, so the refusal
            // can only come from that field.
            var fields = new Dictionary<string, string> { ["userid"] = d.PushId, ["username"] = name, ["age"] = "30", ["provincia"] = " Roma", ["paese"] = "Italy" };
            fields[field] = value;
            var r = await d.Post("/adduser.php", fields.Select(kv => (kv.Key, kv.Value)).ToArray());
            Assert.True(r.Status == HttpStatusCode.BadRequest, $"{field}={value}: {r.Code} {r.Text}");
        }
        Assert.Equal("same_user", (await AddUser(d, name)).Ok());
        Assert.Contains(name + ";" + d.PushId, (await d.Get("/getusers_2020.php?name=all")).Ok());
    }
}
