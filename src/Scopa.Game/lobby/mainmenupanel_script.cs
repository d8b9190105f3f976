using Scopa.Engine.Scene;

namespace Scopa.Game.Lobby;

/// <summary>On the main menu: reads the player's name each time it becomes visible.</summary>
public sealed class mainmenupanel_script : Component
{
    public string defaultName = "";

    protected override void OnEnable() =>
        defaultName = MenuServices.Settings(Host).GetString(NetworkManager.playerNamePrefKey, "");
}
