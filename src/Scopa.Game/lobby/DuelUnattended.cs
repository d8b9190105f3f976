using System.Collections;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Hosting;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Web;
using Scopa.Game.Services;
using Scopa.Game.Social;

namespace Scopa.Game.Lobby;

/// <summary>
/// The unattended two-player online runs: <c>online2</c> asks for a random opponent, <c>rated2</c> for a rated one, <c>invite:NAME</c> invites the
/// registered player NAME, <c>accept</c> waits for the first challenge and accepts it. Each goes through the menu's
/// own panels as a player would; the match then plays itself (<c>--autoplay</c>) and the results panel reports.
/// <c>--rematches N</c> plays N further matches against the same opponent through the rematch button.
/// </summary>
public sealed class DuelUnattended : Component
{
    public const string Random = "online2", Rated = "rated2", Accept = "accept", InvitePrefix = "invite:";

    /// <summary>
    /// Seconds of the app's clock the run waits for the player's registration, for the invited player to appear, for
    /// a challenge: long, since a fast clock (--speed) makes them short in real time.
    /// </summary>
    public const double RegistrationWait = 600, PlayerWait = 1200, ChallengeWait = 1200;

    public string Mode { get; private set; } = "";
    public string? Opponent { get; private set; }
    /// <summary>Matches still to play after the current one.</summary>
    public int RematchesLeft { get; set; }

    private bool _started;
    private ILogger _log = null!;

    /// <summary>True for the play modes this run handles.</summary>
    public static bool Handles(string? play) =>
        play is Random or Rated or Accept || (play is not null && play.StartsWith(InvitePrefix, StringComparison.Ordinal) && play.Length > InvitePrefix.Length);

    /// <summary>Installs the run on a node that outlives the screens; the menu opens next.</summary>
    public static DuelUnattended Install(EngineHost host, string play, int rematches)
    {
        var node = new Node("duel_unattended", host.Root) { KeepAcrossLoads = true };
        var run = node.AddComponent<DuelUnattended>();
        run.Mode = play.StartsWith(InvitePrefix, StringComparison.Ordinal) ? "invite" : play;
        run.Opponent = play.StartsWith(InvitePrefix, StringComparison.Ordinal) ? play[InvitePrefix.Length..] : null;
        run.RematchesLeft = rematches;
        host.Services.Set(run);
        return run;
    }

    protected override void Awake() => _log = Host.CreateLogger("Unattended");

    private bool _inMatch, _rematchPending;

    protected override void Update()
    {
        string? scene = Host.Scenes.Current;
        if (scene == ScopaApp.GameScene)
        {
            _inMatch = true;
            return;
        }
        if (scene != ScopaApp.MenuScene || NetworkManager.Of(Host) is null) return;
        if (_inMatch)
        {
            // The match's own report (a time-out, say) may still wait for its last requests: it comes first.
            if (Host.Services.TryGet<UnattendedRun>() is { Awaiting: true }) return;
            // Back on the menu: a rematch on its way, or a match that ended without its results panel.
            _inMatch = false;
            if (!_rematchPending) Fail("the match ended without its results (a time-out or an abandonment)");
            _rematchPending = false;
        }
        if (_started) return;
        _started = true;
        StartCoroutine(Run());
    }

    private void Fail(string reason)
    {
        _log.LogWarning("Unattended run stopped: {Reason}", reason);
        Host.Services.TryGet<UnattendedRun>()?.Error(reason);
    }

    private IEnumerator Run()
    {
        // The app registers the player of --name on its way to the menu; the run goes on once he is.
        double until = Time.Time + RegistrationWait;
        while (DuelMatch.PushId(Host).Length == 0 || DuelMatch.PlayerName(Host).Length == 0)
        {
            if (Time.Time > until) { Fail("the player is not registered (give --name)"); yield break; }
            yield return new WaitForSeconds(0.5);
        }
        PushInbox.For(Host);
        var view = NetworkManager.Of(Host)!.View;
        view.Slides_presentazione?.SetActive(false);
        switch (Mode)
        {
            case Random or Rated:
                view.NotificationPanel?.SetActive(true);
                yield return null;
                if (view.NotificationPanel?.GetComponent<RandomOpponent>() is not { } random) { Fail("no random-opponent button"); yield break; }
                if (Mode == Rated) random.scelgo_classificato();
                else random.scelgo_utente_a_caso();
                break;
            case Accept:
                yield return AcceptFirst(view);
                break;
            default:
                yield return InvitePlayer(view, Opponent!);
                break;
        }
    }

    private IEnumerator AcceptFirst(MenuView view)
    {
        view.NotificationPanel?.SetActive(true);
        double until = Time.Time + ChallengeWait;
        while (Time.Time < until)
        {
            yield return new WaitForSeconds(0.5);
            var item = view.NotificationPanel?.GetComponentsInChildren<Image_notification_item_script>().FirstOrDefault(i => i._score_to == "0");
            if (item is null) continue;
            item.ClickedButtonFriend();
            yield break;
        }
        Fail("no challenge came");
    }

    private IEnumerator InvitePlayer(MenuView view, string name)
    {
        double until = Time.Time + PlayerWait;
        PlayerRow? found = null;
        while (found is null)
        {
            if (Time.Time > until) { Fail($"no registered player named {name}"); yield break; }
            var server = GameServer.For(Host);
            var call = server.Get("/getusers_2020.php?", new FormFields { { "name", name } });
            yield return call;
            if (server.Check(call))
                found = FriendRecords.Players(call.Value, DuelMatch.PushId(Host)).FirstOrDefault(p => p.Name == name);
            if (found is null) yield return new WaitForSeconds(1);
        }
        ConfirmPlayPanel.Choose(Host, found.PushId, found.Name, found.Age, found.Province, found.Country, fourPlayers: false);
        var confirm = view.confirmplay_panel?.GetComponent<ConfirmPlayPanel>();
        if (confirm is null) { Fail("no invitation panel"); yield break; }
        confirm.Panel_appear();
        yield return null;
        confirm.sendmessage();
    }

    /// <summary>
    /// Called by the game screen at its results panel: true when the run goes on with a rematch (the report waits
    /// for the last match). The side that invited the first time asks again; the other accepts his rematch.
    /// </summary>
    public bool ContinueWithRematch(GameManager game)
    {
        if (RematchesLeft <= 0 || game.rivincita_button is not { ActiveSelf: true } button) return false;
        RematchesLeft--;
        _rematchPending = true;
        if (button.GetComponent<RematchButton>() is { } rematch) rematch.StartCoroutine(PressRematch(game, rematch, Mode != Accept));
        return true;
    }

    private static IEnumerator PressRematch(GameManager game, RematchButton button, bool inviter)
    {
        // The inviter asks at once; the other waits for his invitation to reach the button, then accepts it.
        if (!inviter)
            while (button.Offer is null) yield return new WaitForSeconds(0.25);
        yield return new WaitForSeconds(0.5);
        game.richiesta_rivincita();
    }
}
