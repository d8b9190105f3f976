using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;
using Scopa.Game.Social;

namespace Scopa.Game;

/// <summary>
/// What one device keeps between its screens besides the match parameters: the server address every request goes
/// to, the menu's choices carried across a match, the push id, and the hooks one screen leaves for another. One
/// lives in each host's services (<see cref="DeviceStateLookup.Device(EngineHost)"/>).
/// </summary>
public sealed class DeviceState
{
    /// <summary>The game server's base address in force, without a trailing slash: every request of the app goes to it.</summary>
    public string server_path = Lobby.ServerAccess.DefaultAddress;

    /// <summary>Panel to open when the menu starts: 0 none, 1 results, 2 challenges, 3 high scores. Only the game screen writes it.</summary>
    public int openscorepanel;
    /// <summary>The deck art shown in the selector, 0 to 8.</summary>
    public int carte_index;
    /// <summary>The table background shown in the selector, 0 to 14.</summary>
    public int sfondo_index;

    /// <summary>The name the registration form offers when the player has none yet.</summary>
    public string defaultName = "";
    /// <summary>The push service's id for this device as last noted (empty until the service answered).</summary>
    public string userID = "";

    /// <summary>The friends list is open for the messages (a tap opens a conversation) or for the chat.</summary>
    public bool using_messages, using_chat;
    /// <summary>Where the messages screen takes over a tap in messages mode (the messages panel sets it).</summary>
    public Action<Image_friend_item_script>? OpenConversation;
    /// <summary>Where there is no menu (an unattended run), who starts the computer match.</summary>
    public Action<string>? ComputerTakesOver;

    /// <summary>The height of the last loaded banner, pixels.</summary>
    public float heightPixels;
}

/// <summary>Reaches a device's <see cref="DeviceState"/> and its live screen controllers from its host.</summary>
public static class DeviceStateLookup
{
    /// <summary>The host's device state, made the first time it is asked for.</summary>
    public static DeviceState Device(this EngineHost host) => host.Ensure(() => new DeviceState());

    /// <summary>The host's service of type <typeparamref name="T"/>, made by <paramref name="make"/> and registered the first time.</summary>
    public static T Ensure<T>(this EngineHost host, Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Services.TryGet<T>() is { } service) return service;
        service = make();
        host.Services.Set(service);
        return service;
    }

    /// <summary>The device state of the host <paramref name="component"/> runs on.</summary>
    public static DeviceState Device(this Component component) => component.Host.Device();

    /// <summary>
    /// Makes <paramref name="controller"/> the host's live one of its kind; false (and nothing changes) when another
    /// live one is there already.
    /// </summary>
    public static bool ClaimLive<T>(this EngineHost host, T controller) where T : Component
    {
        if (host.Services.TryGet<T>() is { IsDestroyed: false } other && other != controller) return false;
        host.Services.Set(controller);
        return true;
    }

    /// <summary>Forgets <paramref name="controller"/> as the host's live one of its kind, when it is.</summary>
    public static void ReleaseLive<T>(this EngineHost? host, T controller) where T : Component
    {
        if (host is not null && ReferenceEquals(host.Services.TryGet<T>(), controller)) host.Services.Remove<T>();
    }

    /// <summary>The host's live controller of kind <typeparamref name="T"/>, or null.</summary>
    public static T? Live<T>(this EngineHost host) where T : Component =>
        host.Services.TryGet<T>() is { IsDestroyed: false } live ? live : null;
}
