using Scopa.Engine.Audio;
using Scopa.Engine.Platform;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Web;
using Scopa.Engine.Widgets;
using Scopa.Game.Services;

namespace Scopa.Game.Lobby;

/// <summary>
/// The challenges received: while visible (and the player registered) it asks the server at once and every 3 s,
/// and rebuilds its items when the answer changed.
/// </summary>
public sealed class content_notification_script : Component
{
    public Node? contentPanel;
    /// <summary>Builds one item under the container (the item template).</summary>
    public Func<Node, Image_notification_item_script>? itemTemplate;
    /// <summary>The random-opponent and search buttons: usable only by a registered player.</summary>
    public List<Button> AddMatchBtn = [];
    /// <summary>Shown when the list is empty; the registration hint when the player has no name.</summary>
    public Node? emptyText, registerText;

    public List<string> previous = ["null"];

    protected override void OnEnable()
    {
        bool registered = DuelMatch.PlayerName(Host).Length > 0;
        foreach (var b in AddMatchBtn) b.Interactable = registered;
        registerText?.SetActive(!registered);
        emptyText?.SetActive(registered && (contentPanel?.ChildCount ?? 0) == 0);
        if (registered) InvokeRepeating(getnotification, 0, 3);
    }

    public void getnotification() => StartCoroutine(GetallNotification());

    public void stop_repeat_funct() => CancelInvoke(getnotification);

    /// <summary>The tick again (after an accept that failed), from a fresh answer.</summary>
    public void start_repeat_funct()
    {
        CancelInvoke(getnotification);
        previous = ["null"];
        InvokeRepeating(getnotification, 0, 3);
    }

    public System.Collections.IEnumerator GetallNotification()
    {
        string pushId = DuelMatch.PushId(Host);
        if (pushId.Length == 0) yield break;
        var server = GameServer.For(Host);
        var call = server.Post("/getallnotification.php", new FormFields { { "userid", pushId }, { "invitation", 0 }, { OnlineVariants.ListField, 1 } });
        yield return call;
        if (!server.Check(call)) yield break;
        var records = DuelRecords.Split(call.Value);
        if (records.SequenceEqual(previous)) yield break;
        previous = records;
        Show(DuelRecords.Received(call.Value, variants: true));
    }

    private void Show(List<ReceivedChallenge> challenges)
    {
        if (contentPanel is null || itemTemplate is null) return;
        contentPanel.DestroyChildren();
        foreach (var c in challenges) itemTemplate(contentPanel).Setup(c.From, c.Key, c.Score, c.Variant);
        emptyText?.SetActive(challenges.Count == 0);
    }
}

/// <summary>One received challenge: the inviter's name, accept (only while its score is "0") and decline.</summary>
public sealed class Image_notification_item_script : Component
{
    public Label? _user_from;
    public Button? accept_button;
    public string _password = "", _score_to = "", enemyname = "";
    /// <summary>Nothing fills it: the invitation carries no deck art.</summary>
    public string _subject = "";
    private bool _busy;

    /// <param name="rules">The rules the challenge is played by: other than the standard game's, they are named
    /// after the inviter, so the player knows them before accepting.</param>
    public void Setup(string user, string password, string score, Scopa.Cards.Variants.Variant? rules = null)
    {
        _score_to = score;
        enemyname = user;
        _password = password;
        if (_user_from is not null)
            _user_from.Text = rules is null || rules.IsStandard ? user : user + " · " + OnlineVariants.Describe(rules, MenuServices.Localizer(Host).Get);
        if (accept_button is not null) accept_button.Interactable = score == "0";
    }

    /// <summary>Accept: the received list stops asking, the match starts; a failed accept lets the player try again.</summary>
    public void ClickedButtonFriend()
    {
        if (_busy || _score_to != "0") return;
        _busy = true;
        var list = GetComponentInParent<content_notification_script>();
        list?.stop_repeat_funct();
        // The accept outlives this item (the list is rebuilt meanwhile). A failed one lets the list ask again, so a
        // challenge that went away meanwhile leaves it.
        PushInbox.Run(Host, ChallengeActions.Accept(Host, enemyname, _password, ok =>
        {
            if (ok) return;
            _busy = false;
            if (list is { IsActiveAndEnabled: true }) list.start_repeat_funct();
        }));
    }

    public void ClickedButtonDecline()
    {
        PushInbox.Run(Host, ChallengeActions.Decline(Host, enemyname, _password));
        Node.Destroy();
    }
}

/// <summary>
/// The invitations sent (and a waiting random request): while visible it asks the server at once and every 5 s.
/// A handle of the computer that was invited is played at once against the computer.
/// </summary>
public sealed class content_notification_multip_script : Component
{
    public Node? contentPanel;
    public Func<Node, Image_notification_item_multip_script>? itemTemplate;
    /// <summary>Shown while a random request or an invitation waits for the list to show it.</summary>
    public Node? wait;
    public Node? emptyText;

    public List<string> previous = ["null"];

    protected override void OnEnable()
    {
        emptyText?.SetActive((contentPanel?.ChildCount ?? 0) == 0 && wait is not { ActiveSelf: true });
        if (DuelMatch.IsBot(Host, Host.Setup().bot_invitato))
        {
            wait?.SetActive(false);
            contentPanel?.DestroyChildren();
            if (contentPanel is not null && itemTemplate is not null) itemTemplate(contentPanel).Setup(Host.Setup().bot_invitato, "", "", "");
            emptyText?.SetActive(false);
            StartCoroutine(PlayBot(Host.Setup().bot_invitato));
            return;
        }
        if (DuelMatch.PlayerName(Host).Length > 0) InvokeRepeating(getnotification_invited, 0, 5);
    }

    private System.Collections.IEnumerator PlayBot(string handle)
    {
        yield return new Scopa.Engine.Runtime.WaitForSeconds(2);
        Invito_bot(handle);
    }

    /// <summary>Plays the computer under the given handle.</summary>
    public void Invito_bot(string bot_name)
    {
        if (NetworkManager.Of(Host) is { } menu) menu.singlePlayer(bot_name);
    }

    public void getnotification_invited() => StartCoroutine(GetallNotification());

    public void stop_repeat_funct() => CancelInvoke(getnotification_invited);

    public System.Collections.IEnumerator GetallNotification()
    {
        string pushId = DuelMatch.PushId(Host);
        if (pushId.Length == 0) yield break;
        var server = GameServer.For(Host);
        var call = server.Post("/getallnotification.php", new FormFields { { "userid", pushId }, { "invitation", 1 } });
        yield return call;
        if (!server.Check(call)) yield break;
        var records = DuelRecords.Split(call.Value);
        if (records.SequenceEqual(previous)) yield break;
        previous = records;
        if (contentPanel is null || itemTemplate is null) yield break;
        contentPanel.DestroyChildren();
        var sent = DuelRecords.Sent(call.Value);
        foreach (var s in sent)
        {
            wait?.SetActive(false);
            itemTemplate(contentPanel).Setup(s.To, s.Key, s.Accepted, s.EnemyId);
        }
        emptyText?.SetActive(sent.Count == 0 && wait is not { ActiveSelf: true });
    }

    /// <summary>Withdraws every invitation listed (the panel's back button, or accepting another challenge).</summary>
    public void DeclineAll()
    {
        if (contentPanel is null) return;
        foreach (var item in contentPanel.GetComponentsInChildren<Image_notification_item_multip_script>(true))
            item.ClickedButtonDecline();
    }
}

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
