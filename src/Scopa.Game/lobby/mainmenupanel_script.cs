using System.Globalization;
using System.Reflection;
using Scopa.Engine.Localization;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.UI;

namespace Scopa.Game.Lobby;

/// <summary>On the main menu: reads the player's name each time it becomes visible.</summary>
public sealed class mainmenupanel_script : Component
{
    public string defaultName = "";

    protected override void OnEnable() =>
        defaultName = MenuServices.Settings(Host).GetString(NetworkManager.playerNamePrefKey, "");
}
