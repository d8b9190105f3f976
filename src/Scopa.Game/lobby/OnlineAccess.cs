using System.Collections;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.UI;

namespace Scopa.Game.Lobby;

/// <summary>
/// The menu's way online. Every online button comes here: with no server answering, the offline panel says why;
/// without a registration, the registration form comes first; the tables lobby is reached through the profile
/// panel. The online buttons carry an "offline" mark while the server does not answer (looked at every 5 s while
/// the menu is visible). Refusals no screen handled are shown as a note. The command line's <c>--name</c>,
/// <c>--play online4</c> and <c>--panel</c> are carried out here, once per run.
/// </summary>
public sealed class OnlineAccess : Component
{
    public const float ReachEvery = 5;

    public MenuView View { get; set; } = new();
    /// <summary>The "offline" marks of the online buttons.</summary>
    public List<Node> OfflineMarks { get; } = [];
    /// <summary>The offline panel's reason line.</summary>
    public Label? OfflineReason { get; set; }
    /// <summary>The panel the offline panel's retry button goes on to.</summary>
    private Node? _wanted;

    private ServerReach _reach = null!;
    private ServerNotices _notices = null!;
    private ILogger _log = null!;

    protected override void Awake()
    {
        _reach = ServerReach.For(Host);
        _notices = GameServer.Notices(Host);
        _log = Host.CreateLogger("OnlineAccess");
    }

    protected override void OnEnable()
    {
        _reach.Changed += ShowMarks;
        _notices.Raised += OnNotice;
        ShowMarks(_reach.Reachable ?? true);
        InvokeRepeating(() => StartCoroutine(Look()), 0, ReachEvery);
    }

    /// <summary>One look at the server; while this app is starting to serve it, a second look a moment later.</summary>
    private IEnumerator Look()
    {
        yield return _reach.Check(Host);
        if (_reach.Reachable == false && Host.Services.TryGet<IServerHosting>() is { Problem: null })
        {
            yield return new WaitForSeconds(1.5);
            yield return _reach.Check(Host);
        }
    }

    protected override void OnDisable()
    {
        _reach.Changed -= ShowMarks;
        _notices.Raised -= OnNotice;
    }

    protected override void Start()
    {
        if (Host.Services.TryGet<AppOptions>() is { } options && Host.Services.TryGet<CommandLineDone>() is null)
        {
            Host.Services.Set(new CommandLineDone());
            StartCoroutine(CarryOut(options));
        }
    }

    private sealed class CommandLineDone;
    private sealed class RegistrationRunning;

    /// <summary>
    /// True while the command line's <c>--name</c> is being registered: another registration of the same device
    /// at the same moment would race it on the server (and one of the two would hear "user_exist").
    /// </summary>
    public static bool Registering(Scopa.Engine.Hosting.EngineHost host) => host.Services.Has<RegistrationRunning>();

    private void ShowMarks(bool reachable)
    {
        foreach (var m in OfflineMarks)
        {
            m.SetActive(!reachable);
            // A mark sizes itself to its words; on the frame it appears, before its own update has run, too.
            m.GetComponent<Scopa.Game.UI.FollowText>()?.Apply?.Invoke();
        }
    }

    private void OnNotice(ServerProblem problem, string message)
    {
        View.Toast(message);
        if (Host.Services.TryGet<UnattendedRun>() is { } run && problem.Kind == ServerProblemKind.Forbidden) run.Error(message);
    }

    /// <summary>An online button was pressed: the panel it names, or the one that must come first.</summary>
    public void Open(Node? panel)
    {
        if (_reach.Reachable == false)
        {
            StartCoroutine(RecheckThenOpen(panel));
            return;
        }
        UiKit.Show(Route(panel));
    }

    /// <summary>
    /// A button of a panel whose content is kept on this device (friends, messages): once registered it opens
    /// whether or not the server answers, and while it does not, a note says what waits for it.
    /// </summary>
    public void OpenKeptHere(Node? panel)
    {
        if (!Registration.IsRegistered(MenuServices.Settings(Host)))
        {
            Open(panel);
            return;
        }
        UiKit.Show(panel);
        if (_reach.Reachable == false) View.Toast(MenuServices.Localizer(Host).Get("offline_kept_here"));
    }

    private Node? Route(Node? panel)
    {
        if (panel is null) return View.panel_online;
        if (!Registration.IsRegistered(MenuServices.Settings(Host))) return View.SetNamePanel ?? panel;
        return panel == View.MultiPlayerPanel ? View.NamePlayerPanel ?? panel : panel;
    }

    private IEnumerator RecheckThenOpen(Node? panel)
    {
        yield return _reach.Check(Host);
        if (_reach.Reachable == true)
        {
            View.panel_online?.SetActive(false);
            UiKit.Show(Route(panel));
            yield break;
        }
        _wanted = panel;
        string line = _reach.Message(MenuServices.Localizer(Host));
        // Said once, in the panel; a toast would repeat it.
        if (OfflineReason is not null) OfflineReason.Text = line;
        else View.Toast(line);
        UiKit.Show(View.panel_online);
    }

    /// <summary>The offline panel's retry button.</summary>
    // Opened with nothing asked for before (the command line's "online"), it leads on to the online road.
    public void Retry() => StartCoroutine(RecheckThenOpen(_wanted ?? View.MultiPlayerPanel));

    /// <summary>Writes the reason of the last failed look into the offline panel.</summary>
    public void ShowReason()
    {
        if (OfflineReason is not null)
            OfflineReason.Text = _reach.Reachable switch
            {
                true => MenuServices.Localizer(Host).Get("server_reachable"),
                false => _reach.Message(MenuServices.Localizer(Host)),
                // Not asked yet: the panel's own check answers in a moment.
                null => "",
            };
    }


    // ------------------------------------------------------------------ the command line

    private IEnumerator CarryOut(AppOptions options)
    {
        // One frame first: the menu hands out the server's address before its first frame.
        yield return null;
        var run = Host.Services.TryGet<UnattendedRun>();
        var settings = MenuServices.Settings(Host);
        if (options.Name is { } name && !Registration.IsRegistered(settings))
        {
            var busy = new RegistrationRunning();
            Host.Services.Set(busy);
            RegistrationOutcome? outcome = null;
            var server = GameServer.For(Host);
            // The server may still be starting: a few tries before giving up.
            for (int attempt = 0; attempt < 30; attempt++)
            {
                string pushId = "";
                yield return push_manager.get_create_userID(settings, server, id => pushId = id);
                yield return Registration.PostUser(server, settings, pushId, name, RegistrationLists.NoChoice,
                    RegistrationLists.NoChoice, RegistrationLists.Italy, o => outcome = o);
                if (outcome?.Result != RegistrationResult.NetworkProblem) break;
                yield return new WaitForSeconds(1);
            }
            Host.Services.Remove<RegistrationRunning>();
            if (outcome is not { Accepted: true })
            {
                string why = outcome is null ? "no answer" : outcome.Message(MenuServices.Localizer(Host));
                _log.LogWarning("registration as {Name} failed: {Why}", name, why);
                run?.Error($"could not register as {name}: {why}");
                if (run is null && View.SetNamePanel?.GetComponent<RegistrationForm>() is { } form)
                {
                    // At the window the player sees the form with the name and the reason, and can choose again.
                    UiKit.Show(View.SetNamePanel);
                    yield return null;
                    form.Refused(name, why);
                }
                else View.Toast(why);
                yield break;
            }
            run?.Note($"registered name={name}");
        }

        if (options.Panel is { } panelName)
        {
            SkipSlides();
            UiKit.Show(PanelNamed(panelName));
        }
        else if (options.Play is "online4" or "rated4")
        {
            if (!Registration.IsRegistered(settings))
            {
                run?.Error($"--play {options.Play} needs a registered player: give --name");
                yield break;
            }
            var lobby = View.MultiPlayerPanel?.GetComponent<multiplayerPanel_script>();
            if (lobby is null)
            {
                run?.Error("this build has no tables lobby");
                yield break;
            }
            lobby.SitAtOnce(options.Table, rated: options.Play == "rated4");
            SkipSlides();
            UiKit.Show(View.MultiPlayerPanel);
        }
        else if (options.Play == "watch")
        {
            if (!Registration.IsRegistered(settings))
            {
                run?.Error("--play watch needs a registered player: give --name");
                yield break;
            }
            SkipSlides();
            // At the window the watched table shows in the lobby's watch panel.
            if (View.MultiPlayerPanel?.GetComponent<multiplayerPanel_script>() is { } lobby)
            {
                UiKit.Show(View.MultiPlayerPanel);
                lobby.StartWatching(options.Table!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            else Online.TableWatch.Start(Host, options.Table!.Value);
        }
    }

    /// <summary>
    /// A panel the command line asked for comes up on top: the first-start slides step aside for this run (they are
    /// not marked as seen, so the next start shows them).
    /// </summary>
    private void SkipSlides()
    {
        if (View.Slides_presentazione is not { ActiveSelf: true } slides) return;
        slides.SetActive(false);
        View.MainMenupanel?.SetActive(true);
    }

    /// <summary>The panel of a <c>--panel</c> name.</summary>
    public Node? PanelNamed(string name) => name switch
    {
        "register" => View.SetNamePanel,
        "profile" => View.NamePlayerPanel,
        "lobby" => View.MultiPlayerPanel,
        "online" => View.panel_online,
        "challenges" => View.NotificationPanel,
        "confirm" => View.confirmplay_panel,
        "high-scores" => View.HSpanel,
        "friends" => View.lista_amici_panel,
        "search" => View.FindFriendPanel,
        "online-results" => View.Find("Panel_score_multi"),
        "messages" => View.Message_panel,
        "results" => View.scorepanel,
        "statistics" => View.panel_performance,
        "settings" => View.panelsetting,
        "rules" => View.panelrules,
        "privacy" => View.privacy_panel,
        "news" => View.panel_news,
        "avatar" => Host.Find("avatar_creator", includeInactive: true),
        "pictures" => Host.Find("picture_chooser", includeInactive: true),
        _ => null,
    };
}

/// <summary>The offline panel says the reason whenever it opens, also when opened directly.</summary>
public sealed class OfflineReasonOnShow : Component
{
    public OnlineAccess? Access { get; set; }

    protected override void OnEnable() => StartCoroutine(Look());

    private IEnumerator Look()
    {
        Access?.ShowReason();
        yield return ServerReach.For(Host).Check(Host);
        Access?.ShowReason();
    }
}
