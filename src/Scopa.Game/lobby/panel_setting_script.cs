/*
 * Writes the version into a label once at Start, while the static getter works it out from the
 * assembly on each read and needs no panel.
 */
using System.Globalization;
using System.Reflection;
using Scopa.Engine.Localization;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.UI;

namespace Scopa.Game.Lobby;

/// <summary>On the settings panel: shows the app's version.</summary>
public sealed class panel_setting_script : Component
{
    public Label? app_version;

    /// <summary>The app's version as the settings panel shows it.</summary>
    public static string Version
    {
        get
        {
            // Falls back from the informational version to three parts of the assembly version.
            var v = typeof(panel_setting_script).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                    ?? typeof(panel_setting_script).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
            // Cuts build metadata: "1.4.2+abc" becomes "1.4.2".
            int plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }

    protected override void Start()
    {
        if (app_version is not null) app_version.Text = "V. " + Version;
    }
}
