using Scopa.Engine.Scene;

namespace Scopa.Game.Lobby;

/// <summary>
/// Opens the menu panel named by <c>--panel</c> once the menu has started, in place of the main menu (a screenshot,
/// a quick look at one panel).
/// </summary>
public sealed class StartPanel : Component
{
    public MenuView? View { get; set; }
    private bool _done;

    /// <summary>The panel of a <c>--panel</c> name, or null for a name that has none on this menu.</summary>
    public static Node? Of(MenuView v, string name) => name switch
    {
        "register" => v.SetNamePanel ?? v.NamePlayerPanel,
        "profile" => v.NamePlayerPanel,
        "lobby" => v.MultiPlayerPanel,
        "online" => v.panel_online,
        "challenges" => v.NotificationPanel,
        "high-scores" => v.HSpanel,
        "friends" => v.lista_amici_panel,
        "search" => v.FindFriendPanel,
        "online-results" => v.Find("Panel_score_multi"),
        "messages" => v.Message_panel,
        "results" => v.scorepanel,
        "statistics" => v.panel_performance,
        "settings" => v.panelsetting,
        "rules" => v.panelrules,
        "privacy" => v.privacy_panel,
        "news" => v.panel_news,
        _ => null,
    };

    protected override void Update()
    {
        if (_done || View is null) return;
        _done = true;
        if (Host.Services.TryGet<AppOptions>()?.Panel is not { } name || Of(View, name) is not { } panel) return;
        View.Slides_presentazione?.SetActive(false);
        View.MainMenupanel?.SetActive(false);
        panel.SetActive(true);
    }
}
