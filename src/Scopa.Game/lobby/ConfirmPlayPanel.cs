using Scopa.Engine.Hosting;
using System.Collections;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Web;
using Scopa.Engine.Widgets;
using Scopa.Game.Services;

namespace Scopa.Game.Lobby;

/// <summary>
/// The invitation confirmation: shows the chosen player and, on confirm, sends the invitation and its push
/// notice, opens the sent-invitations list and shows for a moment that the notice went out.
/// </summary>
public sealed class ConfirmPlayPanel : Component
{
    /// <summary>The sent-invitations panel shown on confirm.</summary>
    public Node? notification_panel;
    /// <summary>The lobby, left when an invitation goes out.</summary>
    public Node? multiplayer_panel;
    /// <summary>The player lists the choice came from, closed too, so the sent list shows on top.</summary>
    public List<Node?> lists = [];
    public Button? continue_button;
    /// <summary>The notice that the invitation went out.</summary>
    public Label? notification_label;
    /// <summary>The chosen player's name, age, province and country.</summary>
    public Label? nameText, ageText, provinceText, countryText;
    public Scopa.Engine.Localization.Localizer? phrases;
    /// <summary>The key of the last invitation that went out.</summary>
    public string password_random = "";

    private Random _random = Random.Shared;
    private bool _sending;

    protected override void Awake() => _random = Host.Services.TryGet<Random>() ?? Random.Shared;

    /// <summary>Shows the panel for the player the friend list chose (the choice in the device's <see cref="MatchSetup"/>).</summary>
    public void Panel_appear()
    {
        Node.SetActive(true);
        if (nameText is not null) nameText.Text = Host.Setup().friendtoinvite_name;
        if (ageText is not null) ageText.Text = Host.Setup().age is "" or "0" ? "-" : Host.Setup().age;
        if (provinceText is not null) provinceText.Text = Host.Setup().provincia.Length > 3 ? Host.Setup().provincia : "-";
        if (countryText is not null) countryText.Text = Host.Setup().paese.Length > 2 ? Host.Setup().paese : "-";
        notification_label?.Node.SetActive(false);
        if (continue_button is not null) continue_button.Interactable = true;
        _sending = false;
    }

    public void Panel_disaappear() => Node.SetActive(false);

    /// <summary>Choosing a player for the panel: what the friend lists call on a tap in search mode.</summary>
    public static void Choose(EngineHost host, string pushId, string name, string age, string provincia, string paese, bool fourPlayers)
    {
        var setup = host.Setup();
        setup.friendtoinvite_id = pushId;
        setup.friendtoinvite_name = name;
        setup.age = age;
        setup.provincia = provincia;
        setup.paese = paese;
        setup.players_4_tag = fourPlayers;
        setup.bot_invitato = "";
    }

    /// <summary>The confirm button.</summary>
    public void sendmessage()
    {
        if (_sending) return;
        if (Host.Setup().players_4_tag || !DuelMatch.CoinsOk(Host)) return;
        _sending = true;
        if (continue_button is not null) continue_button.Interactable = false;
        StartCoroutine(crea_gioco());
    }

    private IEnumerator crea_gioco()
    {
        string id = Host.Setup().friendtoinvite_id;
        if (DuelMatch.IsBot(Host, id))
        {
            Host.Setup().bot_invitato = id.Trim();
            Done();
            yield break;
        }
        string? key = null;
        yield return ChallengeActions.Invite(Host, id, _random, k => key = k);
        if (key is null)
        {
            if (notification_label is not null)
            {
                notification_label.Text = phrases?.Get("problemi_rete") ?? "Network problems";
                notification_label.Node.SetActive(true);
            }
            _sending = false;
            if (continue_button is not null) continue_button.Interactable = true;
            yield break;
        }
        password_random = key;
        DuelMatch.Progress(Host, $"invited {Host.Setup().friendtoinvite_name} key={key}");
        Host.Setup().password_game = key;
        var push = ChallengeActions.NotifyInvited(Host, id, key, Host.Setup().stanza_da_gioco + 1);
        yield return push;
        if (!push.Ok) Host.CreateLogger("Challenges").LogInformation("Invitation notice not sent: {Error}", push.Error);
        // The notice that the invitation went out, for a moment, then the sent list.
        if (notification_label is not null)
        {
            notification_label.Text = Host.Setup().friendtoinvite_name + "\n" + (phrases?.Get("ricevera_una_notifica_con_il_tuo_invito") ?? "").Trim();
            notification_label.Node.SetActive(true);
        }
        yield return NoticeUntilAccepted(key);
        Done();
    }

    /// <summary>Seconds the notice that the invitation went out stays up.</summary>
    public const int NoticeSeconds = 3;

    /// <summary>
    /// The notice's seconds, cut short when the invited player accepts meanwhile: the invitation is watched from
    /// the moment it went out (a check the server holds), and the sent list, shown next, starts the match at once.
    /// </summary>
    private IEnumerator NoticeUntilAccepted(string key)
    {
        var wait = new HeldWait(GameServer.For(Host), Time, "/getscore_multi.php?", NoticeSeconds);
        bool accepted = false;
        FormFields Fields() => new() { { "check_accepted", 1 }, { "password", key } };
        void Heard(string answer) => accepted = DuelRecords.AcceptedCheck(answer) is { Accepted: true };
        double end = Time.Now + NoticeSeconds;
        yield return wait.Next(Fields, Heard, plain: true);
        // A held wait as long as the notice has left: the notice ends on time whatever the server does.
        if (!accepted && Time.Now < end) yield return wait.Next(Fields, Heard, seconds: end - Time.Now);
    }

    private void Done()
    {
        _sending = false;
        multiplayer_panel?.SetActive(false);
        foreach (var l in lists) l?.SetActive(false);
        Node.SetActive(false);
        notification_panel?.SetActive(true);
    }
}
