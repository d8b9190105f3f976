using System.Collections;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Rendering;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Storage;
using Scopa.Engine.Text;
using Scopa.Engine.Web;
using Scopa.Engine.Widgets;
using Scopa.Game.UI;

namespace Scopa.Game.Lobby;

/// <summary>One table object of the lobby as the screen design made it: its four chairs in order 1 to 4.</summary>
public sealed class TableView
{
    public required Node Node { get; init; }
    public required Button[] Chairs { get; init; }
    public required Image[] Pictures { get; init; }
    public Label? Title { get; init; }
    public Label? State { get; init; }
    public Image? Surface { get; init; }
    /// <summary>Shown on a running table: follows it as a watcher.</summary>
    public Button? Watch { get; init; }
}

/// <summary>
/// The tables lobby: the open four-player tables of the chosen room, refreshed every 4 s; the players' pictures,
/// refreshed every 2 s from the files kept under the data folder; sitting, standing, a new table; and, once the
/// local player's table is full, the deck and the start of the match on every seated device.
/// </summary>
public sealed partial class multiplayerPanel_script : Component
{
    /// <summary>The match parameters of this device.</summary>
    MatchSetup Setup => Host.Setup();


    public const string ListPath = "/getallnotifications4.php", CreatePath = "/createnotification4.php",
        SeatPath = "/seduta_al_tavolo_notifications4.php", DeckPath = "/generate_deck.php", DownloadPath = "/scarica_mazzo.php";
    public const string PictureFolder = "avatar_giocatori";
    public const int RoomCount = 10;


    public string my_playerid = "";
    public int stanza_in_uso;
    public string previous = "";
    public Label? inputFieldMultiPlayerP;
    public Dropdown? myDropdown_stanze;
    public Node? panel_tavoli_da_gioco_content;
    /// <summary>The line shown when the room has no table.</summary>
    public Node? emptyNote;
    /// <summary>The information panel: child 0 and 1 texts, child 2 a close button.</summary>
    public Node? panel_info_player;
    public Node? NamePlayerPanel;
    /// <summary>Makes a table object under the container (the screen design's template).</summary>
    public Func<Node, string, TableView>? MakeTable { get; set; }

    /// <summary>Draws the number of a new table: 1 to 1999 at random unless a test draws them.</summary>
    public Func<int>? DrawTableNumber { get; set; }

    /// <summary>The tables drawn now, by number.</summary>
    public IReadOnlyDictionary<string, TableView> Tables => _tables;
    public IReadOnlyList<TableRecord> Records => _records;

    private readonly Dictionary<string, TableView> _tables = [];
    private List<TableRecord> _records = [];
    private readonly HashSet<string> _downloading = [];
    private GameServer _server = null!;
    private ILogger _log = null!;
    private Random _random = Random.Shared;
    private AppFolders? _folders;
    private bool _starting;
    private (bool On, int? Table) _autoSit;
    private double _noticeUntil;

    protected override void Awake()
    {
        _server = GameServer.For(Host);
        _log = Host.CreateLogger("Lobby");
        _random = Host.Services.TryGet<Random>() ?? Random.Shared;
        _folders = Host.Services.TryGet<AppFolders>();
        myDropdown_stanze?.OnValueChanged.AddListener(OnMyValueChange);
    }

    protected override void OnEnable()
    {
        Setup.tavolo_scelto_passw = "";
        var settings = MenuServices.Settings(Host);
        if (settings.TryGetString(Registration.KeyName, out var name))
        {
            if (inputFieldMultiPlayerP is not null) inputFieldMultiPlayerP.Text = name;
            Setup.playername = name;
        }
        my_playerid = push_manager.getuserID(settings) ?? "";
        previous = "";
        RoomNames();
        ShowOwnRating();
        InvokeRepeating(aggiorna_tavoli, 0, 4);
        InvokeRepeating(aggiorna_avatar_giocatori, 0, 2);
    }

    /// <summary>The room selector's options in the current language.</summary>
    private void RoomNames()
    {
        if (myDropdown_stanze is not { } rooms) return;
        string format = MenuServices.Localizer(Host).Get("lobby_room");
        rooms.ClearOptions();
        rooms.AddOptions(Enumerable.Range(1, RoomCount).Select(i => string.Format(CultureInfo.InvariantCulture, format, i)));
        rooms.SetValueWithoutNotify(stanza_in_uso);
    }

    /// <summary>Sit down as soon as the lobby knows the tables: at table <paramref name="table"/> (opened when missing), or the first with a free chair.</summary>
    public void SitAtOnce(int? table, bool rated = false)
    {
        _autoSit = (true, table);
        _autoSitRated = rated;
    }

    /// <summary>True when the automatic sitting is at a rated table (one it opens is rated).</summary>
    private bool _autoSitRated;

    // ------------------------------------------------------------------ refresh

    public void aggiorna_tavoli() => StartCoroutine(aggiorna_tavoli_cour(stanza_in_uso));

    public void aggiorna_tavoli_stanza(int stanza) => StartCoroutine(aggiorna_tavoli_cour(stanza));

    public void OnMyValueChange(int value)
    {
        stanza_in_uso = Math.Clamp(value, 0, RoomCount - 1);
        previous = "";
        aggiorna_tavoli_stanza(stanza_in_uso);
    }

    private IEnumerator aggiorna_tavoli_cour(int stanza)
    {
        if (my_playerid.Length == 0) yield break;
        string answer = "";
        bool ok = false;
        yield return _server.Request(ListPath, new FormFields { { "author", my_playerid }, { "stanza", stanza }, { OnlineVariants.ListField, 1 } }, a => { answer = a; ok = true; });
        if (!ok) yield break;
        string counts = "";
        bool counted = false;
        yield return _server.Request(Online.TableWatch.CountsPath, new FormFields { { "author", my_playerid } }, a => { counts = a; counted = true; });
        if (counted && counts != _watchCountsText)
        {
            _watchCountsText = counts;
            _watchCounts = Online.TableWatch.ParseCounts(counts);
            previous = "";
        }
        Refreshed(stanza, answer);
    }

    /// <summary>A lobby answer for room <paramref name="stanza"/>: the tables drawn again when it changed.</summary>
    private void Refreshed(int stanza, string answer)
    {
        if (stanza != stanza_in_uso || _starting) return;
        if (answer != previous)
        {
            bool whole = TableRecord.TryParse(answer, out var records, variants: true);
            Draw(records);
            if (whole) previous = answer;
        }
        if (_autoSit.On) AutoSit();
    }

    /// <summary>Seconds of one held wait for the player's table, the lobby refresh's own period.</summary>
    public const int TableWaitSeconds = 4;

    private bool _watching;
    private HeldWait? _tableWait;

    // Hiding the lobby stops its routines: the wait for the table starts again when it shows the player seated.
    protected override void OnDisable()
    {
        _watching = false;
        _tableWait?.Cancel();
        _tableWait = null;
    }

    /// <summary>
    /// While the player sits at a table that waits for players, the lobby is also asked in requests the server
    /// holds until that table's chairs change: the fourth chair reaches every seated device at once, and all of
    /// them start the match together instead of at their next refresh.
    /// </summary>
    private IEnumerator WatchMyTable()
    {
        var wait = _tableWait = new HeldWait(_server, Time, ListPath, TableWaitSeconds);
        while (IsActiveAndEnabled && !_starting && Setup.tavolo_scelto_passw is { Length: > 0 } table)
        {
            int stanza = stanza_in_uso;
            // The answer this device shows is the one the wait knows.
            yield return wait.Next(() => new FormFields
            {
                { "author", my_playerid }, { "stanza", stanza }, { "tavolo", table }, { OnlineVariants.ListField, 1 },
            }, answer => Refreshed(stanza, answer), known: previous);
        }
        _watching = false;
    }

    /// <summary>Builds the table objects of the records, starts the picture fetches and notes the local player's seat.</summary>
    private void Draw(List<TableRecord> records)
    {
        foreach (var t in _tables.Values) t.Node.Destroy();
        _tables.Clear();
        _records = records;
        emptyNote?.SetActive(records.Count == 0);
        if (panel_tavoli_da_gioco_content is null || MakeTable is null) return;
        foreach (var r in records)
        {
            if (_tables.ContainsKey(r.Number)) continue;
            var view = MakeTable(panel_tavoli_da_gioco_content, r.Number);
            _tables[r.Number] = view;
            ShowTable(view, r);
            for (int c = 1; c <= 4; c++)
            {
                string o = r.Chairs[c - 1];
                if (!r.IsFree(c)) FetchPicture(o);
                if (o == my_playerid && r.Waiting)
                {
                    Setup.tavolo_scelto_passw = r.Number;
                    Setup.posizione_scelta_al_tavolo = c;
                    if (!_watching && !r.Full) { _watching = true; StartCoroutine(WatchMyTable()); }
                    if (r.First == "0" && r.Full) StartCoroutine(generate_deck(r.Number));
                }
            }
            if (r.Full && r.Waiting && r.ChairOf(my_playerid) is int mine and > 0) StartMatch(r, mine);
        }
    }

    private void ShowTable(TableView view, TableRecord r)
    {
        var phrases = MenuServices.Localizer(Host);
        if (view.Title is not null)
        {
            // A table of other rules than the standard game says which; a rated table says so.
            string title = string.Format(CultureInfo.InvariantCulture, phrases.Get("lobby_table"), r.Number);
            view.Title.Text = (r.Variant.IsStandard ? title : title + " · " + OnlineVariants.Describe(r.Variant, phrases.Get))
                + (r.Rated ? " · " + phrases.Get("rated") : "");
        }
        if (view.Surface is not null) view.Surface.Color = r.Waiting ? Theme.PanelSunken : new Color(226, 214, 190);
        int watching = _watchCounts.GetValueOrDefault(r.Number);
        if (view.State is not null)
            view.State.Text = !r.Waiting
                ? phrases.Get("lobby_playing") + (watching > 0 ? " · " + string.Format(CultureInfo.InvariantCulture, phrases.Get("lobby_watching"), watching) : "")
                : string.Format(CultureInfo.InvariantCulture, phrases.Get("lobby_waiting"), r.Taken);
        if (view.Watch is { } watch)
        {
            watch.Node.SetActive(!r.Waiting && r.ChairOf(my_playerid) == 0);
            watch.OnClick.RemoveAllListeners();
            watch.OnClick.AddListener(() => StartWatching(r.Number));
        }
        for (int c = 1; c <= 4; c++)
        {
            var chair = view.Chairs[c - 1];
            chair.Node.Name = r.Chairs[c - 1];
            bool free = r.IsFree(c);
            bool me = r.Chairs[c - 1] == my_playerid;
            // A rated table shows each seated player's rating where the others show points.
            UiKit.SetText(chair.Node.GetChild(0), free ? "" : r.Rated ? phrases.Get("rating") + " " + r.Ratings[c - 1] : phrases.Get("punti") + " " + r.Points[c - 1]);
            string shown = free ? phrases.Get("lobby_free") : RichText.Escape(r.Names[c - 1]);
            UiKit.SetText(chair.Node.GetChild(1), me ? shown + " (" + phrases.Get("lobby_you") + ")" : shown);
            if (chair.TargetGraphic is Image bg) bg.Color = me ? MyChair : free ? Theme.Panel : Theme.Secondary;
            int chairNo = c;
            chair.OnClick.RemoveAllListeners();
            chair.OnClick.AddListener(() => siede_al_tavolo(r.Number, chairNo));
            view.Pictures[c - 1].Picture = free ? GamePictures(empty: true) : GamePictures(empty: false);
        }
    }

    private string _watchCountsText = "";
    private Dictionary<string, int> _watchCounts = [];

    /// <summary>The panel that shows a watched table (set by the screen's builder).</summary>
    public Online.WatchPanel? watchPanel;

    /// <summary>Follows the running table <paramref name="number"/> as a watcher, in the watch panel.</summary>
    public void StartWatching(string number)
    {
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int table)) return;
        Host.Services.TryGet<Online.TableWatch>()?.Stop();
        watchPanel?.Follow(Online.TableWatch.Start(Host, table));
    }

    /// <summary>The local player's chair: blue, as the chair just taken.</summary>
    public static readonly Color MyChair = new(190, 210, 245);

    private static Picture GamePictures(bool empty) =>
        empty ? Assets.Art.GamePictures.EmptyChair(128) : Assets.Art.GamePictures.AnonymousUser(128);

    // ------------------------------------------------------------------ pictures

    /// <summary>The picture file of a push id under the data folder; null for an id not of the server's form.</summary>
    public string? PicturePath(string pushId) =>
        _folders is not null && push_manager.IsPushId(pushId) && !pushId.StartsWith("sedia", StringComparison.Ordinal)
            ? _folders.DataPath(PictureFolder, pushId + ".png") : null;

    private void FetchPicture(string pushId)
    {
        if (PicturePath(pushId) is not { } path) return;
        var call = Host.Services.TryGet<WebService>()?.GetBytes(_server.ProfilePictureUrl(pushId));
        if (call is null) return;
        var store = Social.PictureStore.For(Host);
        call.Task.ContinueWith(t =>
        {
            // Only a sound picture within the size limits is kept, scaled and written again; a missing one (404)
            // or anything else leaves the file as it was.
            if (!t.Result.Ok || t.Result.Value is not { } bytes) return;
            if (Social.PictureFiles.Decode(bytes, Social.PlayerPictures.MaxSide).Picture is not { } sound) return;
            store.Write(path, sound.EncodePng(), cache: true);
        }, TaskScheduler.Default);
    }

    public void aggiorna_avatar_giocatori() => StartCoroutine(aggiorna_avatar_giocatori_cour());

    /// <summary>The pictures read so far, by file, with the file's time when it was read.</summary>
    private readonly Dictionary<string, (DateTime Written, Picture Picture)> _shown = [];

    private IEnumerator aggiorna_avatar_giocatori_cour()
    {
        foreach (var (number, view) in _tables.ToArray())
            for (int c = 1; c <= 4; c++)
            {
                if (view.Node.IsDestroyed) yield break;
                string id = view.Chairs[c - 1].Node.Name;
                if (PicturePath(id) is { } path && File.Exists(path))
                {
                    // A file unchanged since it was last read is shown from memory.
                    var written = File.GetLastWriteTimeUtc(path);
                    if (_shown.TryGetValue(path, out var known) && known.Written == written)
                    {
                        view.Pictures[c - 1].Picture = known.Picture;
                        continue;
                    }
                    // Read, decoded and cut round off the main loop (round like the anonymous picture beside it): a
                    // damaged or huge file never holds a frame.
                    var store = Social.PictureStore.For(Host);
                    var read = Task.Run(async () =>
                        (await store.LoadAsync(path, Social.PlayerPictures.MaxSide, tell: false).ConfigureAwait(false)).Picture is { } p
                            ? Social.CanvasExtensions.RoundCrop(p) : null);
                    yield return new WaitUntil(() => read.IsCompleted);
                    var pic = read.Status == TaskStatus.RanToCompletion ? read.Result : null;
                    if (pic is null) continue;
                    _shown[path] = (written, pic);
                    if (!view.Node.IsDestroyed) view.Pictures[c - 1].Picture = pic;
                }
            }
    }

    // ------------------------------------------------------------------ chairs

    /// <summary>A chair was tapped.</summary>
    public void siede_al_tavolo(string table, int chair)
    {
        if (!_tables.TryGetValue(table, out var view)) return;
        string name = view.Chairs[chair - 1].Node.Name;
        if (name == my_playerid)
        {
            Setup.posizione_scelta_al_tavolo = 0;
            Setup.tavolo_scelto_passw = "";
            StartCoroutine(siede_al_tavolo_cour(table + "#" + my_playerid + "#" + chair.ToString(CultureInfo.InvariantCulture)));
            Setup.numero_di_giocatori_totali = 2;
            notifica_seduta("Wait!!");
            return;
        }
        if (name == TableRecord.EmptyChair(chair))
        {
            if (NetworkManager.Of(Host) is { } menu && !menu.controllo_monete_sufficienti()) return;
            if (view.Chairs.Any(c => c.Node.Name == my_playerid))
            {
                notifica_seduta(MenuServices.Localizer(Host).Get("gia_seduto_tavolo"));
                return;
            }
            if (Setup.tavolo_scelto_passw.Length > 0)
            {
                StartCoroutine(siede_al_tavolo_cour(Setup.tavolo_scelto_passw + "#" + name + "#" + Setup.posizione_scelta_al_tavolo.ToString(CultureInfo.InvariantCulture)));
                Setup.tavolo_scelto_passw = "";
                Setup.posizione_scelta_al_tavolo = 0;
            }
            for (int c = 0; c < 4; c++)
                if (view.Chairs[c].TargetGraphic is Image img) img.Color = c == chair - 1 ? MyChair : Theme.Secondary;
            Setup.posizione_scelta_al_tavolo = chair;
            Setup.tavolo_scelto_passw = table;
            StartCoroutine(siede_al_tavolo_cour(table + "#" + name));
            Setup.numero_di_giocatori_totali = 4;
            notifica_seduta("Wait!!");
            return;
        }
        var record = _records.FirstOrDefault(r => r.Number == table);
        ShowInfo(record?.Names[chair - 1] ?? name,
            MenuServices.Localizer(Host).Get("punti") + ": " + (record?.Points[chair - 1] ?? "0"));
        // The card of another player's chair also leads to what can be done about him (block, report).
        _infoPlayer = record is not null && !record.IsFree(chair) ? (record.Chairs[chair - 1], record.Names[chair - 1]) : null;
        if (panel_info_player?.Find("btn_player_actions") is { } actions) actions.SetActive(_infoPlayer is not null);
    }

    private (string PushId, string Name)? _infoPlayer;

    /// <summary>The information card's button: the block and report dialog of the player it shows.</summary>
    public void OpenPlayerActions()
    {
        if (_infoPlayer is not var (id, name)) return;
        panel_info_player?.SetActive(false);
        Host.Services.TryGet<Social.PlayerActions>()?.Open(id, name);
    }

    /// <summary>The seat request: "table#chair" to sit, "table#chair#position" to stand up from a position.</summary>
    public IEnumerator siede_al_tavolo_cour(string command)
    {
        var parts = command.Split('#', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) yield break;
        var fields = new FormFields { { "author", my_playerid }, { "sedia", parts[1] }, { "tavolo", parts[0] } };
        if (parts.Length > 2) fields.Add("rimuovi", parts[2]);
        bool sitting = parts.Length == 2;
        bool granted = true;
        if (sitting) _sitting++;
        yield return _server.Request(SeatPath, fields, _ => { }, problem =>
        {
            granted = false;
            if (!sitting) return;
            // The seat went to someone else (or the match began): the chair is not ours after all.
            if (Setup.tavolo_scelto_passw == parts[0]) { Setup.tavolo_scelto_passw = ""; Setup.posizione_scelta_al_tavolo = 0; }
            var phrases = MenuServices.Localizer(Host);
            notifica_seduta(problem.Kind == ServerProblemKind.Refused && problem.ServerText == "chair taken"
                ? phrases.Get("lobby_chair_taken") : problem.Message(phrases));
        });
        if (sitting) _sitting--;
        if (sitting && granted) _satAt = Time.Time;
        previous = "";
        aggiorna_tavoli();
    }

    private int _sitting;

    // A listing asked for before a sit was answered can arrive after it and show the player still standing. For a
    // while after a granted sit the automatic sitting trusts the sit, not such a listing: sitting again would stand
    // him up from his chair, and a table that was full would draw its first player again while the other devices
    // had already started the match with the first draw.
    private const double SitTrustSeconds = 10;
    private double _satAt = double.NegativeInfinity;

    /// <summary>Shows a notice in the information panel for 4 seconds.</summary>
    public void notifica_seduta(string commento)
    {
        ShowInfo(commento, "", notice: true);
        _noticeUntil = Time.Time + 4;
        StartCoroutine(HideNotice());
    }

    private IEnumerator HideNotice()
    {
        yield return new WaitForSeconds(4);
        if (Time.Time >= _noticeUntil - 1e-6) panel_info_player?.SetActive(false);
    }

    private (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max)? _firstArea;

    /// <summary>
    /// The information panel: a player's name and points under each other with the close button, or a notice
    /// (no second line) spread over the whole panel without it.
    /// </summary>
    private void ShowInfo(string first, string second, bool notice = false)
    {
        if (panel_info_player is not { ChildCount: > 2 } info) return;
        var text = info.GetChild(0);
        _firstArea ??= (text.AnchorMin, text.AnchorMax);
        (text.AnchorMin, text.AnchorMax) = notice ? (System.Numerics.Vector2.Zero, System.Numerics.Vector2.One) : _firstArea.Value;
        UiKit.SetText(text, first);
        UiKit.SetText(info.GetChild(1), second);
        info.GetChild(2).SetActive(!notice);
        if (notice && info.Find("btn_player_actions") is { } actions) actions.SetActive(false);
        info.SetActive(true);
        Host.Services.TryGet<UnattendedRun>()?.Note("lobby notice " + first);
    }

    // ------------------------------------------------------------------ new table

    /// <summary>The new-table button.</summary>
    public void crea_tavolo() => StartCoroutine(CreateTable(null, sitAfter: false));

    /// <summary>The rated-table button: a four-seat table whose match is dealt sealed and rated.</summary>
    public void crea_tavolo_classificato() => StartCoroutine(CreateTable(null, sitAfter: false, rated: true));

    /// <summary>
    /// Opens a table: the number given, or a drawn one from 1 to 1999 drawn again when the server answers that it
    /// exists. A full room is said. Then the list is asked again.
    /// </summary>
    private IEnumerator CreateTable(int? number, bool sitAfter, bool rated = false)
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            int n = number ?? DrawTableNumber?.Invoke() ?? _random.Next(1, 2000);
            string text = n.ToString(CultureInfo.InvariantCulture);
            ServerProblem? problem = null;
            var fields = new FormFields
            {
                { "author", my_playerid }, { "password_game", text }, { "date_game", MenuServices.Now(Host).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) },
            };
            // A rated table plays the standard game; any other is played by the rules the player chose for online
            // tables (no field: the standard game).
            if (rated) fields.Add("rated", 1);
            else if (OnlineVariants.FormValue(OnlineVariants.Of(Host).Chosen(MenuServices.Settings(Host), 4)) is { } rules) fields.Add("variant", rules);
            yield return _server.Request(CreatePath, fields, _ => { }, p => problem = p);
            if (problem is { Kind: ServerProblemKind.Refused, ServerText: "table exists" } && number is null) continue;
            if (problem is { Kind: ServerProblemKind.Refused, ServerText: "room full" })
                notifica_seduta(MenuServices.Localizer(Host).Get("lobby_room_full"));
            else if (problem is not null && problem.ServerText != "table exists")
                notifica_seduta(problem.Message(MenuServices.Localizer(Host)));
            break;
        }
        previous = "";
        aggiorna_tavoli();
    }

    // ------------------------------------------------------------------ sitting without a hand on the controls

    private bool _autoBusy;

    private void AutoSit()
    {
        // Not while a sit request is on its way: a second chair asked for now would stand the player up from the
        // first one the moment the server gave it, and a table already full would draw its first chair again.
        if (_autoBusy || _starting || _sitting > 0 || _records.Any(r => r.ChairOf(my_playerid) > 0)) return;
        if (Time.Time - _satAt < SitTrustSeconds) return;
        TableRecord? target = _autoSit.Table is int n
            ? _records.FirstOrDefault(r => r.Number == n.ToString(CultureInfo.InvariantCulture))
            : _records.FirstOrDefault(r => r.Waiting && !r.Full && r.Rated == _autoSitRated);
        _autoBusy = true;
        StartCoroutine(AutoSitStep(target));
    }

    private IEnumerator AutoSitStep(TableRecord? target)
    {
        if (target is null) yield return CreateTable(_autoSit.Table, sitAfter: true, rated: _autoSitRated);
        else if (target.Waiting && !target.Full)
        {
            var settings = MenuServices.Settings(Host);
            if (!Services.Coins.EnoughToPlay(settings.TryGetInt(Services.Coins.Key, out var coins) ? coins : null))
            {
                _autoSit = (false, null);
                Host.Services.TryGet<UnattendedRun>()?.Error("too few coins to sit at a table");
                _autoBusy = false;
                yield break;
            }
            int chair = Enumerable.Range(1, 4).First(target.IsFree);
            Host.Services.TryGet<UnattendedRun>()?.Note($"lobby sit table={target.Number} chair={chair}");
            siede_al_tavolo(target.Number, chair);
        }
        _autoBusy = false;
    }

    // ------------------------------------------------------------------ deck and match

    public IEnumerator generate_deck(string password)
    {
        yield return _server.Request(DeckPath, new FormFields { { "password_game", password }, { "action", 1 }, { "players", 4 } },
            deck => { if (deck.Length > 0) Setup.deck_string = deck; });
    }

    /// <summary>The local player's table is full and waiting: the match parameters, then the deck and the game screen.</summary>
    private void StartMatch(TableRecord r, int chair)
    {
        Setup.player1name = r.Names[0]; Setup.player2name = r.Names[1];
        Setup.player3name = r.Names[2]; Setup.player4name = r.Names[3];
        Setup.enemy_user_player1_id = r.Chairs[0]; Setup.enemy_user_player2_id = r.Chairs[1];
        Setup.enemy_user_player3_id = r.Chairs[2]; Setup.enemy_user_player4_id = r.Chairs[3];
        Setup.contro_computer = false;
        Setup.numero_di_giocatori_totali = 4;
        Setup.password_game = r.Number;
        Setup.max_time = NetworkManager.Of(Host)?.max_time ?? 15;
        Setup.di_mano_a_caso = r.FirstChair ?? 0;
        Setup.posizione_al_tavolo = chair;
        OnlineVariants.Of(Host).Match = r.Variant;
        if (chair != 1) Setup.giocatore_attivo = TableRecord.ActiveSeatFor(chair);
        if (r.First != "0" && _downloading.Add(r.Number)) StartCoroutine(scarica_mazzo(r.Number, chair, r.First));
    }

    public IEnumerator scarica_mazzo(string password_game, int chair = 0, string first = "")
    {
        yield return new WaitForSeconds(4);
        string? deck = null;
        if (_records.FirstOrDefault(t => t.Number == password_game) is { Rated: true })
        {
            // A rated table's deck stays on the server: the match starts from this device's own view of it.
            bool ready = false;
            yield return Online.RatedPlay.For(Host).Prepare(Host, password_game, 4, r => ready = r);
            if (ready) deck = Online.RatedPlay.SealedDeck;
        }
        else yield return _server.Request(DownloadPath, new FormFields { { "password_game", password_game }, { "numero_giocatori", 4 } }, d => deck = d);
        _downloading.Remove(password_game);
        if (string.IsNullOrEmpty(deck) || _starting)
        {
            // No deck yet: the next refresh looks again even when its answer is the same.
            previous = "";
            yield break;
        }
        // The table must still be the one the parameters were written from: a player who stood up meanwhile takes
        // the first-chair draw back, and this device would start a match the others do not play.
        string? now = null;
        yield return _server.Request(ListPath, new FormFields { { "author", my_playerid }, { "stanza", stanza_in_uso }, { OnlineVariants.ListField, 1 } }, a => now = a);
        TableRecord.TryParse(now ?? "", out var check, variants: true);
        // Only a table seen to have changed stops the start; an answer that did not come proves nothing.
        bool changed = check.FirstOrDefault(t => t.Number == password_game) is { } still
            && (!still.Full || still.ChairOf(my_playerid) != chair || still.First != first);
        if (changed || _starting)
        {
            previous = "";
            yield break;
        }
        _starting = true;
        Setup.deck_string = deck;
        Setup.doubleplayer = false;
        Host.Services.TryGet<UnattendedRun>()?.Note($"match table={password_game} chair={chair} first={first} deck={deck}");
        Host.Scenes.Load(ScopaApp.GameScene);
    }

    // ------------------------------------------------------------------ leaving

    /// <summary>
    /// The app is ending while the player sits in the lobby (a desktop has no pause to stand him up at): one
    /// stand-up request, waited for at most <paramref name="wait"/>, so the chair does not stay taken by nobody.
    /// A player whose match has started keeps his chair: the game screen decides about it.
    /// </summary>
    public static void StandUpBeforeExit(Scopa.Engine.Hosting.EngineHost host, TimeSpan wait)
    {
        var setup = host.Setup();
        if (setup.tavolo_scelto_passw.Length == 0 || setup.posizione_scelta_al_tavolo == 0 || host.Scenes.Current != ScopaApp.MenuScene) return;
        if (push_manager.getuserID(MenuServices.Settings(host)) is not { } me) return;
        var call = GameServer.For(host).Post(SeatPath, new FormFields
        {
            { "author", me }, { "tavolo", setup.tavolo_scelto_passw }, { "rimuovi", setup.posizione_scelta_al_tavolo },
        });
        call.Task.Wait(wait);
        setup.tavolo_scelto_passw = "";
        setup.posizione_scelta_al_tavolo = 0;
    }

    /// <summary>The lobby's buttons stand the player up first when he sits: "BackButton", "Singleplayer_btn", "Doubleplayer_btn", "Continue_button".</summary>
    public void alza_dal_tavolo_se_seduto(string name_btn)
    {
        var menu = NetworkManager.Of(Host);
        if (name_btn is "Singleplayer_btn" or "Doubleplayer_btn" && menu is not null && !menu.controllo_monete_sufficienti()) return;
        Action then = name_btn switch
        {
            "BackButton" => () => { Node.SetActive(false); UiKit.Show(NamePlayerPanel); },
            "Singleplayer_btn" => () => { Node.SetActive(false); menu?.singlePlayer(""); },
            "Doubleplayer_btn" => () => { Node.SetActive(false); menu?.doublePlayer(""); },
            _ => () => Node.SetActive(false),
        };
        if (Setup.tavolo_scelto_passw.Length == 0) then();
        else StartCoroutine(alza_dal_tavolo_se_seduto_cour(then));
    }

    private IEnumerator alza_dal_tavolo_se_seduto_cour(Action then)
    {
        bool ok = false;
        yield return _server.Request(SeatPath, new FormFields
        {
            { "author", my_playerid }, { "tavolo", Setup.tavolo_scelto_passw }, { "rimuovi", Setup.posizione_scelta_al_tavolo },
        }, _ => ok = true);
        if (!ok) yield break;
        Setup.tavolo_scelto_passw = "";
        Setup.posizione_scelta_al_tavolo = 0;
        then();
    }
}
