using System.Collections;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Web;

namespace Scopa.Game.Lobby;

/// <summary>
/// The one way every screen reaches the game server: form POSTs (and the few GETs) to the base address followed by
/// the endpoint's path, answered in plain text. A network failure or an error status is logged with its error text
/// and ends that step: no retry and no message; polls simply ask again at their next tick.
/// </summary>
public sealed class GameServer(WebService web, Func<string> serverPath, ILogger? log = null)
{
    private readonly ILogger _log = log ?? NullLogger.Instance;

    /// <summary>The host's web service talking to the address the menu handed out.</summary>
    public static GameServer For(EngineHost host) =>
        new(host.Services.TryGet<WebService>() ?? MenuServices.Ensure(host).Web, () => ServerAccess.server_path, host.CreateLogger("GameServer"));

    public string BaseAddress => serverPath();

    /// <summary>POSTs the fields, in order, to an endpoint such as "/displayscore.php".</summary>
    public WebCall<string> Post(string endpoint, FormFields fields) => web.PostForm(ServerAccess.Url(serverPath(), endpoint), fields);

    /// <summary>GETs an endpoint with the fields as its query.</summary>
    public WebCall<string> Get(string endpoint, FormFields? query = null)
    {
        string url = ServerAccess.Url(serverPath(), endpoint);
        if (query is { Count: > 0 }) url = query.AppendTo(url.TrimEnd('?'));
        return web.GetText(url);
    }

    /// <summary>The profile picture the server keeps for a push id.</summary>
    public WebCall<Picture> ProfilePicture(string pushId, bool useCache = true) =>
        web.GetPicture(ServerAccess.Url(serverPath(), "/images_profile/" + FormFields.PathSegment(pushId) + ".png"), useCache);

    /// <summary>
    /// A timed step: POSTs, waits for the answer, then hands it to <paramref name="onAnswer"/>; a failure is only
    /// logged.
    /// </summary>
    public IEnumerator Request(string endpoint, FormFields fields, Action<string> onAnswer)
    {
        var call = Post(endpoint, fields);
        yield return call;
        if (Check(call)) onAnswer(call.Value ?? "");
    }

    /// <summary>True for an answered call; a failed one is logged.</summary>
    public bool Check<T>(WebCall<T> call)
    {
        if (call.Ok) return true;
        _log.LogWarning("{Method} {Url} failed: {Error}", call.Method, call.Url, call.Error);
        return false;
    }
}
