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

/// <summary>
/// The messages badge: 0.5 s after it shows and every 2 s, the number of unread messages (the marks in
/// "messages/to_read.txt" of the data folder); hidden at 0. The button works only for a registered player.
/// </summary>
public sealed class Messages_Btn_script : Component
{
    public Node? noactiveObject;
    public Label? countText;
    public Button? button;

    protected override void OnEnable()
    {
        if (button is not null) button.Interactable = DuelMatch.PlayerName(Host).Length > 0;
        InvokeRepeating(check_messages, 0.5, 2);
    }

    public void check_messages()
    {
        int n = chek_nr_message_to_read();
        if (countText is not null) countText.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        noactiveObject?.SetActive(n > 0);
    }

    /// <summary>The number of non-empty pieces of the unread-marks file split at ","; 0 when it is missing or unreadable.</summary>
    public int chek_nr_message_to_read()
    {
        string? text = UnreadMarks.Read(Host);
        return text is null ? 0 : text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Length;
    }
}

/// <summary>The unread-marks file of the private messages: server ids each followed by ",".</summary>
public static class UnreadMarks
{
    public const string RelativePath = "messages/to_read.txt";
    public const long MaxBytes = 1 << 20;

    /// <summary>The file's text, or null when it is missing, too large or unreadable.</summary>
    public static string? Read(Scopa.Engine.Hosting.EngineHost host)
    {
        if (host.Services.TryGet<Scopa.Engine.Storage.AppFolders>() is not { } folders) return null;
        string path = Path.Combine(folders.DataDir, "messages", "to_read.txt");
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxBytes) return null;
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>How many marks equal <paramref name="serverId"/> exactly.</summary>
    public static int CountFor(Scopa.Engine.Hosting.EngineHost host, string serverId) =>
        (Read(host) ?? "").Split(',', StringSplitOptions.TrimEntries).Count(p => p.Length > 0 && p == serverId);
}
