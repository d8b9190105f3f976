using Scopa.Engine.Hosting;

namespace Scopa.Game.Lobby;

/// <summary>
/// The base address of the game server. It comes from the command line, else from the app's settings, else the
/// default, and is kept without a trailing slash; every request is this address followed by the endpoint's path.
/// </summary>
public static class ServerAccess
{
    public const string DefaultAddress = "http://127.0.0.1:5080";

    /// <summary>The settings key that may hold the server address.</summary>
    public const string SettingsKey = "server_path";

    /// <summary>
    /// The first usable address of the command line's and the settings' values, or the default. Only absolute http
    /// and https addresses are taken; anything else is ignored.
    /// </summary>
    public static string Resolve(string? commandLine, string? stored)
    {
        foreach (var candidate in new[] { commandLine, stored })
            if (Normalise(candidate) is { } ok) return ok;
        return DefaultAddress;
    }

    /// <summary>The address without a trailing slash, or null when it is not an absolute http(s) address.</summary>
    public static string? Normalise(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        var text = address.Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment) || !string.IsNullOrEmpty(uri.UserInfo)) return null;
        return text.TrimEnd('/');
    }

    /// <summary>The address in force on <paramref name="host"/>: every request of that device goes to it.</summary>
    public static string Address(EngineHost host) => host.Device().server_path;

    /// <summary>Makes <paramref name="address"/> the one every controller of <paramref name="host"/> talks to.</summary>
    public static void Distribute(EngineHost host, string address) => host.Device().server_path = address;

    /// <summary>The full address of an endpoint path such as "/displayscore.php".</summary>
    public static string Url(string serverPath, string endpoint) =>
        serverPath.TrimEnd('/') + (endpoint.StartsWith('/') ? endpoint : "/" + endpoint);
}
