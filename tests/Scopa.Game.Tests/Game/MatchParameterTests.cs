/*
 * Checks how PrepareComputerMatch fills the static match parameters on GameManager for two and
 * four seats, and that it refuses a play name it does not know. The parameters are static and
 * outlive a test, so the constructor and Dispose both reset them, which keeps one case from seeing
 * what another wrote.
 */
using Scopa.Game;

namespace Scopa.Game.Tests.Game;

public sealed class MatchParameterTests : IDisposable
{
    public MatchParameterTests() => GameManager.ResetMatchParameters();
    public void Dispose() => GameManager.ResetMatchParameters();

    [Fact]
    public void Two_player_computer_match_names_one_bot_and_its_index()
    {
        Assert.True(ScopaApp.PrepareComputerMatch("computer2", new Random(3)));
        Assert.Equal(2, GameManager.numero_di_giocatori_totali);
        Assert.True(GameManager.contro_computer);
        Assert.False(GameManager.doubleplayer);
        Assert.Equal("sfida_bot", GameManager.password_game);
        // The id is the bot's index in DefaultBotHandles written as decimal text, so id and name
        // must come from the same draw.
        int k = int.Parse(GameManager.enemy_user_id);
        Assert.Equal(ScopaApp.DefaultBotHandles[k], GameManager.enemyname);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void Four_seat_computer_match_shows_three_different_bots(int seed)
    {
        // A marker value: the four-seat branch must leave the password alone, while the two-seat
        // one overwrites it with sfida_bot.
        GameManager.password_game = "kept";
        Assert.True(ScopaApp.PrepareComputerMatch("computer4", new Random(seed)));
        Assert.True(GameManager.doubleplayer);
        Assert.True(GameManager.contro_computer);
        Assert.Equal(4, GameManager.numero_di_giocatori_totali);
        Assert.Equal("kept", GameManager.password_game);
        string[] names = [GameManager.player2name, GameManager.player3name, GameManager.player4name];
        Assert.Equal(3, names.Distinct().Count());
        Assert.Equal(ScopaApp.DefaultBotHandles[int.Parse(GameManager.enemy_user_player3_id)], GameManager.player3name);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("online")]
    public void Unknown_play_leaves_the_parameters_alone(string? play)
    {
        Assert.False(ScopaApp.PrepareComputerMatch(play, new Random(1)));
        Assert.Equal("", GameManager.enemyname);
        Assert.False(GameManager.doubleplayer);
    }
}
