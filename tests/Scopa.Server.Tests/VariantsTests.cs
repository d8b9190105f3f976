/*
 * Sends challenges and four-seat tables that carry a variant to a real server over HTTP and checks
 * who sees them and by which rules they are played. Challenge registers two new devices and posts
 * the invitation, NewKey supplies its match key, and PlayBook then plays the accepted match while
 * its own copy of the game is compared with the server's answers. The tests of the class share one
 * server per backend through the pool, so each makes its own devices and random keys to stay clear
 * of rows left by the others.
 */
using System.Net;
using System.Security.Cryptography;
using Scopa.Cards;
using Scopa.Cards.Variants;

namespace Scopa.Server.Tests;

/// <summary>Challenges of a variant: recorded with the challenge, listed only to devices that know variants, refereed by their rules.</summary>
public sealed class VariantsTests(ServerPool pool) : IClassFixture<ServerPool>
{
    private static string NewKey() => RandomNumberGenerator.GetInt32(1, 1_000_000_000).ToString();

    /// <summary>
    /// Leaves the challenge pending: a is the author and b the invited device, and a test that
    /// wants to play must still post b's acceptance and ask for the deck.
    /// </summary>
    private static async Task<(Device A, Device B, string Key)> Challenge(TestServer server, string variant)
    {
        var a = server.NewDevice();
        var b = server.NewDevice();
        await a.Register("A" + a.PushId);
        await b.Register("B" + b.PushId);
        string key = NewKey();
        (await a.Post("/createnotification.php", ("userid", b.PushId), ("author", a.PushId), ("password_game", key),
            ("date_game", "2026-01-01 10:00:00"), ("variant", variant))).Ok();
        return (a, b, key);
    }

    /// <summary>
    /// Sends a move as given, past the PlayBook, and returns the answer unasserted so that a
    /// refusal can be examined; the book's own match does not advance.
    /// </summary>
    private static Task<Reply> Send(Device d, string key, string move) =>
        d.Post("/notifica_mossa_al_server.php", ("password_game", key), ("myid", d.PushId), ("string_da_notificare", move), ("numero_giocatori", "2"));

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_challenge_of_a_variant_is_listed_only_to_a_device_that_knows_variants(string backend)
    {
        var server = await pool.Get(backend);
        var (a, b, key) = await Challenge(server, "Tre-Carte, napola");
        string plain = (await b.Post("/getallnotification.php", ("userid", b.PushId), ("invitation", "0"))).Ok();
        Assert.Equal("", plain);
        string known = (await b.Post("/getallnotification.php", ("userid", b.PushId), ("invitation", "0"), ("variants", "1"))).Ok();
        // The variant comes back in lower case without the space, its parts joined by a plus sign
        // because commas already separate the fields of a row.
        Assert.Equal($"A{a.PushId},{key},0,tre-carte+napola", known);

        string standardKey = NewKey();
        (await a.Post("/createnotification.php", ("userid", b.PushId), ("author", a.PushId), ("password_game", standardKey), ("date_game", "-"))).Ok();
        // The variant challenge is still pending here, yet the plain list holds the standard one
        // alone, and its row has no fourth field.
        Assert.Equal($"A{a.PushId},{standardKey},0", (await b.Post("/getallnotification.php", ("userid", b.PushId), ("invitation", "0"))).Ok());

        // A known name can still be refused: scopone is turned down for this two-player challenge,
        // though a four-seat table takes it further down. The last entry names one variant twice.
        foreach (string bad in new[] { "briscola", "scopone", "tre-carte,tre-carte" })
        {
            var r = await a.Post("/createnotification.php", ("userid", b.PushId), ("author", a.PushId), ("password_game", NewKey()),
                ("date_game", "-"), ("variant", bad));
            Assert.Equal(HttpStatusCode.BadRequest, r.Status);
        }
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task The_server_referees_a_challenge_by_its_variant(string backend)
    {
        var server = await pool.Get(backend);
        var variant = Variant.Parse("tre-carte,asso-piglia-tutto");
        var (a, b, key) = await Challenge(server, variant.Name);
        (await b.Post("/acceptnotification.php", ("enemyname", "A"), ("author", b.PushId), ("password_game", key))).Ok();
        (await b.Post("/generate_deck.php", ("password_game", key), ("action", "1"))).Ok();
        // The book gets the same variant as the server, otherwise its moves and its count of plays
        // would follow other rules.
        var book = await PlayBook.TwoPlayer(a, b, key, variant);
        var m = book.Match;
        Assert.Equal(4, m.Table.Count);
        Assert.Equal((3, 3), (m.Hand(1).Count, m.Hand(2).Count));

        bool refused = false;
        while (!m.IsOver)
        {
            var (chair, by, move) = book.Next();
            string card = move.Split(',')[0];
            // The first code of a move is the card played. An ace on an empty table, or on one
            // that already holds an ace, does not count as the case wanted here.
            bool aceTakesAll = CardCode.Value(card) == 1 && m.Table.Count > 0 && m.Table.All(c => CardCode.Value(c) != 1);
            if (aceTakesAll && !refused)
            {
                // The standard game lays an ace down on a table without an ace; this one makes it take everything.
                var r = await Send(by, key, card);
                Assert.Equal((HttpStatusCode.Conflict, "the rules do not take that capture"), (r.Status, r.Text));
                refused = true;
            }
            // The refused ace left the server's match unchanged, so the book's full move for the
            // same turn is still accepted.
            await book.Play();
        }
        // Fails when the deal never brought the case about, since the refusal would then have gone
        // unchecked.
        Assert.True(refused, "no ace met a table without an ace");
        // Forty cards less the four laid on the table leave 36, each played once.
        Assert.Equal(36, m.Plays);
        // The 36th play ends the match: the proof of its deck is shown whole at once.
        string proof = (await a.Post("/deck_proof.php", ("password_game", key), ("myid", a.PushId), ("numero_giocatori", "2"))).Ok();
        string deck = (await a.Post("/scarica_mazzo.php", ("password_game", key), ("numero_giocatori", "2"))).Ok();
        Assert.True(Scopa.Cards.Protocol.DeckProof.Verifies(proof, deck), proof);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_table_of_a_variant_is_listed_only_to_a_device_that_knows_variants(string backend)
    {
        var server = await pool.Get(backend);
        var d = server.NewDevice();
        await d.Register("T" + d.PushId);
        // A room of its own, so other tests' tables do not show.
        string room = RandomNumberGenerator.GetInt32(50, 99).ToString();
        string table = RandomNumberGenerator.GetInt32(1_000_000, 9_000_000).ToString();
        // Creating the table sends no room, so this listing, whose answer is ignored, is the
        // request that names one beforehand.
        await d.Post("/getallnotifications4.php", ("author", d.PushId), ("stanza", room));
        Assert.Equal("ok", (await d.Post("/createnotification4.php", ("author", d.PushId), ("password_game", table), ("date_game", "-"), ("variant", "scopone,re-bello"))).Ok());
        Assert.DoesNotContain(table, (await d.Post("/getallnotifications4.php", ("author", d.PushId), ("stanza", room))).Ok());
        string known = (await d.Post("/getallnotifications4.php", ("author", d.PushId), ("stanza", room), ("variants", "1"))).Ok();
        // Rows are separated by # and carry the table number as second field; Single fails if the
        // table is missing or listed twice.
        var row = known.Split('#').Single(r => r.Split(',')[1] == table);
        Assert.EndsWith(",scopone+re-bello", row);
    }
}
