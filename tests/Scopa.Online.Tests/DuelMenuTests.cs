/*
 * Tests challenges, high scores and results by clicking through the real menu while a real server
 * answers. Most tests call Menu first, which starts the shared server and registers a player with
 * screens, then add opponents through Player, which have an engine host and an account but no
 * menu. Such hosts stand still unless the test steps them, mostly through Until, which moves one
 * host's clock while the server works in real time. The tests that play a whole match between two
 * devices start a server with a device room instead, whose own thread steps both apps, and reach
 * into them through Do, Read and Until.
 */
using System.Collections;
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Engine.Web;
using Scopa.Game;
using Scopa.Game.Lobby;

namespace Scopa.Online.Tests;

/// <summary>
/// The menu's challenge, high-score and results panels of one app run in this process (on its virtual clock)
/// against a real server, the other side a real app process or the server's own answers.
/// </summary>
[Collection(InProcessMenu.Name)]
public sealed class DuelMenuTests : IAsyncDisposable
{
    /// <summary>
    /// Real time, not the host's virtual time: Until measures it with a stopwatch.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(240);
    /// <summary>
    /// Holds one data folder per player name, so two players of one test need different names.
    /// </summary>
    private readonly string _dir = TempFolders.Make("menu");
    /// <summary>
    /// Null until the first call of Menu. Player reads its address and therefore has to come after
    /// Menu.
    /// </summary>
    private OnlineServer _server = null!;

    public DuelMenuTests()
    {
    }

    public async ValueTask DisposeAsync()
    {
        // Tests that run on a device room start their own server and leave this one null.
        if (_server is not null) await _server.DisposeAsync();
        TempFolders.Remove(_dir);
    }

    private async Task<HeadlessHost> Menu(string name, Action<SettingsStore>? settings = null)
    {
        // The first call starts the server and later calls share it, so all the players of a test
        // meet on the same one.
        _server ??= await OnlineServer.StartAsync();
        var host = new HeadlessHost(1280, 720, loggerFactory: NullLoggerFactory.Instance);
        ScopaApp.Start(host, new AppOptions { DataDir = Path.Combine(_dir, name), ServerUrl = _server.Url });
        host.AdvanceFrames(3);
        NetworkManager.Of(host)!.finita_presentazione();
        Run(host, RegisterAs(host, name));
        // The stored name is the sign that the server has accepted the registration; Player and
        // RoomMenu wait for the same one.
        Until(host, () => host.Services.Get<SettingsStore>().GetString("PlayerName") == name, "registration");
        // Runs after registration, with the menu already started: settings that the menu reads
        // just at its start need the scene loaded again.
        settings?.Invoke(host.Services.Get<SettingsStore>());
        return host;
    }

    /// <summary>The app's own registration: a push id, then the name with nothing else chosen.</summary>
    internal static IEnumerator RegisterAs(EngineHost host, string name)
    {
        var settings = host.Services.Get<SettingsStore>();
        var server = GameServer.For(host);
        // The callback fills this while the first request runs. The second request is built only
        // when the iterator resumes, so it gets the real id and not this starting value.
        string id = "";
        yield return push_manager.get_create_userID(settings, server, x => id = x);
        yield return Registration.PostUser(server, settings, id, name, RegistrationLists.NoChoice, RegistrationLists.NoChoice, RegistrationLists.Italy, _ => { });
    }

    /// <summary>Runs a timed routine on the host's menu.</summary>
    private static void Run(HeadlessHost host, IEnumerator routine) => NetworkManager.Of(host)!.StartCoroutine(routine);

    /// <summary>
    /// Advances the virtual clock in steps of 0.1 s until the condition holds (the server answers in real time),
    /// each step lasting at least <paramref name="stepMs"/> of real time: 13 ms keeps the clock under eight times
    /// real time, the pace at which a match against another app's clock stays fair.
    /// </summary>
    private static void Until(HeadlessHost host, Func<bool> done, string what, int stepMs = 2)
    {
        // Counts real time, since the limit is there for a server that never answers. The
        // condition is looked at before the first step, so one that already holds moves the clock
        // not at all.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Patience) throw new TimeoutException("waited in vain for " + what);
            long before = clock.ElapsedMilliseconds;
            host.Advance(0.1);
            // Sleeps for what is left of the step's real time, and at least 1 ms so that the
            // server gets a turn. With stepMs 13, a step that took 5 ms sleeps 8 more, and 100 ms
            // of virtual time per 13 ms is about 7.7 times real time; a step that took 20 ms
            // sleeps 1.
            Thread.Sleep((int)Math.Max(1, stepMs - (clock.ElapsedMilliseconds - before)));
        }
    }

    /// <summary>
    /// Panels are inactive until opened, so the search has to include inactive nodes.
    /// </summary>
    private static Node Panel(HeadlessHost host, string name) => host.Find(name, includeInactive: true)!;

    [Fact]
    public async Task A_declined_challenge_leaves_both_lists_clean()
    {
        // Bea comes first: this starts the server, and the name Ann's process invites has to exist
        // by then.
        var bea = await Menu("Bea");
        await using var ann = new AppClient(_server.Url, "Ann", ["--play", "invite:Bea", "--autoplay"]).Start();
        await ann.WaitForLine("invited Bea", Patience);

        bea.Click("btn_sfide");
        Until(bea, () => Panel(bea, "NotificationPanel").ActiveSelf, "the challenges panel");
        var received = Panel(bea, "NotificationPanel").GetComponentInChildren<content_notification_script>()!;
        // The list is filled from the server's answer, so the row appears some time after the
        // panel does.
        Until(bea, () => received.contentPanel!.GetComponentsInChildren<Image_notification_item_script>().Count == 1, "the challenge in the list");
        var item = received.contentPanel!.GetComponentInChildren<Image_notification_item_script>()!;
        Assert.Equal("Ann", item.enemyname);
        Assert.True(item.accept_button!.Interactable);

        bea.Click(item.Node.FindDescendant("decline_button")!.Path);
        // Two frames are all the row gets to disappear; what the server makes of the refusal is
        // checked separately below.
        bea.AdvanceFrames(2);
        Assert.Empty(received.contentPanel.GetComponentsInChildren<Image_notification_item_script>());

        // The server forgets it for both: the next answers of both lists are empty, and the list stays empty.
        var gs = GameServer.For(bea);
        string? beaList = null, annList = null;
        // Ann lives in another process, so her id and key are taken from there to ask the server
        // in her name.
        var (annId, annKey) = DuelTests.IdentityOf(ann);
        Until(bea, () =>
        {
            // Each round of Until sends a new request and blocks on its answer. Invitation 0 asks
            // for the challenges received and 1 for those sent, as in Ann's request below.
            var call = gs.Post("/getallnotification.php", new FormFields { { "userid", bea.Services.Get<SettingsStore>().GetString("playerid_salvato") }, { "invitation", 0 } });
            call.Task.Wait();
            beaList = call.Value;
            return beaList == "";
        }, "the received list to empty");
        using (var http = new HttpClient())
        {
            // The plain client has none of the game's server access behind it, so Ann's key has to
            // be put on the request by hand.
            http.DefaultRequestHeaders.Add("X-Scopa-Key", annKey);
            var answer = await http.PostAsync(_server.Url + "/getallnotification.php",
                new FormUrlEncodedContent([KeyValuePair.Create("userid", annId), KeyValuePair.Create("invitation", "1")]));
            annList = await answer.Content.ReadAsStringAsync();
        }
        Assert.Equal("", annList);
        // The list gets seven more virtual seconds, in which a challenge that came back would show
        // as a row.
        bea.Advance(7);
        Assert.Empty(received.contentPanel.GetComponentsInChildren<Image_notification_item_script>());
        Assert.Equal(ScopaApp.MenuScene, bea.Scenes.Current);
    }

    /// <summary>Plays one match against the computer from the menu's button, to its results panel.</summary>
    private static GameManager PlayComputerMatch(HeadlessHost host)
    {
        // Set before the click, since the match it starts must find the south seat already playing
        // by itself.
        host.Setup().AutoplaySud = true;
        host.Click("btn_2_giocatori");
        host.AdvanceFrames(2);
        Assert.Equal(ScopaApp.GameScene, host.Scenes.Current);
        var game = host.Root.GetComponentInChildren<GameManager>()!;
        // Result is null until the match is over. The game screen is still up when this returns,
        // so the caller can look at which panel is to follow.
        Until(host, () => game.Result is not null, "the end of the match");
        return game;
    }

    [Fact]
    public async Task A_posted_record_opens_the_high_scores_with_the_player_ranked_among_the_others()
    {
        // The 500 wins stored beforehand lift Hal's score to at least 500, which puts him between
        // the 900 and the 20 posted below whatever one match adds to it.
        var hal = await Menu("Hal", s => s.SetInt("partite_vinte", 500));
        // Two other players posted before: one above Hal's score and one below.
        foreach (var (name, points) in new[] { ("Ivo", 900), ("Lea", 20) })
        {
            var other = Player(name);
            var post = GameServer.For(other).Post("/addscore.php?", new FormFields { { "name", name }, { "date", "24/12/2026 20:00:00" }, { "score", points } });
            // Awaited one by one, so both scores are on the server before Hal's match begins.
            Assert.Equal("record", (await post.Task).Value);
        }

        var game = PlayComputerMatch(hal);
        // The value 3 leads from the exit button to the high scores; the match whose score is not
        // posted ends with 1 and leads to the results panel.
        Until(hal, () => game.ScorePanelAfterMatch == 3, "the record");
        hal.Click("esci_button");
        hal.AdvanceFrames(3);

        Assert.Equal(ScopaApp.MenuScene, hal.Scenes.Current);
        var hs = Panel(hal, "HSpanel");
        Assert.True(hs.ActiveSelf);
        var list = hs.GetComponent<content_hs_script>()!;
        // The panel opens before its rows have come from the server.
        Until(hal, () => list.Rows == 3, "the high scores");
        var rows = list.contentPanel!.GetComponentsInChildren<Image_HS_script>();
        Assert.Equal(["Ivo", "Hal", "Lea"], rows.Select(r => r.mynameLabel!.Text));
        Assert.Equal([1, 2, 3], rows.Select(r => r._index));
        Assert.True(int.Parse(rows[1].scoreText!.Text) >= 500);
        // RegisterAs registers everybody without choosing an age, which the list shows as a dash.
        Assert.Equal("-", rows[1].age_l!.Text);
        // Hal's own row is marked; the headings name every column.
        Assert.Equal([false, true, false], rows.Select(r => r.IsOwn));
        Assert.Equal("Name", HeadlessHost.ReadLabel(hs.FindDescendant("Headings")!.Find("hs_name")!));
        Assert.False(hs.FindDescendant("Unreachable")!.ActiveSelf);
        Assert.False(hs.FindDescendant("Empty")!.ActiveSelf);
    }

    [Fact]
    public async Task With_post_my_scores_off_nothing_is_posted_and_the_results_panel_opens()
    {
        var max = await Menu("Max", s => { s.SetInt("partite_vinte", 500); s.SetInt(NetworkManager.KeyScore, 0); });
        // The stored switch reaches the menu the next time it starts, as after a restart.
        max.Scenes.Load(ScopaApp.MenuScene);
        max.AdvanceFrames(3);

        var game = PlayComputerMatch(max);
        // Leaves time for a post to go out, if one were made, before the panel's number and the
        // server's list are checked.
        max.Advance(3);
        Assert.Equal(1, game.ScorePanelAfterMatch);
        max.Click("esci_button");
        max.AdvanceFrames(3);
        Assert.True(Panel(max, "scorepanel").ActiveSelf);

        var answer = await GameServer.For(max).Post("/displayscore.php", new FormFields { { "app_version", 12 } }).Task;
        // Checked first, because a failed request would not contain the name either and the next
        // check would pass for the wrong reason.
        Assert.True(answer.Ok);
        Assert.DoesNotContain("Max", answer.Value);
    }

    /// <summary>A second player in this process (no screens): registered, able to post as himself.</summary>
    private HeadlessHost Player(string name)
    {
        // Needs the server that Menu starts. The host gets the services and the server's address
        // but not the app itself, so there is no NetworkManager to run routines on and a bare
        // component takes that part. Once registered, its clock moves only when a test steps it.
        var other = new HeadlessHost(640, 360, loggerFactory: NullLoggerFactory.Instance);
        Scopa.Engine.Storage.AppServices.EnsureInstalled(other, Path.Combine(_dir, name));
        ServerAccess.Distribute(other, _server.Url);
        var driver = new Node("driver", other.Root).AddComponent<Driver>();
        other.AdvanceFrames(1);
        driver.StartCoroutine(RegisterAs(other, name));
        Until(other, () => other.Services.Get<SettingsStore>().GetString("PlayerName") == name, name);
        return other;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-1, true)]
    public async Task A_challenge_that_arrives_while_the_menu_is_open_shows_its_notice_unless_notifications_are_off(int switchValue, bool shown)
    {
        // -1: the player never answered the notifications question.
        var ann = await Menu("Ann", s => { if (switchValue >= 0) s.SetInt(NetworkManager.KeyNotification, switchValue); });
        string annId = ann.Services.Get<SettingsStore>().GetString("playerid_salvato");
        var bea = Player("Bea");
        string beaId = bea.Services.Get<SettingsStore>().GetString("playerid_salvato");
        var invite = new Node("invite", bea.Root).AddComponent<Driver>();
        bea.AdvanceFrames(1);
        string? key = null;
        // The seed fixes the key's first draw and so keeps the run repeatable. The callback hands
        // over the key once the invitation stands.
        invite.StartCoroutine(ChallengeActions.Invite(bea, annId, new Random(5), k => key = k));
        Until(bea, () => key is not null, "the invitation");
        // The notice is a request of its own beside the invitation; it is awaited here so that it
        // has reached the server before Ann's polls are counted.
        var notice = await ChallengeActions.NotifyInvited(bea, annId, key!, 1).Task;
        Assert.Equal("1", notice.Value);

        var toast = ann.Root.GetComponentInChildren<ChallengeToast>(true)!;
        var inbox = Scopa.Game.Services.PushInbox.For(ann);
        int polls = inbox.Polls;
        // Two polls, not one: a poll already on its way when the count was read may have been
        // answered before the notice came. The second one began after it, so a card still hidden
        // then really means that notices are off.
        Until(ann, () => inbox.Polls >= polls + 2, "two polls of the inbox");
        Assert.Equal(shown, toast.card!.ActiveSelf);
        if (!shown) return;
        Assert.Equal("Bea challenges you!", toast.text!.Text);

        // Accepting from the notice starts the match with Ann to lead, against Bea.
        ann.Click(toast.accept!.Node.Path);
        Until(ann, () => ann.Scenes.Current == ScopaApp.GameScene, "the game screen");
        // Position 2 at the table is the invited player's, the one who leads; the inviter gets 1.
        Assert.Equal((key, "Bea", beaId, 2), (ann.Setup().password_game, ann.Setup().enemyname, ann.Setup().enemy_user_id, ann.Setup().posizione_al_tavolo));
        Assert.False(ann.Setup().contro_computer);
    }

    [Fact]
    public async Task An_invitation_key_another_pair_holds_is_drawn_again()
    {
        var ann = await Menu("Ann");
        var (ivo, lea, bea) = (Player("Ivo"), Player("Lea"), Player("Bea"));
        string Id(HeadlessHost h) => h.Services.Get<SettingsStore>().GetString("playerid_salvato");
        // Ivo and Lea hold the key that Ann's first draw gives.
        int taken = new Random(11).Next(1, 10000);
        string? ivoKey = null;
        var ivoDriver = new Node("invite", ivo.Root).AddComponent<Driver>();
        ivo.AdvanceFrames(1);
        ivoDriver.StartCoroutine(ChallengeActions.Invite(ivo, Id(lea), new Random(11), k => ivoKey = k));
        Until(ivo, () => ivoKey is not null, "Ivo's invitation");
        Assert.Equal(taken.ToString(), ivoKey);

        string? annKey = null;
        // Ann's generator starts from the same seed, so her first draw is the key Ivo and Lea
        // hold, and only a further draw can give her one of her own.
        Run(ann, ChallengeActions.Invite(ann, Id(bea), new Random(11), k => annKey = k));
        Until(ann, () => annKey is not null, "Ann's invitation");
        Assert.NotEqual(ivoKey, annKey);

        // Each invitation is with its own pair: Bea sees Ann's, Lea still sees Ivo's.
        async Task<string> Received(HeadlessHost h) =>
            (await GameServer.For(h).Post("/getallnotification.php", new FormFields { { "userid", Id(h) }, { "invitation", 0 } }).Task).Value ?? "";
        // An entry reads name, key, 0. Comparing the whole answer also proves that no second
        // invitation is in it.
        Assert.Equal($"Ann,{annKey},0", await Received(bea));
        Assert.Equal($"Ivo,{ivoKey},0", await Received(lea));
    }

    [Fact]
    public async Task A_found_player_is_saved_by_a_long_press_and_challenged_through_the_confirmation()
    {
        var ann = await Menu("Ann");
        var bea = Player("Beatrice");
        // Bruno is there to be filtered out: with him the full list shows two players besides Ann,
        // and the search for "Beatri" leaves one.
        Player("Bruno");
        string beaId = bea.Services.Get<SettingsStore>().GetString("playerid_salvato");

        ann.Click("btn_amici");
        var favourites = Panel(ann, "lista_amici_panel");
        Until(ann, () => favourites.ActiveSelf, "the favourites");
        ann.Advance(0.5);
        ann.Click(favourites.FindDescendant("btn_cerca")!);
        var search = Panel(ann, "FindFriendPanel").GetComponent<Scopa.Game.Social.content_findfriends_script>()!;
        Until(ann, () => search.Shown == 2, "the list of all players");

        // Typing: nothing is asked at 3 or 5 letters, the 4th and 6th ask again.
        var field = search.inputfield_search_friend!;
        string[] typed = ["Bea", "Beat", "Beatr", "Beatri"];
        // The four texts, of 3, 4, 5 and 6 letters, follow each other without a frame between
        // them, so the search has to settle on the last.
        foreach (string t in typed) field.Text = t;
        Until(ann, () => search.Shown == 1, "the search");
        var item = search.contentPanel!.GetComponentInChildren<Scopa.Game.Social.Image_friend_item_script>()!;
        Assert.Equal("Beatrice", item._user!.Text);

        // A long press opens the save menu; saving keeps her among the favourites.
        ann.RunLayout();
        ann.PointerDown(item.Node.ScreenCenter);
        // The press is held by letting virtual time pass between pointer down and up; a plain
        // click would choose the player instead.
        ann.Advance(1.7);
        ann.PointerUp(item.Node.ScreenCenter);
        Assert.True(item.Node.Find("local_menu")!.ActiveSelf);
        ann.Click(item.Node.FindDescendant("save_friend")!);
        // A favourite is stored as name, id and two further marks, so the id has to match the one
        // the server gave Beatrice.
        Assert.Equal($"Beatrice#{beaId}##", ann.Services.Get<SettingsStore>().GetString(Scopa.Game.Social.FriendRecords.FavouritesKey));
        // Nothing is clicked here: the save menu has to close by itself within this time.
        ann.Advance(2.5);
        Assert.False(item.Node.Find("local_menu")!.ActiveSelf);

        // A tap chooses her; the confirmation sends the challenge and shows the sent list.
        ann.Click(item.Node);
        var confirm = Panel(ann, "confirmplay_panel");
        Assert.True(confirm.ActiveSelf);
        Assert.Equal(("Beatrice", "-", "Italy"), (confirm.GetComponent<ConfirmPlayPanel>()!.nameText!.Text,
            confirm.GetComponent<ConfirmPlayPanel>()!.ageText!.Text, confirm.GetComponent<ConfirmPlayPanel>()!.countryText!.Text));
        ann.Click("continue_button");
        var sent = Panel(ann, "NotificationPanel").GetComponentInChildren<content_notification_multip_script>(true)!;
        Until(ann, () => sent.IsActiveAndEnabled && sent.contentPanel!.GetComponentsInChildren<Image_notification_item_multip_script>().Count == 1, "the sent list");
        Assert.False(Panel(ann, "FindFriendPanel").ActiveSelf);
        Assert.False(confirm.ActiveSelf);
        // The key shown in Ann's sent list must be the one that Bea is offered, which ties the
        // screen to what the server holds.
        string key = sent.contentPanel!.GetComponentInChildren<Image_notification_item_multip_script>()!._password;
        var received = await GameServer.For(bea).Post("/getallnotification.php", new FormFields { { "userid", beaId }, { "invitation", 0 } }).Task;
        Assert.Equal($"Ann,{key},0", received.Value);
    }

    [Fact]
    public async Task The_challenge_goes_out_with_the_deal_and_the_house_rules_its_two_rows_show()
    {
        var ann = await Menu("Ann");
        var bea = Player("Bea");
        string beaId = bea.Services.Get<SettingsStore>().GetString("playerid_salvato");
        // Scopone stored from the lobby: a two-player challenge plays its house rules on the standard deal.
        OnlineVariants.SetChosen(ann.Services.Get<SettingsStore>(), Scopa.Cards.Variants.Variant.Parse("scopone,napola"));
        // Choose names the opponent and has to come before the panel appears, which then shows
        // that choice.
        ConfirmPlayPanel.Choose(ann, beaId, "Bea", "0", "-", "-", fourPlayers: false);
        Panel(ann, "confirmplay_panel").GetComponent<ConfirmPlayPanel>()!.Panel_appear();
        ann.AdvanceFrames(1);
        // The extra field asks the server to add each challenge's rules as a fourth value;
        // requests without it, as in the other tests, get three.
        async Task<string> Received() => (await GameServer.For(bea).Post("/getallnotification.php",
            new FormFields { { "userid", beaId }, { "invitation", 0 }, { OnlineVariants.ListField, 1 } }).Task).Value ?? "";

        var sent = Panel(ann, "NotificationPanel").GetComponentInChildren<content_notification_multip_script>(true)!;
        // The count is that of the whole sent list, not of new rows: the first challenge still
        // stands when the second goes out, hence 1 and then 2.
        void SendAndWait(int count)
        {
            ann.Click("continue_button");
            Until(ann, () => sent.IsActiveAndEnabled && sent.contentPanel!.GetComponentsInChildren<Image_notification_item_multip_script>().Count == count, "the sent list");
        }
        SendAndWait(1);
        // Scopone does not fit two players, so the deal falls back to standard while the stored
        // house rule napola stays.
        Assert.EndsWith(",0,standard+napola", await Received());

        // Tre carte, then from napola on to re bello and napola.
        ConfirmPlayPanel.Choose(ann, beaId, "Bea", "0", "-", "-", fourPlayers: false);
        Panel(ann, "confirmplay_panel").GetComponent<ConfirmPlayPanel>()!.Panel_appear();
        ann.AdvanceFrames(1);
        // One step right in each row: the deal moves from standard to tre-carte, the extras from
        // napola to re-bello+napola.
        ann.Click(Panel(ann, "online_rules_deal").Find("select_right")!);
        ann.Click(Panel(ann, "online_rules_extras").Find("select_right")!);
        SendAndWait(2);
        // Looks for the rules anywhere in the answer, since it may list the first challenge as
        // well and the order is not what is tested.
        Assert.Contains(",0,tre-carte+re-bello+napola", await Received());
    }

    [Fact]
    public async Task Inviting_a_computer_handle_sends_nothing_and_the_sent_list_plays_it_two_seconds_later()
    {
        var ann = await Menu("Ann");
        // One of the names the app gives its computer players; no account on the server is
        // registered for it here.
        string handle = ScopaApp.DefaultBotHandles[3];
        ConfirmPlayPanel.Choose(ann, handle, handle, "0", "-", "-", fourPlayers: false);
        var confirm = Panel(ann, "confirmplay_panel").GetComponent<ConfirmPlayPanel>()!;
        confirm.Panel_appear();
        ann.Click("continue_button");
        ann.AdvanceFrames(2);

        var sent = Panel(ann, "NotificationPanel").GetComponentInChildren<content_notification_multip_script>(true)!;
        Assert.True(sent.IsActiveAndEnabled);
        var item = Assert.Single(sent.contentPanel!.GetComponentsInChildren<Image_notification_item_multip_script>());
        Assert.Equal(handle, item._user_from!.Text);
        ann.Advance(1.5);
        Assert.Equal(ScopaApp.MenuScene, ann.Scenes.Current);
        // The two checks enclose the two-second delay: after 1.5 s the menu is still there, after
        // 2.1 s the match has begun.
        ann.Advance(0.6);
        Assert.Equal(ScopaApp.GameScene, ann.Scenes.Current);
        Assert.Equal((handle, true), (ann.Setup().enemyname, ann.Setup().contro_computer));
        // Nothing went to the server for it.
        var list = await GameServer.For(ann).Post("/getallnotification.php", new FormFields
            { { "userid", ann.Services.Get<SettingsStore>().GetString("playerid_salvato") }, { "invitation", 1 } }).Task;
        Assert.Equal("", list.Value);
    }

    /// <summary>The app's menu as a device of the server's room, registered as <paramref name="name"/>.</summary>
    private Task<InProcessApp> RoomMenu(OnlineServer server, string name) => RoomMenu(server, Path.Combine(_dir, name), name);

    /// <summary>The app's menu as a device of the server's room, on <paramref name="dataDir"/>, registered as <paramref name="name"/>.</summary>
    internal static async Task<InProcessApp> RoomMenu(OnlineServer server, string dataDir, string name)
    {
        // Works only with a server started with devicesInProcess, as Room is null otherwise. From
        // Start on the room's thread steps the host, so the test goes through Do and Until instead
        // of touching it directly.
        var app = InProcessApp.Screens(server, dataDir).Start();
        await server.Room!.Wait(3 * DeviceRoom.FrameSeconds);
        app.Do(h =>
        {
            NetworkManager.Of(h)!.finita_presentazione();
            Run(h, RegisterAs(h, name));
        });
        await app.Until(h => h.Services.Get<SettingsStore>().GetString("PlayerName") == name, "registration", Patience);
        return app;
    }

    [Fact]
    public async Task An_online_match_played_here_shows_in_the_online_results_with_the_totals_of_both_sides()
    {
        // Both devices in this process on the server's clock: Ann's menu, and Bea waiting for a challenge.
        await using var server = await OnlineServer.StartAsync(devicesInProcess: true);
        await using var annApp = await RoomMenu(server, "Ann");
        await using var bea = new InProcessApp(server, "Bea", ["--play", "accept", "--autoplay"]).Start();
        // Bea has to be registered before Ann can look her up by name.
        await bea.WaitForLine("registered name=Bea", Patience);
        annApp.Do(ann =>
        {
            ann.Setup().AutoplaySud = true;
            ann.Click("btn_sfide");
        });
        await annApp.Until(ann => Panel(ann, "NotificationPanel").ActiveSelf, "the challenges panel", Patience);
        var web = annApp.Read(GameServer.For);
        // The challenge is addressed by id, which only the server knows here. Single makes the
        // test fail at once if the name finds nobody or more than one player.
        var bId = Scopa.Game.Social.FriendRecords.Players(
            (await web.Get("/getusers_2020.php?", new FormFields { { "name", "Bea" } }).Task).Value, "").Single().PushId;
        annApp.Do(ann =>
        {
            ConfirmPlayPanel.Choose(ann, bId, "Bea", "0", "-", "-", fourPlayers: false);
            Panel(ann, "confirmplay_panel").GetComponent<ConfirmPlayPanel>()!.Panel_appear();
            ann.Click("continue_button");
        });
        await annApp.Until(ann => ann.Scenes.Current == ScopaApp.GameScene, "the match", Patience);
        var game = annApp.Read(ann => ann.Root.GetComponentInChildren<GameManager>()!);
        await annApp.Until(_ => game.Result is not null, "the end of the match", Patience);
        var (me, other) = (game.Result!.SudTotal, game.Result.OtherTotal);
        // Each side reports its own points first, so Bea's line mirrors Ann's result: if Ann has
        // 11 and Bea 7, Bea writes "result me=7 other=11".
        Assert.Equal($"result me={other} other={me}", await bea.WaitForLine("result ", Patience));

        annApp.Do(ann => ann.Click("esci_button"));
        await server.Room!.Wait(3 * DeviceRoom.FrameSeconds);
        var script = annApp.Read(ann =>
        {
            var results = Panel(ann, "Panel_score_multi");
            // The panel is switched on directly instead of through a button; its row is then
            // awaited.
            results.SetActive(true);
            return results.GetComponent<Content_score_multip_script>()!;
        });
        await annApp.Until(_ => script.contentPanel!.GetComponentsInChildren<Image_score_script>().Count == 1, "the online result", Patience);
        annApp.Do(ann =>
        {
            var row = script.contentPanel!.GetComponentInChildren<Image_score_script>()!;
            Assert.Equal(("Ann", "Bea", me.ToString(), other.ToString()),
                (HeadlessHost.ReadLabel(row._myname!), HeadlessHost.ReadLabel(row._enemyname!), HeadlessHost.ReadLabel(row.myPointsText!), HeadlessHost.ReadLabel(row.enemyPointsText!)));
            // The match is also kept in Ann's settings, and exactly once.
            Assert.Single(DuelRecords.StoredResults(ann.Services.Get<SettingsStore>().GetString(Content_score_multip_script.Key)));
        });
    }

    [Fact]
    public async Task Accepting_a_challenge_withdraws_the_players_own_invitations_and_starts_with_him_to_lead()
    {
        var ann = await Menu("Ann");
        var (bea, cid) = (Player("Bea"), Player("Cid"));
        string Id(HeadlessHost h) => h.Services.Get<SettingsStore>().GetString("playerid_salvato");
        // Ann's own invitation to Cid waits in her sent list.
        string? mine = null;
        // This invitation has to stand before Ann accepts Bea's, or there would be nothing to
        // withdraw.
        Run(ann, ChallengeActions.Invite(ann, Id(cid), new Random(3), k => mine = k));
        Until(ann, () => mine is not null, "Ann's invitation");
        // Bea challenges Ann.
        var driver = new Node("invite", bea.Root).AddComponent<Driver>();
        bea.AdvanceFrames(1);
        string? beas = null;
        driver.StartCoroutine(ChallengeActions.Invite(bea, Id(ann), new Random(4), k => beas = k));
        Until(bea, () => beas is not null, "Bea's invitation");

        ann.Click("btn_sfide");
        var panel = Panel(ann, "NotificationPanel");
        Until(ann, () => panel.ActiveSelf, "the challenges panel");
        var sent = panel.GetComponentInChildren<content_notification_multip_script>()!;
        var received = panel.GetComponentInChildren<content_notification_script>()!;
        // Both lists are awaited, so that Ann's own invitation is known to her menu when she
        // accepts the other.
        Until(ann, () => sent.contentPanel!.GetComponentsInChildren<Image_notification_item_multip_script>().Count == 1
            && received.contentPanel!.GetComponentsInChildren<Image_notification_item_script>().Count == 1, "both lists");

        ann.Click(received.contentPanel!.GetComponentInChildren<Image_notification_item_script>()!.Node.FindDescendant("accept_button")!);
        Until(ann, () => ann.Scenes.Current == ScopaApp.GameScene, "the match");

        // Chair 2 is the invited player's, who leads (both devices' traces agree on it in the process tests).
        Assert.Equal((beas, "Bea", Id(bea), 2),
            (ann.Setup().password_game, ann.Setup().enemyname, ann.Setup().enemy_user_id, ann.Setup().posizione_al_tavolo));
        // Cid's side is asked, as only the server can tell that the invitation is gone and not
        // merely missing from Ann's screen.
        var cidList = await GameServer.For(cid).Post("/getallnotification.php", new FormFields { { "userid", Id(cid) }, { "invitation", 0 } }).Task;
        Assert.Equal("", cidList.Value);
    }

    [Fact]
    public async Task The_inviter_hears_the_accept_at_once_and_not_at_his_next_look()
    {
        var ann = await Menu("Ann");
        var bea = Player("Bea");
        string Id(HeadlessHost h) => h.Services.Get<SettingsStore>().GetString("playerid_salvato");
        string? key = null;
        Run(ann, ChallengeActions.Invite(ann, Id(bea), new Random(5), k => key = k));
        Until(ann, () => key is not null, "Ann's invitation");
        ann.Click("btn_sfide");
        var sent = Panel(ann, "NotificationPanel").GetComponentInChildren<content_notification_multip_script>()!;
        Until(ann, () => sent.contentPanel!.GetComponentsInChildren<Image_notification_item_multip_script>().Count == 1, "the sent list");
        // The item has had its first look: a later one is what hears of the accept.
        ann.Advance(0.5);

        // Bea has no menu, so her accept is posted directly: enemyname is the inviter, author the
        // id of the player who accepts.
        var accepted = await GameServer.For(bea).Post("/acceptnotification.php",
            new FormFields { { "enemyname", "Ann" }, { "author", Id(bea) }, { "password_game", key! } }).Task;
        Assert.True(accepted.Ok, accepted.Error);
        // Before the look 3 s after the first would come, the clock running less than twice real time.
        double from = ann.Clock.Time;
        // Ends on the scene change or after 2 s of Ann's clock; the check after the loop tells
        // which it was. The short sleep gives the server real time to pass the accept on while so
        // little virtual time goes by.
        while (ann.Scenes.Current != ScopaApp.GameScene && ann.Clock.Time - from < 2)
        {
            ann.AdvanceFrames(1);
            Thread.Sleep(10);
        }
        Assert.Equal(ScopaApp.GameScene, ann.Scenes.Current);
        // Ann is the inviter, so she sits at position 1, the counterpart of the 2 that an
        // accepting player gets.
        Assert.Equal((key, "Bea", 1), (ann.Setup().password_game, ann.Setup().enemyname, ann.Setup().posizione_al_tavolo));
    }

    [Fact]
    public async Task Accepting_a_challenge_withdrawn_meanwhile_keeps_the_menu_and_clears_it_from_the_list()
    {
        var ann = await Menu("Ann");
        var bea = Player("Bea");
        string annId = ann.Services.Get<SettingsStore>().GetString("playerid_salvato");
        var driver = new Node("invite", bea.Root).AddComponent<Driver>();
        bea.AdvanceFrames(1);
        string? key = null;
        driver.StartCoroutine(ChallengeActions.Invite(bea, annId, new Random(8), k => key = k));
        Until(bea, () => key is not null, "Bea's invitation");

        ann.Click("btn_sfide");
        var panel = Panel(ann, "NotificationPanel");
        Until(ann, () => panel.ActiveSelf, "the challenges panel");
        var received = panel.GetComponentInChildren<content_notification_script>()!;
        Until(ann, () => received.contentPanel!.GetComponentsInChildren<Image_notification_item_script>().Count == 1, "the challenge");

        // Bea takes it back before Ann's list asks again; Ann's accept is refused.
        bool withdrawn = false;
        driver.StartCoroutine(Withdraw());
        // The flag is set only when the request has run to its end, as the iterator resumes after
        // it.
        IEnumerator Withdraw() { yield return ChallengeActions.Decline(bea, "Bea", key!); withdrawn = true; }
        // Only Bea's host is stepped here. Ann's clock stands still, so her list cannot refresh
        // and still offers the withdrawn challenge when she clicks.
        Until(bea, () => withdrawn, "the withdrawal");
        ann.Click(received.contentPanel!.GetComponentInChildren<Image_notification_item_script>()!.Node.FindDescendant("accept_button")!);

        Until(ann, () => received.contentPanel!.GetComponentsInChildren<Image_notification_item_script>().Count == 0, "the list to forget it");
        // Two more seconds would let a match that starts late show itself, so staying in the menu
        // means the refusal was respected.
        ann.Advance(2);
        Assert.Equal(ScopaApp.MenuScene, ann.Scenes.Current);
        // The refused accept must not stop the list's repeated asking, or later challenges would
        // never appear.
        Assert.True(received.IsInvoking(received.getnotification));
    }

    [Fact]
    public async Task A_random_request_pairs_with_the_one_waiting_and_both_play_the_same_match()
    {
        await using var server = await OnlineServer.StartAsync(devicesInProcess: true);
        await using var annApp = await RoomMenu(server, "Ann");
        await using var cid = new InProcessApp(server, "Cid", ["--play", "online2", "--autoplay"]).Start();
        // Cid's request waits (a few seconds before the computer would take it): Ann asks the frame it does.
        await server.Room!.When(() => cid.Lines.Contains("waiting for an opponent"), () => annApp.Do(ann =>
        {
            ann.Setup().AutoplaySud = true;
            ann.Click("btn_sfide");
        })).WaitAsync(Patience);
        await annApp.Until(ann => Panel(ann, "NotificationPanel").ActiveSelf, "the challenges panel", Patience);
        annApp.Do(ann => ann.Click("scelgo_a_caso"));
        await annApp.Until(ann => ann.Scenes.Current == ScopaApp.GameScene, "the match", Patience);

        var setup = annApp.Read(ann => ann.Setup());
        // Both sides have to name the same key; Cid's line proves that he was paired with Ann and
        // not with the computer.
        Assert.Equal($"match key={setup.LastKey} against Ann", await cid.WaitForLine("match ", Patience));
        Assert.Equal(("Cid", false, 2), (setup.enemyname, setup.contro_computer, setup.posizione_al_tavolo));
        var game = annApp.Read(ann => ann.Root.GetComponentInChildren<GameManager>()!);
        await annApp.Until(_ => game.Result is not null, "the end of the match", Patience);
        // The totals are mirrored between the two sides, so equal lines mean both played the same
        // cards to the same end.
        Assert.Equal($"result me={game.Result!.OtherTotal} other={game.Result.SudTotal}", await cid.WaitForLine("result ", Patience));
    }

    /// <summary>
    /// Has no behaviour: it only gives hosts without a menu something to run coroutines on.
    /// </summary>
    private sealed class Driver : Component { }
}
