using System.Collections;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Scene;
using Scopa.Engine.Web;
using Scopa.Game.Assets.Phrases;
using Scopa.Game.Lobby;
using Scopa.Game.Services;

namespace Scopa.Game;

// The end of a two-player online match: the posted score (and the high-score panel when it made the list) and the
// rematch.
public sealed partial class GameManager
{
    /// <summary>The menu's panel after this match: 1 the results, 3 the high scores once a posted score made the list.</summary>
    public int ScorePanelAfterMatch { get; private set; } = 1;

    /// <summary>Posts a score, honouring "Post my scores": with it off nothing leaves the device.</summary>
    void PostScoresToServer(string username, int partite_vinte, string date)
    {
        if (!Setup.UseHScore || string.IsNullOrWhiteSpace(username) || Node?.Host is null) return;
        PushInbox.Run(Host, PostScoresRoutine(username.Trim(), partite_vinte, date));
    }

    /// <summary>Last requests of the match still trying to reach the server (an unattended run waits for them).</summary>
    int lastRequestsOnTheirWay;

    bool LastRequestsDone => Volatile.Read(ref lastRequestsOnTheirWay) == 0;

    private IEnumerator PostScoresRoutine(string username, int score, string date)
    {
        Interlocked.Increment(ref lastRequestsOnTheirWay);
        try
        {
            var server = GameServer.For(Host);
            var tries = new Online.LastRequestTries();
            WebCall<string> call;
            while (true)
            {
                call = server.Post("/addscore.php?", new FormFields { { "name", username }, { "date", date }, { "score", score } });
                yield return call;
                if (!tries.Again(call.Result)) break;
                server.Check(call);
                yield return new Scopa.Engine.Runtime.WaitForSeconds(tries.Pause);
            }
            if (!server.Check(call)) yield break;
            TakeScoreAnswer(call.Value);
        }
        finally { Interlocked.Decrement(ref lastRequestsOnTheirWay); }
    }

    void TakeScoreAnswer(string? answer)
    {
        if ((answer ?? "").Contains("record", StringComparison.Ordinal))
        {
            ScorePanelAfterMatch = 3;
            // The panel asked for may already be set by a leave that came first.
            if (Leaving) AppHooks.For(Host).SetOpenScorePanel(3);
        }
    }

    /// <summary>The rematch button: a new invitation to the same opponent, or accepting his when he asked first.</summary>
    public void richiesta_rivincita()
    {
        var button = rivincita_button?.GetComponent<RematchButton>();
        if (button is { Offer: { } offer })
        {
            button.Caption("attendi");
            PushInbox.Run(Host, ChallengeActions.Accept(Host, Setup.enemyname, offer, ok => { if (!ok) button.Caption("rivincita"); }));
            return;
        }
        if (button is { Sent: true }) return;
        if (button is not null) { button.Sent = true; button.Caption("attendi"); }
        StartCoroutine(Sendmessage(Setup.enemy_user_id));
    }

    public IEnumerator Sendmessage(string friendtoinvite_id)
    {
        if (DuelMatch.IsBot(Host, Setup.enemyname))
        {
            Setup.bot_invitato = Setup.enemyname.Trim();
            Leaving = true;
            LeaveToMenu(2);
            yield break;
        }
        string? key = null;
        yield return ChallengeActions.Invite(Host, friendtoinvite_id, Host.Services.TryGet<Random>() ?? Random.Shared, k => key = k,
            rules: Lobby.OnlineVariants.Of(Host).Match);
        if (key is null) yield break;
        Setup.password_game = key;
        var push = ChallengeActions.NotifyInvited(Host, friendtoinvite_id, key, 1);
        yield return push;
        if (!push.Ok) Host.CreateLogger("GameManager").LogInformation("Rematch notice not sent: {Error}", push.Error);
        StartCoroutine(torna_menu_principale());
    }
}

/// <summary>
/// The rematch button of the end-of-match panel: its caption in the player's language, and, while it shows, the
/// opponent's own rematch invitation, which turns it into the button that accepts it.
/// </summary>
public sealed class RematchButton : Component
{
    public GameManager? Game { get; set; }

    /// <summary>The key of the opponent's rematch invitation, once it came.</summary>
    public string? Offer { get; private set; }

    /// <summary>This side's rematch invitation went out (or is going).</summary>
    public bool Sent { get; set; }

    private IDisposable? _registration;

    protected override void OnEnable()
    {
        Caption(Offer is null ? "rivincita" : "rematch_accept");
        _registration = PushInbox.For(Host).On(ChallengeToast.Kind, OnChallenge);
    }

    protected override void OnDisable()
    {
        _registration?.Dispose();
        _registration = null;
    }

    private void OnChallenge(PushNotification n)
    {
        string key = n.DataOr("key").Trim();
        // The notice of the challenge that started the match just played may come only now (it waited, unclaimed,
        // while the match ran): it is no rematch.
        if (!DuelRecords.IsKey(key) || n.From != Host.Setup().enemy_user_id || Sent || key == Host.Setup().password_game) return;
        Offer = key;
        Caption("rematch_accept");
    }

    public void Caption(string key)
    {
        string text = DuelPhrases.English(key);
        if (Host.Services.TryGet<Scopa.Engine.Localization.Localizer>() is { } l)
        {
            DuelPhrases.AddTo(l);
            text = l.Get(key);
        }
        if (Node.ChildCount > 0 && Node.GetChild(0).GetComponent<Scopa.Engine.Widgets.Label>() is { } label) label.Text = text;
    }
}
