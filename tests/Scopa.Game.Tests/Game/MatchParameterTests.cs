/*
 * Checks how PrepareComputerMatch turns a play name and a seeded Random into the host's setup
 * values. The two accepted names must return true and fill in player count, mode flags and bot
 * names, while a name it does not know must return false. The tests read the results back from
 * host.Setup() and start no match.
 */
using Scopa.Game;

namespace Scopa.Game.Tests.Game;

public sealed class MatchParameterTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees setup values written by
    /// another.
    /// </summary>
    readonly Scopa.Engine.Hosting.HeadlessHost host = new(1280, 720);

    [Fact]
    public void Two_player_computer_match_names_one_bot_and_its_index()
    {
        Assert.True(ScopaApp.PrepareComputerMatch(host, "computer2", new Random(3)));
        Assert.Equal(2, host.Setup().numero_di_giocatori_totali);
        Assert.True(host.Setup().contro_computer);
        Assert.False(host.Setup().doubleplayer);
        Assert.Equal("sfida_bot", host.Setup().password_game);
        // The id is the bot's index in DefaultBotHandles written as text, so parsing it must lead
        // back to the shown name.
        int k = int.Parse(host.Setup().enemy_user_id);
        Assert.Equal(ScopaApp.DefaultBotHandles[k], host.Setup().enemyname);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void Four_seat_computer_match_shows_three_different_bots(int seed)
    {
        // Set beforehand to show that the four-seat setup leaves this value alone, where the
        // two-player one writes its own.
        host.Setup().password_game = "kept";
        Assert.True(ScopaApp.PrepareComputerMatch(host, "computer4", new Random(seed)));
        Assert.True(host.Setup().doubleplayer);
        Assert.True(host.Setup().contro_computer);
        Assert.Equal(4, host.Setup().numero_di_giocatori_totali);
        Assert.Equal("kept", host.Setup().password_game);
        string[] names = [host.Setup().player2name, host.Setup().player3name, host.Setup().player4name];
        Assert.Equal(3, names.Distinct().Count());
        Assert.Equal(ScopaApp.DefaultBotHandles[int.Parse(host.Setup().enemy_user_player3_id)], host.Setup().player3name);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("online")]
    public void Unknown_play_leaves_the_parameters_alone(string? play)
    {
        Assert.False(ScopaApp.PrepareComputerMatch(host, play, new Random(1)));
        Assert.Equal("", host.Setup().enemyname);
        Assert.False(host.Setup().doubleplayer);
    }
}
