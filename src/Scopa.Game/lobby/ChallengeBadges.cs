using Scopa.Engine.Scene;
using Scopa.Engine.Web;
using Scopa.Engine.Widgets;

namespace Scopa.Game.Lobby;

/// <summary>
/// The challenges badge on the menu's challenges button: 5 s after the menu shows and every 5 s, the number of
/// challenges that wait for the player; hidden at 0. It asks only while the player has a push id.
/// </summary>
public sealed class ChallengesBadge : Component
{
    public Node? notifications_badge;
    public Label? notifications_number_text;
    public List<string> previous = ["null"];
    public int notifications_number;

    protected override void OnEnable()
    {
        previous = ["null"];
        notifications_badge?.SetActive(notifications_number > 0);
        inizia_controllo_inviti();
    }

    public void inizia_controllo_inviti()
    {
        CancelInvoke(get_number_notification);
        InvokeRepeating(get_number_notification, 5, 5);
    }

    public void get_number_notification()
    {
        if (DuelMatch.PushId(Host).Length > 0) StartCoroutine(Check());
    }

    private System.Collections.IEnumerator Check()
    {
        string pushId = DuelMatch.PushId(Host);
        var server = GameServer.For(Host);
        var call = server.Post("/getallnotification.php", new FormFields { { "userid", pushId }, { "invitation", 2 } });
        yield return call;
        if (!server.Check(call)) yield break;
        var records = DuelRecords.Split(call.Value);
        if (records.SequenceEqual(previous)) yield break;
        previous = records;
        notifications_number = DuelRecords.BadgeCount(call.Value, pushId);
        if (notifications_number_text is not null) notifications_number_text.Text = notifications_number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        notifications_badge?.SetActive(notifications_number > 0);
    }
}

