/*
 * Checks the rating arithmetic as plain calculations, with no server or database. WengLin.Rate
 * takes the sides and a parallel list of ranks, the lower rank being the better, and returns new
 * skills indexed by side and then by player. The season and shown-rating tests build on the same
 * starting skill, from which a new player's 1000 and the half-way carry-over both follow.
 */
using Scopa.Server.Ratings;

namespace Scopa.Server.Tests;

/// <summary>The rating model against published reference values of the Weng–Lin Plackett–Luce update, and its seasons.</summary>
public sealed class RatingModelTests
{
    /// <summary>
    /// Mean and spread must both agree to nine decimals, which leaves room for floating-point
    /// differences in the last digits.
    /// </summary>
    private static void Near(Skill expected, Skill actual)
    {
        Assert.Equal(expected.Mu, actual.Mu, 9);
        Assert.Equal(expected.Sigma, actual.Sigma, 9);
    }

    [Fact]
    public void One_on_one_from_new_ratings_moves_both_by_the_reference_amount()
    {
        // Ranks 1 and 2 make the first side the winner. From a mean of 25 it gains about 2.635 and
        // the loser drops by the same amount, while both end with one spread.
        var r = new WengLin().Rate([[WengLin.NewSkill], [WengLin.NewSkill]], [1, 2]);
        Near(new Skill(27.63523138347365, 8.065506316323548), r[0][0]);
        Near(new Skill(22.36476861652635, 8.065506316323548), r[1][0]);
    }

    [Fact]
    public void Two_against_two_shares_the_update_by_each_partner_s_variance()
    {
        // The less certain partner moves further: a1 gains about 3.67, but a2, with a spread of
        // 5.123, only about 1.39. Among the losers b1 drops about 0.31 and b2 about 2.04.
        Skill a1 = WengLin.NewSkill, a2 = new(32.444, 5.123), b1 = new(43.381, 2.421), b2 = new(25.188, 6.211);
        var r = new WengLin().Rate([[a1, a2], [b1, b2]], [1, 2]);
        Near(new Skill(28.669648436582808, 8.071520788025197), r[0][0]);
        Near(new Skill(33.83086971107981, 5.062772998705765), r[0][1]);
        Near(new Skill(43.071274808241974, 2.4166900452721256), r[1][0]);
        Near(new Skill(23.149503312339064, 6.1378606973362135), r[1][1]);
    }

    [Fact]
    public void A_draw_between_equals_moves_no_mean_and_shrinks_the_spread()
    {
        // Equal ranks mean a draw. Between equal skills that is the expected result, so the means
        // stay, yet a played match still narrows the spread.
        var r = new WengLin().Rate([[WengLin.NewSkill], [WengLin.NewSkill]], [1, 1]);
        Assert.Equal(WengLin.DefaultMu, r[0][0].Mu, 9);
        Assert.Equal(WengLin.DefaultMu, r[1][0].Mu, 9);
        Assert.True(r[0][0].Sigma < WengLin.DefaultSigma);
    }

    [Fact]
    public void Beating_a_much_stronger_side_gains_more_than_beating_an_equal_one()
    {
        var model = new WengLin();
        var strong = new Skill(40, 3);
        double upset = model.Rate([[WengLin.NewSkill], [strong]], [1, 2])[0][0].Mu;
        double even = model.Rate([[WengLin.NewSkill], [WengLin.NewSkill]], [1, 2])[0][0].Mu;
        Assert.True(upset > even);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Malformed_matches_are_refused(int sides)
    {
        // The ranks always match the sides in number, so too few sides is the only thing wrong
        // here. The second check has two sides, one of them without players.
        var teams = Enumerable.Range(0, sides).Select(_ => (IReadOnlyList<Skill>)[WengLin.NewSkill]).ToArray();
        Assert.Throws<ArgumentException>(() => new WengLin().Rate(teams, Enumerable.Range(1, sides).ToArray()));
        Assert.Throws<ArgumentException>(() => new WengLin().Rate([[WengLin.NewSkill], []], [1, 2]));
    }

    [Theory]
    [InlineData("2027-01-31T23:59:59+00:00", "2027-01", "2026-12")]
    [InlineData("2027-02-01T00:30:00+01:00", "2027-01", "2026-12")] // still January in UTC
    [InlineData("2027-03-01T00:00:00+00:00", "2027-03", "2027-02")]
    public void Seasons_are_calendar_months_in_UTC(string now, string season, string previous)
    {
        Assert.Equal(season, Seasons.Of(DateTimeOffset.Parse(now)));
        // Going back from January must also step the year, as 2027-01 gives 2026-12.
        Assert.Equal(previous, Seasons.Previous(season));
    }

    [Theory]
    [InlineData("")]
    [InlineData("2027-13")]
    [InlineData("2027-1")]
    [InlineData("x'; DROP TABLE ratings;--")]
    public void A_season_name_that_is_not_a_month_has_no_previous(string season) => Assert.Null(Seasons.Previous(season));

    [Fact]
    public void A_new_season_takes_half_the_way_back_to_the_start()
    {
        // The mean goes from 35 to (35 + 25) / 2 = 30. The spread also moves half way to its
        // default, so a well-known player becomes less certain, and a new skill stays as it is.
        var next = Seasons.CarryOver(new Skill(35, 2));
        Assert.Equal(30, next.Mu, 9);
        Assert.Equal((2 + WengLin.DefaultSigma) / 2, next.Sigma, 9);
        Near(WengLin.NewSkill, Seasons.CarryOver(WengLin.NewSkill));
    }

    [Fact]
    public void A_new_player_is_shown_at_1000_and_provisional()
    {
        Assert.Equal(1000, ShownRating.Of(WengLin.NewSkill));
        Assert.True(ShownRating.IsProvisional(0));
        // The limit is exclusive: a player with exactly ProvisionalMatches matches is no longer
        // provisional.
        Assert.False(ShownRating.IsProvisional(ShownRating.ProvisionalMatches));
        Assert.Equal(0, ShownRating.Of(new Skill(0, 9))); // never below zero
    }
}
