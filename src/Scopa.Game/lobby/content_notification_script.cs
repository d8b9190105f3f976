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
