using Microsoft.Extensions.Logging;
using System.Collections;
using Scopa.Engine.Hosting;
using Scopa.Engine.Web;

namespace Scopa.Game.Lobby;

/// <summary>
/// Hosting of the game server inside the app, for the default loopback address when nothing answers there. The
/// desktop program provides it (the game itself knows no server code); without it the app only connects.
/// </summary>
public interface IServerHosting
{
    /// <summary>True while this app serves the address itself.</summary>
    bool Hosting { get; }
    /// <summary>Why the last attempt to host failed (the port taken by something that is not our server); null if none.</summary>
    string? Problem { get; }
    /// <summary>Looks again at once whether the address answers, and hosts it when it does not.</summary>
    void Wake();
}

/// <summary>
/// Whether the game server answers at all: any HTTP answer counts (an older server without "/ping" answers 404),
/// only no answer does not. The menu marks its online buttons with it and says the reason when one is pressed.
/// One per host, in <c>host.Services</c>.
/// </summary>
public sealed class ServerReach
{
    public const string PingPath = "/ping";
    public static readonly TimeSpan PingTimeout = TimeSpan.FromSeconds(3);

    /// <summary>Null until the first check has ended.</summary>
    public bool? Reachable { get; private set; }
    /// <summary>The technical reason of the last failed check ("Connection refused").</summary>
    public string Reason { get; private set; } = "";
    public event Action<bool>? Changed;

    public static ServerReach For(EngineHost host)
    {
        if (host.Services.TryGet<ServerReach>() is { } r) return r;
        r = new ServerReach();
        host.Services.Set(r);
        return r;
    }

    /// <summary>A timed step: asks the server once and notes the outcome.</summary>
    public IEnumerator Check(EngineHost host)
    {
        var web = host.Services.TryGet<WebService>() ?? MenuServices.Ensure(host).Web;
        var call = web.GetText(ServerAccess.Url(Lobby.ServerAccess.Address(host), PingPath), PingTimeout);
        yield return call;
        bool answered = call.Ok || call.Result.ErrorKind is WebErrorKind.HttpStatus or WebErrorKind.TooLarge or WebErrorKind.BadContent;
        if (!answered)
        {
            Reason = call.Error;
            if (host.Services.TryGet<IServerHosting>() is { } hosting)
            {
                if (hosting.Problem is { } p) Reason = p;
                hosting.Wake();
            }
            host.CreateLogger("Scopa.Online").LogDebug("the game server {Address} is not reachable: {Reason}", Lobby.ServerAccess.Address(host),
                Reason.Length > 0 ? Reason : "no answer");
        }
        if (Reachable != answered)
        {
            Reachable = answered;
            Changed?.Invoke(answered);
        }
    }

    /// <summary>
    /// The one line the menu shows when an online button is pressed while the server cannot be reached: what happened
    /// and what the player can do. The address and the technical reason go to the debug log only.
    /// </summary>
    public string Message(Scopa.Engine.Localization.Localizer phrases) => phrases.Get("server_offline_reason");
}
