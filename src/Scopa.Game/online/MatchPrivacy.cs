using System.Collections;
using Scopa.Engine.Scene;
using Scopa.Engine.Web;
using Scopa.Game.Lobby;
using Scopa.Game.UI;

namespace Scopa.Game.Online;

/// <summary>
/// The player's say over his online matches, kept by the game server because it enforces them: whether others may
/// watch his matches ("/watch_setting.php", on until turned off) and whether anyone may replay his finished matches
/// ("/replay_setting.php", off until turned on; a match replays for others only when both its players allow it).
/// The switches show the server's values each time the settings open; an unregistered player's switches do nothing.
/// </summary>
public sealed class MatchPrivacy : Component
{
    public const string WatchPath = "/watch_setting.php", ReplayPath = "/replay_setting.php";

    public Switch? watchSwitch, replaySwitch;

    /// <summary>True once both switches show what the server answered (until the panel opens again).</summary>
    public bool Loaded { get; private set; }

    protected override void OnEnable()
    {
        Loaded = false;
        StartCoroutine(Read());
    }

    private bool Registered => DuelMatch.PushId(Host).Length > 0;

    private IEnumerator Read()
    {
        if (!Registered) yield break;
        yield return Ask(WatchPath, null, watchSwitch);
        yield return Ask(ReplayPath, null, replaySwitch);
        Loaded = true;
    }

    /// <summary>A switch was turned: the server keeps the new value, and the switch shows what it answered.</summary>
    public void Changed(string path, bool on)
    {
        if (!Registered) return;
        StartCoroutine(Ask(path, on, path == WatchPath ? watchSwitch : replaySwitch));
    }

    private IEnumerator Ask(string path, bool? allow, Switch? shown)
    {
        var fields = new FormFields { { "author", DuelMatch.PushId(Host) } };
        if (allow is bool a) fields.Add("allow", a ? 1 : 0);
        var call = GameServer.For(Host).Post(path, fields);
        yield return call;
        if (call.Ok && call.Value is "allow=1" or "allow=0") shown?.SetIsOnWithoutNotify(call.Value == "allow=1");
    }
}
