using Scopa.Engine.Audio;
using Scopa.Engine.Platform;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Web;
using Scopa.Engine.Widgets;
using Scopa.Game.Services;

namespace Scopa.Game.Lobby;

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
