using System.Collections;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Localization;
using Scopa.Engine.Rendering;
using Scopa.Engine.Web;

namespace Scopa.Game.Lobby;

/// <summary>
/// The one way every screen reaches the game server: form POSTs (and the few GETs) to the base address followed by
/// the endpoint's path, answered in plain text. Every request carries the device key (the web service's default
/// header). A network failure or an error status is logged with its error text and ends that step; polls simply ask
/// again at their next tick. A 403 or 409 that the caller does not handle itself goes to the host's
/// <see cref="ServerNotices"/> with a message for the player, so a refusal is never dropped in silence.
/// </summary>
public sealed class GameServer(WebService web, Func<string> serverPath, ILogger? log = null, ServerNotices? notices = null,
    Localizer? phrases = null)
{
    private readonly ILogger _log = log ?? NullLogger.Instance;

    /// <summary>The host's web service talking to the address the menu handed out.</summary>
    public static GameServer For(EngineHost host) =>
        new(host.Services.TryGet<WebService>() ?? MenuServices.Ensure(host).Web, () => Lobby.ServerAccess.Address(host), host.CreateLogger("GameServer"),
            Notices(host), MenuServices.Localizer(host));

    /// <summary>The host's notice board for refusals, made on first use.</summary>
    public static ServerNotices Notices(EngineHost host)
    {
        if (host.Services.TryGet<ServerNotices>() is { } n) return n;
        n = new ServerNotices();
        host.Services.Set(n);
        return n;
    }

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

    /// <summary>The address of the profile picture the server keeps for a push id (the id escaped as a path segment).</summary>
    public string ProfilePictureUrl(string pushId) =>
        ServerAccess.Url(serverPath(), "/images_profile/" + FormFields.PathSegment(pushId) + ".png");

    /// <summary>The profile picture the server keeps for a push id.</summary>
    public WebCall<Picture> ProfilePicture(string pushId, bool useCache = true) => web.GetPicture(ProfilePictureUrl(pushId), useCache);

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

    /// <summary>
    /// Like <see cref="Request(string, FormFields, Action{string})"/>, with every failure handed to
    /// <paramref name="onProblem"/> (logged too, and not raised as a notice: the caller tells the player).
    /// </summary>
    public IEnumerator Request(string endpoint, FormFields fields, Action<string> onAnswer, Action<ServerProblem> onProblem)
    {
        var call = Post(endpoint, fields);
        yield return call;
        if (Problem(call) is { } problem) onProblem(problem);
        else onAnswer(call.Value ?? "");
    }

    /// <summary>True for an answered call; a failed one is logged, and a 403 or 409 raised as a notice.</summary>
    public bool Check<T>(WebCall<T> call)
    {
        if (Problem(call) is not { } problem) return true;
        if (problem.MustBeShown) Tell(problem);
        return false;
    }

    /// <summary>The call's problem, logged; null when it succeeded.</summary>
    public ServerProblem? Problem<T>(WebCall<T> call)
    {
        if (call.Ok) return null;
        _log.LogWarning("{Method} {Url} failed: {Error}", call.Method, call.Url, call.Error);
        return ServerProblem.Of(call) ?? new ServerProblem(ServerProblemKind.Unreachable, 0, "");
    }

    /// <summary>Tells the player about a problem through the host's notices.</summary>
    public void Tell(ServerProblem problem) =>
        notices?.Raise(problem, phrases is null ? problem.Kind + " " + problem.ServerText : problem.Message(phrases));
}
