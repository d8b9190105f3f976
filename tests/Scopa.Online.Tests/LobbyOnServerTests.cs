/*
 * Drives the lobby panel by clicks against a running server and checks what it shows after the
 * server's answers. Server starts a server for each test, so table numbers cannot clash between
 * tests; OpenTables plays the other players with plain HTTP posts, and InLobby takes a fresh
 * player through registration to the lobby. From there a test clicks nodes and uses menu.Until to
 * wait until the lobby's Records and Tables have caught up with the server. The shared xUnit
 * collection keeps these tests from running in parallel with others in it.
 */
using Scopa.Game;
using Scopa.Game.Lobby;

namespace Scopa.Online.Tests;

/// <summary>The lobby's own answers to what the server refuses: a drawn table number taken, a full room.</summary>
[Collection(InProcessMenu.Name)]
public class LobbyOnServerTests
{
    /// <summary>
    /// Each panel must be visible before its button is clicked, hence the wait between the steps.
    /// The menu is returned open, and the caller disposes it.
    /// </summary>
    private static async Task<MenuOnServer> InLobby(OnlineServer server)
    {
        var menu = new MenuOnServer(server.Url);
        menu.Host.Click("btn_gioca_online");
        menu.Register("SetNamePanel", "Lucia");
        menu.Until(() => menu.Visible("NamePlayerPanel"), "the profile");
        menu.Host.Click(menu.Component<RegistrationForm>("NamePlayerPanel").continue_btn!.Node);
        menu.Until(() => menu.Visible("MultiPlayerPanel"), "the lobby");
        await Task.CompletedTask;
        return menu;
    }

    /// <summary>Other players open the tables, each from a device of his own and at most three each (the server's cap).</summary>
    private static async Task OpenTables(OnlineServer server, IEnumerable<int> numbers)
    {
        // The count starts at 0 in each call, so a second call begins with the same device and
        // author as the first. Opening 3 and 4 and later 6 therefore gives one author three
        // tables, just within the cap.
        int i = 0;
        foreach (var three in numbers.Chunk(3))
        {
            using var http = new HttpClient();
            http.DefaultRequestHeaders.Add("X-Scopa-Key", $"lobby-test-key-{i:D6}-0123456789");
            // The key above and this author carry the same number; the increment comes only here,
            // so the next three tables get a new key and a new author.
            string author = $"p{i++:x20}";
            foreach (int n in three)
            {
                var answer = await http.PostAsync(server.Url + "/createnotification4.php", new FormUrlEncodedContent(
                    [new("author", author), new("password_game", n.ToString()), new("date_game", "2026-12-24 20:00:00")]));
                Assert.True(answer.IsSuccessStatusCode, await answer.Content.ReadAsStringAsync());
            }
        }
    }

    /// <summary>A server that lets one address bind the many players these tests make.</summary>
    private static Task<OnlineServer> Server() => OnlineServer.StartAsync(o => o.AddressRateLimitPerSecond = 0);

    [Fact]
    public async Task ADrawnNumberThatIsTakenIsDrawnAgain()
    {
        await using var server = await Server();
        await OpenTables(server, [777]);
        using var menu = await InLobby(server);
        var lobby = menu.Component<multiplayerPanel_script>("MultiPlayerPanel");
        menu.Until(() => lobby.Tables.ContainsKey("777"), "the other player's table");
        // The first draw hits the taken number and the second a free one. A third draw would throw
        // on the empty queue, and the check for an empty queue below shows that both were used.
        var draws = new Queue<int>([777, 778]);
        lobby.DrawTableNumber = draws.Dequeue;

        menu.Host.Click("new_table_btn");

        menu.Until(() => lobby.Tables.ContainsKey("778"), "the table drawn again");
        Assert.Empty(draws);
        Assert.Equal(["777", "778"], lobby.Records.Select(r => r.Number));
    }

    [Fact]
    public async Task ANewTableIsOpenedWithTheDealAndHouseRulesOfTheLobbysTwoRows()
    {
        await using var server = await Server();
        using var menu = await InLobby(server);
        var lobby = menu.Component<multiplayerPanel_script>("MultiPlayerPanel");
        lobby.DrawTableNumber = new Queue<int>([31, 32]).Dequeue;
        menu.Host.Click("new_table_btn");
        // The first table must be there before the rows are changed, or it might not be opened
        // with the standard rules.
        menu.Until(() => lobby.Tables.ContainsKey("31"), "the standard table");

        // Left from the standard deal to scopone; the last house rules, all three.
        menu.Host.Click(menu.Node("new_table_rules_deal").Find("select_left")!);
        menu.Host.Click(menu.Node("new_table_rules_extras").Find("select_left")!);
        menu.Host.Click("new_table_btn");
        menu.Until(() => lobby.Tables.ContainsKey("32"), "the scopone table");

        // The lobby lists each table with the rules the server recorded for it.
        Assert.Equal([Scopa.Cards.Variants.Variant.Standard, Scopa.Cards.Variants.Variant.Parse("scopone,asso-piglia-tutto,re-bello,napola")],
            lobby.Records.Select(r => r.Variant));
        Assert.Contains("Scopone + Asso + re bello + napola", lobby.Tables["32"].Title!.Text);
    }

    [Fact]
    public async Task ChairTapsSitStandAndShowWhoSitsAndPicturesComeFromCheckedIds()
    {
        await using var server = await Server();
        // Another player, with a picture, sits at chair 2 of table 5.
        using var other = new HttpClient();
        other.DefaultRequestHeaders.Add("X-Scopa-Key", "lobby-other-key-0123456789");
        // Gives p and 20 hex digits, here 16 zeros and beef, the same form as the authors in
        // OpenTables but a different player.
        string otherId = $"p{0xbeef:x20}";
        async Task<string> Post(string path, params (string, string)[] f) =>
            await (await other.PostAsync(server.Url + path, new FormUrlEncodedContent(f.Select(x => KeyValuePair.Create(x.Item1, x.Item2))))).Content.ReadAsStringAsync();
        await Post("/adduser.php", ("userid", otherId), ("username", "Marta"), ("age", "-"), ("provincia", "-"), ("paese", "Italy"));
        // 8 by 8 pixels of 4 bytes each, 256 bytes in all; the width of 8 is what the picture on
        // the chair is recognised by later.
        var png = new Scopa.Engine.Rendering.Picture(8, 8, Enumerable.Repeat((byte)200, 8 * 8 * 4).ToArray()).EncodePng();
        var upload = new MultipartFormDataContent { { new ByteArrayContent(png), "upload", otherId + ".png" } };
        Assert.True((await other.PostAsync(server.Url + "/upload_file.php", upload)).IsSuccessStatusCode);
        // The table is opened by another author, who takes no chair, so Marta is the only one
        // seated when the menu opens.
        await OpenTables(server, [5]);
        Assert.Equal("ok", await Post("/seduta_al_tavolo_notifications4.php", ("author", otherId), ("sedia", "sedia2"), ("tavolo", "5")));

        using var menu = await InLobby(server);
        var lobby = menu.Component<multiplayerPanel_script>("MultiPlayerPanel");
        menu.Until(() => lobby.Tables.ContainsKey("5"), "table 5");
        string picture = lobby.PicturePath(otherId)!;
        menu.Until(() => File.Exists(picture), "the other player's picture file");
        // Chairs and Pictures count from 0 while the server's chair names and ChairOf count from
        // 1: sedia2 is index 1 here, and a tap on Chairs[2] below gives chair 3.
        menu.Until(() => lobby.Tables["5"].Pictures[1].Picture is { Width: 8 }, "the picture on chair 2");
        // An id is used to build a file path, so text with path steps or a chair name must give no
        // path at all.
        Assert.Null(lobby.PicturePath("../../settings"));
        Assert.Null(lobby.PicturePath("sedia1"));
        string me = menu.Settings.GetString(push_manager.KeyPushId);

        // Someone else's chair: who sits there and his points, nothing sent.
        menu.Host.Click(lobby.Tables["5"].Chairs[1].Node);
        // Read straight after the click with no wait, so the panel must be filled from what the
        // lobby already holds.
        Assert.Equal(("Marta", "Points: 0"), Info(menu));
        menu.Host.Click(menu.Node("panel_info_player"));
        Assert.False(menu.Visible("panel_info_player"));

        // An empty chair: the player sits, and the next refresh shows him there.
        menu.Host.Click(lobby.Tables["5"].Chairs[2].Node);
        // While the table is missing from the records the comparison with null is false, so the
        // wait simply goes on.
        menu.Until(() => lobby.Records.FirstOrDefault(r => r.Number == "5")?.ChairOf(me) == 3, "the seat");
        menu.Host.Click(menu.Node("panel_info_player"));
        Assert.Equal("5", menu.Host.Setup().tavolo_scelto_passw);

        // Another empty chair of the same table: told so, and nothing changes.
        menu.Host.Click(lobby.Tables["5"].Chairs[0].Node);
        Assert.Equal("You are already at this table", Info(menu).First);
        menu.Host.Click(menu.Node("panel_info_player"));

        // His own chair: he stands up.
        menu.Host.Click(lobby.Tables["5"].Chairs[2].Node);
        // ChairOf gives 0 for a player without a chair, and the one chair still taken is Marta's,
        // so only the player's own seat was given up.
        menu.Until(() => lobby.Records.FirstOrDefault(r => r.Number == "5") is { } t && t.ChairOf(me) == 0 && t.Taken == 1, "the stand-up");
        Assert.Equal("", menu.Host.Setup().tavolo_scelto_passw);
    }

    [Fact]
    public async Task WithFourCoinsAChairTapShowsTheOutOfCoinsPopupAndSendsNothing()
    {
        await using var server = await Server();
        await OpenTables(server, [8]);
        using var menu = await InLobby(server);
        // Set after the lobby is reached and before the tap, so that the tap is made with 4 coins.
        menu.Settings.SetInt("monete", 4);
        var lobby = menu.Component<multiplayerPanel_script>("MultiPlayerPanel");
        menu.Until(() => lobby.Tables.ContainsKey("8"), "table 8");

        menu.Host.Click(lobby.Tables["8"].Chairs[0].Node);

        Assert.True(menu.Visible("Panel_popup_interstit_reward"));
        Assert.Equal("", menu.Host.Setup().tavolo_scelto_passw);
        var at = menu.Host.Clock.Time;
        // Refreshes come 4 s apart on the app's clock, so 4.5 s contain at least one; a seat
        // wrongly taken on the server would show in the records by then.
        menu.Until(() => menu.Host.Clock.Time > at + 4.5, "a refresh");
        Assert.Equal(0, lobby.Records.Single(r => r.Number == "8").Taken);
    }

    private static (string First, string Second) Info(MenuOnServer menu)
    {
        // The panel must be active before its labels are read, otherwise text left from an earlier
        // notice could pass as the new one.
        var info = menu.Node("panel_info_player");
        Assert.True(info.ActiveSelf);
        return (Scopa.Engine.Hosting.HeadlessHost.ReadLabel(info.GetChild(0)), Scopa.Engine.Hosting.HeadlessHost.ReadLabel(info.GetChild(1)));
    }

    [Fact]
    public async Task AnUnchangedAnswerRebuildsNothing()
    {
        await using var server = await Server();
        await OpenTables(server, [3, 4]);
        using var menu = await InLobby(server);
        var lobby = menu.Component<multiplayerPanel_script>("MultiPlayerPanel");
        menu.Until(() => lobby.Tables.Count == 2, "the two tables");
        // Kept as a reference: the checks below compare object identity, which tells a rebuilt
        // table from one left alone even when both look the same.
        var drawn = lobby.Tables["3"];

        // Three more refreshes (4 s apart) with the same answer.
        for (int i = 0; i < 3; i++)
        {
            var at = menu.Host.Clock.Time;
            // Each wait of 4.1 s is just longer than the refresh interval, so each round takes in
            // at least one refresh.
            menu.Until(() => menu.Host.Clock.Time > at + 4.1, "a refresh");
        }

        Assert.Same(drawn, lobby.Tables["3"]);
        Assert.False(drawn.Node.IsDestroyed);

        // A change (a third table) is drawn.
        await OpenTables(server, [6]);
        menu.Until(() => lobby.Tables.ContainsKey("6"), "the new table");
        // Table 3 itself did not change, yet it is a new object now: a changed answer redraws the
        // tables that were already there too.
        Assert.NotSame(drawn, lobby.Tables["3"]);
    }

    [Fact]
    public async Task AFullRoomIsSaid()
    {
        await using var server = await Server();
        // At three tables a device this takes 67 devices: 66 open 198 tables and the last one
        // opens 2.
        await OpenTables(server, Enumerable.Range(1, 200));
        using var menu = await InLobby(server);
        var lobby = menu.Component<multiplayerPanel_script>("MultiPlayerPanel");
        menu.Until(() => lobby.Tables.Count == 200, "the 200 tables");

        menu.Host.Click("new_table_btn");

        menu.Until(() => menu.Visible("panel_info_player"), "the notice");
        Assert.Equal("This room is full: try another room.", Scopa.Engine.Hosting.HeadlessHost.ReadLabel(menu.Node("panel_info_player").GetChild(0)));
        // The refused table must not have been added to the list, which stays at the 200 opened
        // before the click.
        Assert.Equal(200, lobby.Records.Count);
    }
}
