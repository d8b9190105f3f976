using Scopa.Game.Lobby;

namespace Scopa.Online.Tests;

/// <summary>The lobby's own answers to what the server refuses: a drawn table number taken, a full room.</summary>
[Collection(InProcessMenu.Name)]
public class LobbyOnServerTests
{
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
        int i = 0;
        foreach (var three in numbers.Chunk(3))
        {
            using var http = new HttpClient();
            http.DefaultRequestHeaders.Add("X-Scopa-Key", $"lobby-test-key-{i:D6}-0123456789");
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
        var draws = new Queue<int>([777, 778]);
        lobby.DrawTableNumber = draws.Dequeue;

        menu.Host.Click("new_table_btn");

        menu.Until(() => lobby.Tables.ContainsKey("778"), "the table drawn again");
        Assert.Empty(draws);
        Assert.Equal(["777", "778"], lobby.Records.Select(r => r.Number));
    }

    [Fact]
    public async Task AFullRoomIsSaid()
    {
        await using var server = await Server();
        await OpenTables(server, Enumerable.Range(1, 200));
        using var menu = await InLobby(server);
        var lobby = menu.Component<multiplayerPanel_script>("MultiPlayerPanel");
        menu.Until(() => lobby.Tables.Count == 200, "the 200 tables");

        menu.Host.Click("new_table_btn");

        menu.Until(() => menu.Visible("panel_info_player"), "the notice");
        Assert.Equal("This room is full: try another room.", Scopa.Engine.Hosting.HeadlessHost.ReadLabel(menu.Node("panel_info_player").GetChild(0)));
        Assert.Equal(200, lobby.Records.Count);
    }
}
