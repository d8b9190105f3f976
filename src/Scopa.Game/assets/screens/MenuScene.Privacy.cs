/*
 * Adds the online privacy heading and two switches to a settings column, each passing its changes
 * to one MatchPrivacy component under its own path.
 */
using Scopa.Engine.Scene;
using Scopa.Game.Online;

namespace Scopa.Game.Assets.Screens;

// The settings' online privacy: watchers of one's matches, replays of them by others.
public static partial class MenuScene
{
    private sealed partial class Builder
    {
        private void BuildPrivacyOptions(Node column)
        {
            var privacy = column.AddComponent<MatchPrivacy>();
            Heading(column, "privacy_heading", "settings_online_privacy");
            privacy.watchSwitch = SwitchRow(column, "allow_watchers_Toggle", "settings_allow_watchers", on => privacy.Changed(MatchPrivacy.WatchPath, on));
            // Set without notifying, so that building the column does not report a change the
            // player never made.
            privacy.watchSwitch.SetIsOnWithoutNotify(true);
            privacy.replaySwitch = SwitchRow(column, "public_replays_Toggle", "settings_public_replays", on => privacy.Changed(MatchPrivacy.ReplayPath, on));
            privacy.replaySwitch.SetIsOnWithoutNotify(false);
        }
    }
}
