using System.Globalization;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Localization;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Game.Assets.Phrases;

namespace Scopa.Game.Lobby;

/// <summary>
/// The menu screen's controller: the start-up sequence, the player's settings, the two matches against the
/// computer, the coins check and the menu's panels. Exactly one is live at a time on a host, reachable as <see cref="Of"/>.
/// The behaviour is split over the partial files NetworkManager.*.cs.
/// </summary>
public sealed partial class NetworkManager : Component
{
    // ------------------------------------------------------------------ statics

    /// <summary>The live menu controller of <paramref name="host"/>; other screens reach the menu through it.</summary>
    public static NetworkManager? Of(Scopa.Engine.Hosting.EngineHost host) => host.Live<NetworkManager>();

    public static readonly string playerNamePrefKey = "PlayerName";

    // ------------------------------------------------------------------ settings keys

    public const string KeyPresentationSeen = "anteprima_gia_vista";
    public const string KeyDeckArt = "carte_lastSelected";
    public const string KeyBackground = "sfondo_lastSelected";
    public const string KeyPreviousStart = "data_precedente";
    public const string KeyMusic = "ToggleValueMusic";
    public const string KeyScore = "ToggleValueScore";
    public const string KeyVoices = "ToggleValueVoci";
    public const string KeyNotification = "ToggleValueNotification";
    public const string KeyRated = "Rated_playstore";
    public const string KeyPushId = "playerid_salvato";

    // ------------------------------------------------------------------ fields

    /// <summary>Base address of the game server, without a trailing slash (the device's one address).</summary>
    public string server_path
    {
        get => ServerAccess.Address(Host);
        set => Lobby.ServerAccess.Distribute(Host, value);
    }

    /// <summary>Seconds per turn, copied into the turn timer before every match.</summary>
    public int max_time = 15;

    /// <summary>The bot handles, filled just before the first frame.</summary>
    public List<string> array_bot = [];

    /// <summary>The names of the nine deck arts, indexed 0 to 8.</summary>
    public List<string> carte = [];

    public bool UseNotifications, UseMusic = true, UseScore = true;

    /// <summary>The last answer of the invitation badge poll.</summary>
    public List<string> previous = ["null"];

    public int notifications_number;

    /// <summary>The push id as read when the menu became visible; empty until the player has one.</summary>
    public string playerID = "";

    public string subject_sharing = "";

    /// <summary>The app's page address: the text that sharing sends.</summary>
    public string body = "";

    public readonly string acceptedTermsPrefKey = "acceptedRules";

    /// <summary>The screen's widgets, set by the screen design.</summary>
    public MenuView View { get; set; } = new();

    private SettingsStore _settings = null!;
    private Localizer _localizer = null!;
    private ILogger _log = null!;
    private Random _random = Random.Shared;

    internal SettingsStore Settings => _settings;
    /// <summary>The match parameters of this device.</summary>
    MatchSetup Setup => Host.Setup();
    internal Localizer Phrases => _localizer;

    // ------------------------------------------------------------------ start-up, stage (a): created

    protected override void Awake()
    {
        _settings = MenuServices.Settings(Host);
        _localizer = MenuServices.Localizer(Host);
        _log = Host.CreateLogger("NetworkManager");
        _random = Host.Services.TryGet<Random>() ?? Random.Shared;

        // 1. Presentation
        bool seen = _settings.TryGetInt(KeyPresentationSeen, out var s) && s == 1;
        View.MainMenupanel?.SetActive(seen);
        View.Slides_presentazione?.SetActive(!seen);

        // 4. One live controller
        if (!Host.ClaimLive(this))
        {
            Node.Destroy();
            return;
        }

        // 5. Number and date formatting
        var culture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.CurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentCulture = culture;

        // 6. Phrase table
        MenuServices.AddPhrases(_localizer);
        subject_sharing = _localizer.Get("gioca_con_me");

        var options = Host.Services.TryGet<AppOptions>();
        server_path = ServerAccess.Resolve(options?.ServerUrl, _settings.TryGetString(ServerAccess.SettingsKey, out var stored) ? stored : null);
        // A panel opened at once (--panel, the return from a match) asks the server before the first frame.
        Lobby.ServerAccess.Distribute(Host, server_path);

        // The store page is a setting (empty unless set): the rate button opens it and sharing sends it.
        store_page = body = Services.ServiceSettings.Read(_settings, _log).StorePage;
    }

    protected override void OnDestroy()
    {
        View.StopMusic();
        Node?.Host.ReleaseLive(this);
    }

    // ------------------------------------------------------------------ stage (b): becomes visible

    protected override void OnEnable()
    {
        StartCoroutine(setta_lingua());
        playerID = _settings.GetString(KeyPushId, "");

        if (_settings.TryGetInt(KeyMusic, out var music))
        {
            UseMusic = music != 0;
            View.SetToggle(View.music_Toggle, UseMusic);
            ApplyMusic();
        }
        if (_settings.TryGetInt(KeyScore, out var score))
        {
            UseScore = score != 0;
            View.SetToggle(View.score_Toggle, UseScore);
            Setup.UseHScore = UseScore;
        }
        if (_settings.TryGetInt(KeyVoices, out var voices))
            View.SetToggle(View.vociVospel_Toggle, voices != 0);
        if (_settings.TryGetInt(KeyNotification, out var notif))
        {
            UseNotifications = notif != 0;
            View.SetToggle(View.notification_Toggle, UseNotifications);
        }
    }

    // ------------------------------------------------------------------ stage (c): before the first frame

    protected override void Start()
    {
        // 2. Bot handles
        array_bot = [.. BotHandles.Defaults];
        Setup.array_bot = [.. array_bot];

        // 3. High-score posting is on unless stored off
        UseScore = !_settings.TryGetInt(KeyScore, out var score) || score != 0;

        // 4. Music
        View.StartMusic();
        ApplyMusic();

        // 5.
        previous = ["null"];

        // 6. The panel the game screen asked for
        var asked = Host.Device().openscorepanel switch
        {
            1 => View.scorepanel,
            2 => View.NotificationPanel,
            3 => View.HSpanel,
            _ => null,
        };
        if (asked is not null)
        {
            asked.SetActive(true);
            View.MainMenupanel?.SetActive(false);
        }

        // 7. Server address and high-score flag for the other controllers
        Lobby.ServerAccess.Distribute(Host, server_path);
        Setup.UseHScore = UseScore;

        // 8. Deck art
        initialise_carte();
        int index = _settings.TryGetInt(KeyDeckArt, out var d) ? Selectors.Clamp(d, Selectors.DeckArtCount) : 0;
        set_carte(index);
        Host.Device().carte_index = index;

        // 9. Daily gift
        assegna_premio_iniziale();

        // 10.
        View.share_btn_android?.SetActive(true);

        // 11. Table background
        if (_settings.TryGetInt(KeyBackground, out var bg))
        {
            Host.Device().sfondo_index = Selectors.Clamp(bg, Selectors.BackgroundCount);
            set_sfondo(Host.Device().sfondo_index);
        }
        else
        {
            // Nothing stored: the selector starts at 0 without storing a choice, and the preview shows what a match
            // then draws: a wood picked at random each match.
            Host.Device().sfondo_index = 0;
            View.ShowBackground(-1, _localizer);
        }

        View.RefreshCoins(Services.Coins.Read(_settings));
    }

    protected override void Update()
    {
        var size = Host.ScreenSize;
        if (MenuLayout.IsPortrait(size.X, size.Y)) set_potrait_display();
        else set_landscape_display();
    }
}
