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

/// <summary>On the settings panel: shows the app's version.</summary>
public sealed class panel_setting_script : Component
{
    public Label? app_version;

    /// <summary>The app's version as the settings panel shows it.</summary>
    public static string Version
    {
        get
        {
            var v = typeof(panel_setting_script).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                    ?? typeof(panel_setting_script).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
            int plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }

    protected override void Start()
    {
        if (app_version is not null) app_version.Text = "V. " + Version;
    }
}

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

/// <summary>On the privacy panel: the desktop text is the one shown.</summary>
public sealed class scelta_android_apple_privacy : Component
{
    public Node? text_privacy_android, text_privacy_apple;

    protected override void Start()
    {
        text_privacy_android?.SetActive(true);
        text_privacy_apple?.SetActive(false);
    }
}

/// <summary>On the statistics panel: the stored match counts each time it becomes visible.</summary>
public sealed class panel_performance_script : Component
{
    public Label? numero_partite_giocate_tx, numero_partite_vinte_tx, numero_partite_perse_tx, a_partire_da_tx;
    public Localizer? localizer;
    /// <summary>Shown when no start date is stored yet.</summary>
    public string neverText = "";

    protected override void OnEnable()
    {
        var s = MenuServices.Settings(Host);
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        if (numero_partite_giocate_tx is not null) numero_partite_giocate_tx.Text = N(s.GetInt("numero_partite_giocato", 0));
        if (numero_partite_vinte_tx is not null) numero_partite_vinte_tx.Text = N(s.GetInt("numero_partite_vinte", 0));
        if (numero_partite_perse_tx is not null) numero_partite_perse_tx.Text = N(s.GetInt("numero_partite_perse", 0));
        if (a_partire_da_tx is not null)
        {
            string since = s.GetString("data_inizio_conteggio", "");
            a_partire_da_tx.Text = since.Length > 0 ? since : localizer?.Get("stats_never") ?? neverText;
        }
    }
}


/// <summary>The news text: its link opens the full list of what is new.</summary>
public sealed class testo_news_script : Component
{
    public Node? testo_new, testo_elenco;

    protected override void OnEnable()
    {
        testo_new?.SetActive(true);
        testo_elenco?.SetActive(false);
    }

    /// <summary>A tap on the link hides the news text and shows the list.</summary>
    public void OnLinkClicked()
    {
        testo_new?.SetActive(false);
        testo_elenco?.SetActive(true);
    }
}
