using Scopa.Cards;

namespace Scopa.Online.Tests;

/// <summary>
/// A play the server refuses is not sent again: the device reloads the match from the server and goes on from the
/// server's record. Here the server already holds another play of Ann's under the number her device is about to
/// send (made with her key from outside, as a second device of hers would), so her own play is stale.
/// </summary>
public sealed class RefusedPlayTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(180);

    [Fact]
    public async Task A_refused_play_ends_its_resending_and_the_device_reloads_the_match_and_finishes_it()
    {
        await using var server = await OnlineServer.StartAsync(devicesInProcess: true);
        // Until the forged play is in, the room keeps to four times real time: the play from outside, sent on the
        // real clock, must land while Ann is still thinking.
        server.Room!.Pace(4);
        await using var bea = new InProcessApp(server, "Bea", ["--play", "accept", "--autoplay"]).Start();
        await bea.WaitForLine("registered name=Bea", Patience);
        await using var ann = new InProcessApp(server, "Ann", ["--play", "invite:Bea", "--autoplay"]).Start();
        string matchLine = await ann.WaitForLine("match key=", Patience);
        string key = matchLine.Split(' ')[1]["key=".Length..];
        var (annId, annKey) = DuelTests.IdentityOf(ann);
        var (beaId, beaKey) = DuelTests.IdentityOf(bea);
        using var asAnn = new HttpClient();
        asAnn.DefaultRequestHeaders.Add("X-Scopa-Key", annKey);
        using var asBea = new HttpClient();
        asBea.DefaultRequestHeaders.Add("X-Scopa-Key", beaKey);
        async Task<(int Status, string Text)> Post(HttpClient http, string path, params (string, string)[] fields)
        {
            var r = await http.PostAsync(server.Url + path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
            return ((int)r.StatusCode, await r.Content.ReadAsStringAsync());
        }

        // As soon as Ann (chair 1) is to play, another play of hers than her device's computer would likely make is sent.
        // Bea's identity watches the match through held checks, which the server answers at each play.
        int forged = 0;
        string forgedMove = "", known = "";
        for (var until = DateTime.UtcNow + Patience; forged == 0 && DateTime.UtcNow < until && !ann.Exited;)
        {
            var check = await Post(asBea, "/controlla_gioco_avversario.php", ("password_game", key), ("myid", beaId),
                ("numero_giocatori", "2"), ("hold", "5"), ("known", known));
            if (check.Status != 200) { await Task.Delay(200); continue; }
            known = check.Text;
            var (status, text) = await Post(asBea, "/match_state.php", ("password_game", key), ("numero_giocatori", "2"), ("myid", beaId));
            if (status != 200) continue;
            var lines = text.Split('\n').Select(l => l.Split('=', 2)).ToList();
            string Value(string k) => lines.First(l => l[0] == k)[1];
            var moves = lines.Where(l => l[0] == "move").Select(l => l[1].Split(';', 3)).ToList();
            if (moves.Count < 5 || Value("turn") != "1") continue;
            var referee = RefereedMatch.Start(Value("deck"), 2, 2);
            foreach (var m in moves) Assert.Equal(PlayVerdict.Ok, referee.Play(int.Parse(m[1]), m[2], out _));
            var hand = referee.Hand(1).ToList();
            var table = referee.Table.ToList();
            string usualCard = hand[Computer.Choose(hand, table).HandIndex];
            forgedMove = hand.Where(c => c != usualCard).FirstOrDefault(c => referee.Check(1, c) == PlayVerdict.Ok) ?? "";
            if (forgedMove.Length == 0) continue;
            var sent = await Post(asAnn, "/notifica_mossa_al_server.php", ("password_game", key), ("myid", annId),
                ("string_da_notificare", forgedMove), ("numero_giocatori", "2"), ("numero_mossa", (moves.Count + 1).ToString()));
            if (sent.Status != 200) continue;
            // Should Ann's device happen to make that very play, the server takes it as the same one: try again later.
            int number = moves.Count + 1;
            string? own = null;
            for (var wait = DateTime.UtcNow + Patience; own is null && DateTime.UtcNow < wait && !ann.Exited; await Task.Delay(20))
                own = ann.Trace().FirstOrDefault(l => l.StartsWith($"play {number} ", StringComparison.Ordinal));
            if (own is not null && !own.EndsWith(" " + forgedMove, StringComparison.Ordinal)) forged = number;
        }
        Assert.True(forged > 0, "no play could be made in Ann's place\n" + ann.Report());
        server.Room.Pace(null);

        var annResult = await DuelTests.Result(ann);
        var beaResult = await DuelTests.Result(bea);
        Assert.Equal((annResult.Me, annResult.Other), (beaResult.Other, beaResult.Me));
        // Ann's own play of that number was refused once, not sent again, and the match read from the server.
        var log = File.ReadLines(ann.DebugLogPath).ToList();
        Assert.Contains(log, l => l.Contains($"match out of step: play {forged} refused", StringComparison.Ordinal));
        Assert.Equal(1, log.Count(l => l.Contains("notifica_mossa_al_server.php -> HttpStatus: HTTP 409", StringComparison.Ordinal)));
        Assert.Contains(ann.Lines, l => l.StartsWith("rebuilt plays=", StringComparison.Ordinal));
        // Both devices end with the server's play under that number: Ann's trace, which had her own, adds it.
        foreach (var app in new[] { ann, bea })
            Assert.Equal($"play {forged} chair=1 {forgedMove}", app.Trace().Last(l => l.StartsWith($"play {forged} ", StringComparison.Ordinal)));
        Assert.Equal(bea.Trace().Last(), ann.Trace().Last());
    }
}
