using System.Collections;
using System.Security.Cryptography;
using Scopa.Engine.Settings;
using Scopa.Engine.Web;

namespace Scopa.Game.Lobby;

/// <summary>
/// The player's push id: the push service's id for this device (our server's "/push/register"), kept under
/// "playerid_salvato" once made. It names the player in every request. When no service id can be had the id is made
/// up: 32 random hex digits followed by "generated", so that two devices never share one (a shared id would lock
/// both out of their key binding).
/// </summary>
public static class push_manager
{
    public const string KeyPushId = "playerid_salvato";
    public const string RegisterPath = "/push/register";

    /// <summary>The stored push id, or null when none is stored yet; never makes one.</summary>
    public static string? getuserID(SettingsStore settings)
    {
        if (settings.TryGetString(KeyPushId, out var stored) && IsPushId(stored))
        {
            return stored;
        }
        return null;
    }

    /// <summary>
    /// A timed step: the stored push id; else the service's id for this device, asked once now; else a made-up id.
    /// The result is stored before <paramref name="done"/> hears it.
    /// </summary>
    public static IEnumerator get_create_userID(SettingsStore settings, GameServer server, Action<string> done)
    {
        if (getuserID(settings) is { } known)
        {
            done(known);
            yield break;
        }
        string? fromService = null;
        var call = server.Post(RegisterPath, new FormFields());
        yield return call;
        if (server.Problem(call) is null && call.Value?.Trim() is { } answer && IsPushId(answer)) fromService = answer;
        // Another step may have stored one while this one waited.
        string id = getuserID(settings) ?? fromService ?? MadeUp();
        settings.SetString(KeyPushId, id);
        settings.Save();
        done(id);
    }

    /// <summary>32 random hex digits and "generated".</summary>
    public static string MadeUp() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) + "generated";

    /// <summary>The form the server takes for a player id: 1 to 64 of A-Z a-z 0-9 _ -.</summary>
    public static bool IsPushId(string? s) =>
        s is { Length: > 0 and <= 64 } && s.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '-');
}
