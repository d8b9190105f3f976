using System.Collections;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Hosting;
using Scopa.Engine.Runtime;
using Scopa.Engine.Web;

namespace Scopa.Game.Lobby;

/// <summary>
/// The requests behind the challenge buttons, shared by the lists, the challenge notice and the unattended run:
/// accept, decline, invite (with a fresh key when the server says a key is in use), the random request, and the
/// inviter's deck download.
/// </summary>
public static class ChallengeActions
{
    /// <summary>How many keys an invitation tries before it gives up (each refused one is drawn again).</summary>
    public const int KeyAttempts = 8;

    private static ILogger Log(EngineHost host) => host.CreateLogger("Challenges");

    /// <summary>
    /// Accepting a challenge: every own invitation is withdrawn first, then the accept, then the deck; the game
    /// screen loads with the accepting player to lead. <paramref name="done"/> hears false when a step failed.
    /// </summary>
    public static IEnumerator Accept(EngineHost host, string inviterName, string key, Action<bool>? done = null)
    {
        if (!DuelMatch.CoinsOk(host)) { done?.Invoke(false); yield break; }
        WithdrawAllSent(host);
        var server = GameServer.For(host);
        // The rules of the challenge, from the received list (a challenge not listed any more is refused below).
        var rules = Cards.Variants.Variant.Standard;
        var listed = server.Post("/getallnotification.php", new FormFields
        {
            { "userid", DuelMatch.PushId(host) }, { "invitation", 0 }, { OnlineVariants.ListField, 1 },
        });
        yield return listed;
        if (listed.Ok && DuelRecords.Received(listed.Value, variants: true).FirstOrDefault(c => c.Key == key) is { } challenge) rules = challenge.Variant;
        var accept = server.Post("/acceptnotification.php", new FormFields
        {
            { "enemyname", inviterName }, { "author", DuelMatch.PushId(host) }, { "password_game", key },
        });
        yield return accept;
        if (!server.Check(accept)) { done?.Invoke(false); yield break; }
        string inviterId = (accept.Value ?? "").Trim();
        var deck = server.Post("/generate_deck.php", new FormFields { { "password_game", key }, { "action", 1 } });
        yield return deck;
        if (!server.Check(deck) || string.IsNullOrWhiteSpace(deck.Value)) { done?.Invoke(false); yield break; }
        done?.Invoke(true);
        OnlineVariants.Of(host).Match = rules;
        DuelMatch.Start(host, key, deck.Value!.Trim(), inviterName, inviterId, DuelMatch.LocalLeads);
    }

    /// <summary>Declines (or withdraws) an invitation; the answer is only logged.</summary>
    public static IEnumerator Decline(EngineHost host, string shownName, string key)
    {
        var server = GameServer.For(host);
        var call = server.Post("/deletenotification.php", new FormFields { { "author", shownName }, { "password_game", key } });
        yield return call;
        if (server.Check(call)) Log(host).LogDebug("Invitation {Key} deleted: {Answer}", key, call.Value);
    }

    /// <summary>Withdraws every invitation of the sent list on screen (accepting a challenge, leaving the panel).</summary>
    public static void WithdrawAllSent(EngineHost host)
    {
        foreach (var list in host.Root.GetComponentsInChildren<content_notification_multip_script>(true))
            list.DeclineAll();
    }

    /// <summary>
    /// Invites <paramref name="pushId"/> under a key from 1 to 9999, to a match by <paramref name="rules"/> (null:
    /// the rules the player chose for online play). A key the server answers as in use (409) is drawn again;
    /// <paramref name="sent"/> hears the key that went out, or null.
    /// </summary>
    public static IEnumerator Invite(EngineHost host, string pushId, Random random, Action<string?> sent, Cards.Variants.Variant? rules = null)
    {
        var server = GameServer.For(host);
        var variants = OnlineVariants.Of(host);
        rules ??= variants.Chosen(MenuServices.Settings(host), 2);
        for (int attempt = 0; attempt < KeyAttempts; attempt++)
        {
            string key = random.Next(1, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var fields = new FormFields
            {
                { "userid", pushId }, { "author", DuelMatch.PushId(host) }, { "password_game", key }, { "date_game", DuelMatch.Now(host) },
            };
            if (OnlineVariants.FormValue(rules) is { } name) fields.Add("variant", name);
            var call = server.Post("/createnotification.php", fields);
            yield return call;
            if (call.Ok)
            {
                variants.Sent(key, rules);
                SentListsLookAgain(host);
                sent(key);
                yield break;
            }
            if (call.Result.StatusCode != 409) { server.Check(call); sent(null); yield break; }
            Log(host).LogInformation("Invitation key {Key} is in use; drawing another", key);
        }
        sent(null);
    }

    /// <summary>
    /// A sent-invitations list on screen asks again now, not at its next tick: the invitation's item (and with it
    /// the wait for the answer) must be there before the other side can accept.
    /// </summary>
    static void SentListsLookAgain(EngineHost host)
    {
        foreach (var list in host.Root.GetComponentsInChildren<content_notification_multip_script>()) list.getnotification_invited();
    }

    /// <summary>
    /// The invitation's notice through the push service: heading "Tessarino", a text per language starting with
    /// the player's name and ending with the room number.
    /// </summary>
    public static WebCall<string> NotifyInvited(EngineHost host, string recipient, string key, int room)
    {
        string name = DuelMatch.PlayerName(host);
        string r = room.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var texts = new Dictionary<string, string>
        {
            ["it"] = name + " ti ha invitato in un tavolo da 2 giocatori Room: " + r,
            ["en"] = name + " invited you to a 2-player table Room: " + r,
            ["pt"] = name + " convidou você para uma mesa de 2 jogadores Room: " + r,
            ["es"] = name + " te invitó a una mesa de 2 jugadores Room: " + r,
        };
        var headings = texts.Keys.ToDictionary(k => k, _ => "Tessarino");
        var data = new Dictionary<string, string> { ["kind"] = "challenge", ["key"] = key, ["name"] = name };
        return Services.PushSend.Notify(host, DuelMatch.PushId(host), [recipient], headings, texts, data);
    }

    /// <summary>Downloads of the deck the inviter tries, a second apart, before he gives up.</summary>
    public const int DeckTries = 5;

    /// <summary>
    /// The inviter's side of an accepted invitation: the deck at once, then the game screen. The accepting device
    /// leads and plays soon after its own screen is up, so this side must not lose time: the server makes the deck
    /// with the accept, and only a deck not there yet is asked for again a second later.
    /// </summary>
    public static IEnumerator InviterStarts(EngineHost host, string key, string enemyName, string enemyId)
    {
        var server = GameServer.For(host);
        for (int attempt = 1; ; attempt++)
        {
            var call = server.Post("/scarica_mazzo.php", new FormFields { { "password_game", key }, { "numero_giocatori", 2 } });
            yield return call;
            // A rated match's deck stays on the server: the match starts from this device's view of it.
            if (call.Result.StatusCode == 403 && Online.RatedPlay.For(host).RequestRated)
            {
                if (host.Scenes.Current != ScopaApp.GameScene) yield return RatedStart.Duel(host, key, enemyName, enemyId.Trim(), DuelMatch.OpponentLeads);
                yield break;
            }
            if (!server.Check(call)) yield break;
            if (!string.IsNullOrWhiteSpace(call.Value))
            {
                if (host.Scenes.Current == ScopaApp.GameScene) yield break;
                var variants = OnlineVariants.Of(host);
                variants.Match = variants.SentWith(key);
                DuelMatch.Start(host, key, call.Value!.Trim(), enemyName, enemyId.Trim(), DuelMatch.OpponentLeads);
                yield break;
            }
            if (attempt >= DeckTries) yield break;
            yield return new WaitForSeconds(1);
        }
    }

    /// <summary>
    /// The random request: "0" means the server keeps it waiting (<paramref name="waiting"/> hears true); a match
    /// starts the game with this player to lead; a failure hears false.
    /// </summary>
    public static IEnumerator RandomRequest(EngineHost host, bool rated, Action<bool> waiting)
    {
        var server = GameServer.For(host);
        var fields = new FormFields { { "author", DuelMatch.PushId(host) }, { "date_game", DuelMatch.Now(host) } };
        if (rated) fields.Add("rated", 1);
        Online.RatedPlay.For(host).RequestRated = rated;
        var call = server.Post("/createnotification.php", fields);
        yield return call;
        if (!server.Check(call)) { waiting(false); yield break; }
        string answer = (call.Value ?? "").Trim();
        if (answer == "0")
        {
            SentListsLookAgain(host);
            waiting(true);
            yield break;
        }
        if (DuelRecords.Random(answer) is not { } match)
        {
            Log(host).LogWarning("Random request answered with no match: {Answer}", answer);
            waiting(false);
            yield break;
        }
        // A random pairing plays the standard game.
        OnlineVariants.Of(host).Match = Cards.Variants.Variant.Standard;
        if (match.Deck == Online.RatedPlay.SealedDeck) yield return RatedStart.Duel(host, match.Key, match.EnemyName, match.EnemyId, DuelMatch.LocalLeads);
        else DuelMatch.Start(host, match.Key, match.Deck, match.EnemyName, match.EnemyId, DuelMatch.LocalLeads);
    }

    /// <summary>Withdraws the player's waiting random request.</summary>
    public static IEnumerator CancelRandom(EngineHost host)
    {
        var server = GameServer.For(host);
        var call = server.Post("/createnotification.php", new FormFields { { "author", DuelMatch.PushId(host) }, { "date_game", DuelMatch.Now(host) }, { "delete", 1 } });
        yield return call;
        server.Check(call);
    }
}
