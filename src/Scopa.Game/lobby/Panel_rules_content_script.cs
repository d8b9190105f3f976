using Scopa.Engine.Scene;

namespace Scopa.Game.Lobby;

/// <summary>On the rules panel: the desktop text is the one shown.</summary>
public sealed class Panel_rules_content_script : Component
{
    public Node? Text_android, Text_ios;

    protected override void OnEnable()
    {
        Text_android?.SetActive(true);
        Text_ios?.SetActive(false);
        // The text names the variant chosen in the settings, which may have changed since it was last shown.
        Text_android?.GetComponent<Scopa.Engine.Localization.LocalizedLabel>()?.Refresh();
    }
}
