using System.Collections;
using Scopa.Engine.Hosting;
using Scopa.Engine.Web;

namespace Scopa.Game.Lobby;

/// <summary>
/// Registration by name alone, for a run nobody fills the form of: the push id from our push service, then the
/// name on the game server with age and places left blank.
/// </summary>
public static class QuickRegistration
{
    /// <summary>Registers <paramref name="name"/>; <paramref name="failed"/> hears why when the name is taken.</summary>
    public static IEnumerator Register(EngineHost host, string name, Action<string>? failed = null)
    {
        var server = GameServer.For(host);
        var settings = MenuServices.Settings(host);
        string pushId = DuelMatch.PushId(host);
        if (pushId.Length == 0)
        {
            var id = server.Post("/push/register", new FormFields());
            yield return id;
            if (!server.Check(id) || (id.Value ?? "").Trim() is not { Length: > 0 } got) yield break;
            pushId = got;
            settings.SetString(NetworkManager.KeyPushId, pushId);
        }
        var add = server.Post("/adduser.php", new FormFields { { "userid", pushId }, { "username", name }, { "age", "0" }, { "provincia", "-" }, { "paese", "-" } });
        yield return add;
        if (!server.Check(add)) yield break;
        string answer = (add.Value ?? "").Trim();
        if (answer == "user_exist") { failed?.Invoke($"the name {name} is taken"); yield break; }
        if (answer.StartsWith("new_user", StringComparison.Ordinal)) settings.SetString("Id_player", answer["new_user".Length..]);
        settings.SetString(NetworkManager.playerNamePrefKey, name);
        settings.Save();
    }

}
