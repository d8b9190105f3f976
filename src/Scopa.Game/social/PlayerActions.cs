using System.Collections;
using System.Globalization;
using Scopa.Engine.Hosting;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Web;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;

namespace Scopa.Game.Social;

/// <summary>
/// What the player can do about another player from his name: block him (or lift the block) and report him with a
/// reason (offensive name, chat, cheating, other). The server keeps both and enforces the block.
/// </summary>
public sealed class PlayerActions : Component
{
    public static readonly IReadOnlyList<string> Reasons = ["name", "chat", "cheating", "other"];

    public Label? title, status;
    public Button? blockButton;

    public string PushId { get; private set; } = "";
    public string PlayerName { get; private set; } = "";
    public bool Blocked { get; private set; }

    /// <summary>Opens the dialog of the screen on <paramref name="host"/> for the player <paramref name="pushId"/>
    /// (nothing for a name without a player, or on a screen without the dialog).</summary>
    public static void OpenFor(EngineHost? host, string pushId, string name)
    {
        if (host is null || pushId.Length == 0 || pushId == DuelMatch.PushId(host)) return;
        if (host.Services.TryGet<PlayerActions>() is { IsDestroyed: false } dialog) dialog.Open(pushId, name);
    }

    /// <summary>Opens the dialog for the player <paramref name="pushId"/>, asking the server whether he is blocked.</summary>
    public void Open(string pushId, string name)
    {
        PushId = pushId;
        PlayerName = name;
        Blocked = false;
        if (title is not null) title.Text = name;
        if (status is not null) status.Text = "";
        ShowBlock();
        // Over whichever panel the name was clicked in.
        Node.SetAsLastSibling();
        Node.SetActive(true);
        StartCoroutine(ReadBlocked());
    }

    public void Close() => Node.SetActive(false);

    private string Me => DuelMatch.PushId(Host);

    private IEnumerator ReadBlocked()
    {
        var call = GameServer.For(Host).Post("/blocked.php", new FormFields { { "author", Me } });
        yield return call;
        if (!call.Ok) yield break;
        Blocked = (call.Value ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries).Any(r => r.Split(',')[0] == PushId);
        ShowBlock();
    }

    private void ShowBlock()
    {
        if (blockButton?.Node.Find("Text")?.GetComponent<Label>() is { } label)
            label.Text = MenuServices.Localizer(Host).Get(Blocked ? "player_unblock" : "player_block");
    }

    /// <summary>The block button: blocks the player, or lifts the block.</summary>
    public void ToggleBlock() => StartCoroutine(SendBlock(!Blocked));

    private IEnumerator SendBlock(bool on)
    {
        var call = GameServer.For(Host).Post("/block.php", new FormFields { { "author", Me }, { "userid", PushId }, { "action", on ? 1 : 0 } });
        yield return call;
        var phrases = MenuServices.Localizer(Host);
        if (!call.Ok)
        {
            Say(phrases.Get("player_failed"));
            yield break;
        }
        Blocked = on;
        ShowBlock();
        Say(string.Format(CultureInfo.InvariantCulture, phrases.Get(on ? "player_blocked" : "player_unblocked"), PlayerName));
    }

    /// <summary>A reason button: reports the player for that reason.</summary>
    public void Report(string reason) => StartCoroutine(SendReport(reason));

    private IEnumerator SendReport(string reason)
    {
        var call = GameServer.For(Host).Post("/report.php", new FormFields { { "author", Me }, { "userid", PushId }, { "reason", reason } });
        yield return call;
        var phrases = MenuServices.Localizer(Host);
        Say(!call.Ok ? phrases.Get("player_failed") : call.Value == "already" ? phrases.Get("player_already") : phrases.Get("player_reported"));
    }

    private void Say(string text)
    {
        if (status is not null) status.Text = text;
        Host.Services.TryGet<UnattendedRun>()?.Note("player " + text);
    }
}
