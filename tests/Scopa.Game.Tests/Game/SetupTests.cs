/*
 * Follows a match against the computer from its first frames to the dealt table. Two face-down
 * cards appear, turn over and decide who leads; then they are destroyed and every hand gets ten
 * cards. The first test walks through these stages in order, so its time steps matter, while the
 * others wait for the deal and check the seats' pictures. Duel and four-seat table share the
 * tests, with nord as the opponent in the first and ovest as the second player in the other.
 */
using Scopa.Cards;
using Scopa.Game;

namespace Scopa.Game.Tests.Game;

/// <summary>The start of a match against the computer: the dealer choice, the deal and what the screen shows.</summary>
public sealed class SetupTests
{
    [Theory]
    [InlineData("computer2", 1)]
    [InlineData("computer2", 2)]
    [InlineData("computer4", 3)]
    [InlineData("computer4", 9)]
    public void The_dealer_choice_picks_the_leader_and_the_deal_fills_every_hand(string play, int seed)
    {
        using var f = new GameFixture(play, seed: seed);
        var g = f.Game;
        Assert.True(f.Host.AdvanceUntil(() => g.carte_in_terra_tavolo.Children.Count(c => c.Tag == GameManager.CardTag) == 2, 1));
        // Kept as a list because the same two nodes are checked again after they turn and after
        // the deal removes them.
        var pair = g.carte_in_terra_tavolo.Children.Where(c => c.Tag == GameManager.CardTag).ToList();
        Assert.All(pair, c => Assert.False(g.Card(c).faceUp));
        Assert.All(pair, c => Assert.False(g.Card(c).Drag.Enabled));
        // Long enough for both cards to turn over, but still before the deal clears them.
        f.Host.Advance(1.05);
        Assert.All(pair, c => Assert.True(g.Card(c).faceUp));
        // The leader is worked out from the two cards drawn, so the test holds for any seed. The
        // warning must name that seat: sud for 1, otherwise ovest at four seats and nord in the
        // duel.
        int leader = Seats.DealerChoice(g.gruppo_2_carte[0], g.gruppo_2_carte[1]);
        Assert.Equal(leader, f.Host.Setup().giocatore_attivo);
        Assert.Contains(GameManager.LabelText(leader == 1 ? g.nome_avatar_giocatore : play == "computer4" ? g.nome_avatar_ovest : g.nome_avatar_nord),
            GameManager.LabelText(g.panel_warning.GetChild(0)));

        f.WaitForDeal();
        Assert.All(pair, c => Assert.True(c.IsDestroyed));
        bool four = play == "computer4";
        // Four hands of ten use up all 40 cards; two hands leave 20 in the deck for a second deal,
        // hence "1/2" on the hand counter below.
        Assert.Equal(four ? 0 : 20, g.deck.Count);
        foreach (int seat in four ? new[] { 1, 2, 3, 4 } : [1, 3]) Assert.Equal(10, g.HandList(seat).Count);
        // Deck and hands together hold 40 different codes, so no card was lost or dealt twice.
        Assert.Equal(40, g.deck.Concat(g.carte_in_mano_giocatore).Concat(g.carte_in_mano_nord).Concat(g.carte_in_mano_est).Concat(g.carte_in_mano_ovest).Distinct().Count());
        Assert.Empty(g.carte_in_terra);
        Assert.Equal(1, g.numero_di_mano);
        Assert.Equal(four ? "1 " : "1/2", GameManager.LabelText(g.mano_value));
        // The hand lists are full before the card nodes have all arrived, so the checks on the
        // nodes wait for nord's ten.
        Assert.True(f.Host.AdvanceUntil(() => g.carte_mano_nord_tavolo.ChildCount == 10, 2));
        Assert.All(g.carte_mano_giocatore_tavolo.Children, c => Assert.Equal(1.3f, c.Scale.X, 3));
        Assert.All(g.carte_mano_nord_tavolo.Children, c => Assert.False(g.Card(c).faceUp));
        if (!four) Assert.Equal(f.Host.Setup().enemyname, GameManager.LabelText(g.nome_avatar_nord));
        else Assert.Equal(f.Host.Setup().player2name, GameManager.LabelText(g.nome_avatar_ovest));
    }

    [Theory]
    [InlineData("computer2", "anonymous_user")]
    [InlineData("computer4", "computer_image")]
    public void Nord_shows_a_player_picture_in_the_duel_and_the_computer_picture_at_the_four_seat_table(string play, string picture)
    {
        using var f = new GameFixture(play);
        f.WaitForDeal();
        var img = f.Game.avatar_nord.GetComponent<Scopa.Engine.Widgets.Image>();
        Assert.NotNull(img);
        Assert.Equal(picture, img.Picture?.Name);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    [InlineData(800, 480)]
    public void Every_seat_of_the_four_seat_table_shows_its_picture_inside_its_panel_beside_the_name(int width, int height)
    {
        using var f = new GameFixture("computer4", width, height);
        f.WaitForDeal();
        var g = f.Game;
        foreach (var (seat, avatar, name) in new[]
        {
            ("sud", g.avatar_giocatore, g.nome_avatar_giocatore), ("nord", g.avatar_nord, g.nome_avatar_nord),
            ("ovest", g.avatar_ovest, g.nome_avatar_ovest), ("est", g.avatar_est, g.nome_avatar_est),
        })
        {
            Assert.True(avatar.ActiveInHierarchy, $"{seat}: no picture slot");
            Assert.NotNull(avatar.GetComponent<Scopa.Engine.Widgets.Image>()?.Picture);
            var a = avatar.ScreenRect;
            var panel = avatar.Parent!.ScreenRect;
            var label = name.ScreenRect;
            // The picture must be at least 24 pixels wide and square to within one pixel.
            Assert.True(a.Width >= 24 && MathF.Abs(a.Width - a.Height) < 1, $"{seat}: picture {a}");
            Assert.True(a.X >= panel.X && a.Y >= panel.Y && a.X + a.Width <= panel.X + panel.Width + 0.5f && a.Y + a.Height <= panel.Y + panel.Height + 0.5f,
                $"{seat}: picture {a} outside its panel {panel}");
            // Being clear on one axis is enough: left, right, above or below the name, with half a
            // pixel of slack.
            bool apart = a.X + a.Width <= label.X + 0.5f || label.X + label.Width <= a.X + 0.5f
                || a.Y + a.Height <= label.Y + 0.5f || label.Y + label.Height <= a.Y + 0.5f;
            Assert.True(apart, $"{seat}: picture {a} under the name {label}");
        }
    }
}
