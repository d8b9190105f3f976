using Scopa.Engine.Audio;
using Scopa.Engine.Platform;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Web;
using Scopa.Engine.Widgets;
using Scopa.Game.Services;

namespace Scopa.Game.Lobby;

/// <summary>
/// One sent invitation: while visible it asks whether it was accepted, at once and then in checks of 3 s that the
/// server holds until the answer changes, so an accept is heard the moment it is made (a server that answers at
/// once is asked every 3 s). Accepted: its sound, then the deck and the game. A random request still waiting
/// after its fourth check is given to the computer.
/// </summary>
public sealed class Image_notification_item_multip_script : Component
{
    /// <summary>Seconds of one check: the server is asked to hold it that long, and it is let go after them.</summary>
    public const int CheckSeconds = 3;

    public Label? _user_from;
    public string _password = "", _accepted = "", _enemyID = "", enemyname = "";
    public int contatore;
    public bool audio_played;
    public SoundClip? effect_accept;
    /// <summary>The phrase shown after the name once the other side accepted.</summary>
    public string acceptedText = " accepted the challenge";
    /// <summary>The words shown for a random request that waits.</summary>
    public string someoneText = "";
    /// <summary>A second line under the name: waiting for an answer, until the answer comes.</summary>
    public Label? statusText;
    public string pendingText = "";
    private bool _starting;
    private Coroutine? _checks;
    private HeldWait? _wait;

    public void Setup(string user, string password, string accepted, string enemy_id)
    {
        enemyname = user;
        _password = password;
        _accepted = accepted;
        _enemyID = enemy_id;
        ShowName(user);
        StartChecks();
    }

    private void ShowName(string text)
    {
        // A waiting random request says so in its name already.
        if (statusText is not null) statusText.Text = DuelRecords.IsKey(_password) && text != DuelRecords.Someone ? pendingText : "";
        if (_user_from is null) return;
        _user_from.Text = text == DuelRecords.Someone && someoneText.Length > 0 ? someoneText : text;
    }

    // An item is made (and shown) before its Setup: the checks start once it knows its key, and again whenever it shows.
    protected override void OnEnable() => StartChecks();

    // A hidden item does not check.
    protected override void OnDisable() => StopChecks();

    private void StartChecks()
    {
        StopChecks();
        if (IsActiveAndEnabled && DuelRecords.IsKey(_password)) _checks = StartCoroutine(Checks());
    }

    private void StopChecks()
    {
        StopCoroutine(_checks);
        _checks = null;
        _wait?.Cancel();
        _wait = null;
    }

    /// <summary>The checks, one after the other: the first at once, each later one held by the server.</summary>
    private System.Collections.IEnumerator Checks()
    {
        var wait = _wait = new HeldWait(GameServer.For(Host), Time, "/getscore_multi.php?", CheckSeconds);
        bool going = true, first = true;
        while (going)
        {
            yield return wait.Next(() => new FormFields { { "check_accepted", 1 }, { "password", _password } },
                answer => going = Answered(answer), plain: first);
            first = false;
        }
    }

    /// <summary>One check's answer; false once the item has done its work (the match starts, or the computer plays).</summary>
    private bool Answered(string answer)
    {
        if (DuelRecords.AcceptedCheck(answer) is not { } check) return true;
        enemyname = check.Name;
        if (check.Accepted)
        {
            contatore = 0;
            if (_user_from is not null) _user_from.Text = enemyname + acceptedText;
            if (statusText is not null) statusText.Text = "";
            if (!audio_played && effect_accept is not null && Host.Services.TryGet<AudioMixer>() is { } mixer)
                mixer.Play(effect_accept, AudioChannel.Effects, 0.8f);
            audio_played = true;
            ClickedButtonAccept();
            return false;
        }
        ShowName(enemyname);
        contatore++;
        // A rated request waits for a rated player: the computer never takes it over.
        if (contatore > 3 && enemyname == DuelRecords.Someone && !Online.RatedPlay.For(Host).RequestRated)
        {
            var bots = DuelMatch.Bots(Host);
            string bot = bots[Random.Shared.Next(bots.Count)];
            DuelMatch.Progress(Host, $"nobody came: the computer plays as {bot}");
            var menu = NetworkManager.Of(Host);
            // The item goes with its decline: nothing of it is used after.
            ClickedButtonDecline();
            if (menu is not null) menu.singlePlayer(bot);
            else Host.Device().ComputerTakesOver?.Invoke(bot);
            return false;
        }
        return true;
    }

    public void ClickedButtonAccept()
    {
        if (_starting) return;
        _starting = true;
        PushInbox.Run(Host, ChallengeActions.InviterStarts(Host, _password, enemyname, _enemyID));
    }

    public void ClickedButtonDecline()
    {
        if (DuelRecords.IsKey(_password))
            PushInbox.Run(Host, ChallengeActions.Decline(Host, enemyname, _password));
        StopChecks();
        Node.Destroy();
    }
}
