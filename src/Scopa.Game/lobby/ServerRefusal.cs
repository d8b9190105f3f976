using Scopa.Engine.Localization;
using Scopa.Engine.Web;

namespace Scopa.Game.Lobby;

/// <summary>Why a request to the game server did not give an answer the app can use.</summary>
public enum ServerProblemKind
{
    /// <summary>No answer: no connection, a time-out, a broken transfer.</summary>
    Unreachable,
    /// <summary>403: the server binds this player to another device's key (or wants a key that was not sent).</summary>
    Forbidden,
    /// <summary>409: the server refused what was asked (a chair taken, a table that exists, a full room…).</summary>
    Refused,
    /// <summary>Any other error status (400, 404, 429, 5xx).</summary>
    ErrorStatus,
}

/// <summary>A failed request, with the server's own short text when it gave one.</summary>
public sealed record ServerProblem(ServerProblemKind Kind, int Status, string ServerText)
{
    /// <summary>The problem of a failed call; null for a call that succeeded or is still running.</summary>
    public static ServerProblem? Of<T>(WebCall<T> call)
    {
        if (!call.IsDone || call.Ok) return null;
        var r = call.Result;
        var kind = r.ErrorKind switch
        {
            WebErrorKind.HttpStatus when r.StatusCode == 403 => ServerProblemKind.Forbidden,
            WebErrorKind.HttpStatus when r.StatusCode == 409 => ServerProblemKind.Refused,
            WebErrorKind.HttpStatus => ServerProblemKind.ErrorStatus,
            _ => ServerProblemKind.Unreachable,
        };
        return new ServerProblem(kind, r.StatusCode, ShortText(r.Error));
    }

    /// <summary>403 and 409 are answers the player must hear about; the rest are the network's weather.</summary>
    public bool MustBeShown => Kind is ServerProblemKind.Forbidden or ServerProblemKind.Refused;

    /// <summary>One line for the player, in the current language.</summary>
    public string Message(Localizer phrases) => Kind switch
    {
        ServerProblemKind.Forbidden => phrases.Get("server_forbidden"),
        ServerProblemKind.Refused => string.Format(System.Globalization.CultureInfo.InvariantCulture,
            phrases.Get("server_refused"), ServerText.Length > 0 ? ServerText : "409"),
        _ => phrases.Get("problemi_rete"),
    };

    /// <summary>The server's text after "HTTP 409 Conflict: ", cut to one short line.</summary>
    private static string ShortText(string error)
    {
        int colon = error.IndexOf(": ", StringComparison.Ordinal);
        string text = colon >= 0 ? error[(colon + 2)..] : "";
        // An error page (a proxy's HTML) is no text to show a player.
        if (text.Contains('<')) return "";
        text = text.ReplaceLineEndings(" ").Trim();
        return text.Length > 80 ? text[..80] + "…" : text;
    }
}

/// <summary>
/// Where refusals that no screen handles itself are told to the player: the menu shows them as a note, an
/// unattended run ends with them. One per host, in <c>host.Services</c>.
/// </summary>
public sealed class ServerNotices
{
    public event Action<ServerProblem, string>? Raised;

    /// <summary>The last message raised (for a screen that opens later, and for tests).</summary>
    public string? Last { get; private set; }

    public void Raise(ServerProblem problem, string message)
    {
        Last = message;
        Raised?.Invoke(problem, message);
    }
}
