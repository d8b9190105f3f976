using Scopa.Engine.Hosting;
using Scopa.Engine.Web;
using Scopa.Game.Lobby;

namespace Scopa.Game.Services;

/// <summary>Posting a notification through our push service ("/push/notify").</summary>
public static class PushSend
{
    /// <summary>
    /// The request for one notification from <paramref name="sender"/> (the own push id) to the push ids of
    /// <paramref name="recipients"/>: a heading and a text per language code, and data fields (sent as data_NAME).
    /// </summary>
    public static WebCall<string> Notify(EngineHost host, string sender, IEnumerable<string> recipients,
        IReadOnlyDictionary<string, string> headings, IReadOnlyDictionary<string, string> contents,
        IReadOnlyDictionary<string, string> data)
    {
        var fields = new FormFields { { "userid", sender }, { "recipients", string.Join(",", recipients) } };
        foreach (var (code, text) in headings) fields.Add("heading_" + code, text);
        foreach (var (code, text) in contents) fields.Add("content_" + code, text);
        foreach (var (name, value) in data) fields.Add("data_" + name, value);
        return GameServer.For(host).Post("/push/notify", fields);
    }
}
