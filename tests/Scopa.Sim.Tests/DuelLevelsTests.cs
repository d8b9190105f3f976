/*
 * Drives the simulator's duel, bench and matches commands, either through Program.Run with
 * captured writers or by calling DuelCommand.Play and MatchesCommand.Play directly. The
 * command-line tests check the exit status and the wording of the report. The direct tests compare
 * whole runs that share a seed but exchange sides or leaders, so they hold only while a seed gives
 * the same decks however the seats are assigned.
 */
using Scopa.Sim;

namespace Scopa.Sim.Tests;

public class DuelLevelsTests
{
    /// <summary>
    /// Report and error message go to separate writers, so a test can check one without the other;
    /// the status is what Program.Run returns.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Swapped_seats_replay_the_same_decks_and_leaders()
    {
        // greedy against greedy plays the same hands whichever side a is on, so a's margins are exact opposites
        var first = DuelCommand.Play("greedy", "greedy", 200, 2, 3, 1, aAtSud: true);
        var swapped = DuelCommand.Play("greedy", "greedy", 200, 2, 3, 1, aAtSud: false);
        // The comparison goes index by index: a margin of 3 in the first run must stand as -3 at
        // the same place in the swapped one, so the order of the hands matters as well as their
        // sum.
        Assert.Equal(first.Margins, swapped.Margins.Select(m => -m));
        // The matches command with the same count, players and seed must reach the tally of the
        // greedy duel, which ties the two commands to one way of dealing and playing.
        Assert.Equal(MatchesCommand.Play(200, 2, 3), first.Tally);
    }

    [Theory]
    [InlineData("2", "expert", "greedy")]
    [InlineData("4", "expert", "search")]
    [InlineData("2", "master", "pimc")]
    [InlineData("4", "master", "classic")]
    public void Duel_prints_both_seats_the_margin_with_its_interval_and_decision_times(string players, string a, string b)
    {
        var (code, text, _) = Run("duel", "--a", a, "--b", b, "--n", "3", "--players", players, "--seed", "2", "--swap", "--samples", "2");
        Assert.Equal(0, code);
        Assert.Contains($"{a} (sud side) vs {b}: won ", text);
        Assert.Contains($"{b} (sud side) vs {a}: won ", text);
        // Doubled braces are needed in an interpolated string: {{3}} reaches the regex as {3},
        // three decimals.
        Assert.Matches($@"{a} vs {b}, both seats: won \d+ .*margin [+-]?\d+\.\d{{3}} ± \d+\.\d{{3}} points a hand", text);
        Assert.Matches($@"{a} \(a\): \d+\.\d{{3}} ms per decision, p50 \d+\.\d{{3}} ms, p99 \d+\.\d{{3}} ms", text);
        // 20 plays a side in each of 3 hands, at both seats
        Assert.Matches($@"{b} \(b\): .* \(120 decisions\)", text);
    }

    [Fact]
    public void Matches_to_points_count_matches_and_replay_the_same_decks_at_both_seatings()
    {
        var (code, text, _) = Run("duel", "--a", "classic", "--b", "greedy", "--n", "4", "--players", "2", "--seed", "3", "--swap", "--to", "11");
        Assert.Equal(0, code);
        Assert.Contains("duel 4 matches to 11 players 2 seed 3 a classic b greedy swap", text);
        var both = System.Text.RegularExpressions.Regex.Match(text, @"classic vs greedy, both seats: won (\d+) .*drawn (\d+) .*lost (\d+) .*points a hand");
        Assert.True(both.Success, text);
        // Four matches at each of two seatings make 8. Won, drawn and lost must add up to that, so
        // the combined line counts matches, not hands. Group 0 is the whole match, hence the range
        // from 1.
        Assert.Equal(8, Enumerable.Range(1, 3).Sum(g => int.Parse(both.Groups[g].Value)));
        Assert.Matches(@"\d+ hands in all, \d+\.\d\d a match at the first seats", text);

        // greedy against greedy: each match of the swapped run is the same match with the sides' names exchanged
        var first = DuelCommand.Play("greedy", "greedy", 6, 4, 5, 1, aAtSud: true, to: 11);
        var swapped = DuelCommand.Play("greedy", "greedy", 6, 4, 5, 1, aAtSud: false, to: 11);
        Assert.Equal(first.Margins, swapped.Margins.Select(m => -m));
        // Six matches must leave at least six margins, so the comparison above cannot pass on two
        // empty lists.
        Assert.True(first.Margins.Length >= 6);
        // The tally is equal, not mirrored, although the margins change sign: won and lost belong
        // to the seats, margins to player a.
        Assert.Equal((first.Tally.Won, first.Tally.Lost), (swapped.Tally.Won, swapped.Tally.Lost));
    }

    [Fact]
    public void Bench_times_master_on_the_positions_of_the_hands()
    {
        var (code, text, _) = Run("bench", "--players", "2", "--hands", "1", "--seed", "4");
        Assert.Equal(0, code);
        // One hand for two players plays all 40 cards one at a time, and each play is a position
        // to time.
        Assert.Contains("bench master players 2 hands 1 seed 4: 40 positions", text);
        Assert.Matches(@"master: \d+\.\d{3} ms per decision, p50 \d+\.\d{3} ms, p99 \d+\.\d{3} ms, max \d+\.\d{3} ms", text);
        Assert.Equal(2, Run("bench", "--players", "3").Code);
        // the positions of another rule's hands: four cards start on the table, so four plays fewer
        var (treCode, treText, _) = Run("bench", "--players", "2", "--hands", "1", "--seed", "4", "--variant", "tre-carte");
        Assert.Equal(0, treCode);
        Assert.Contains("bench master players 2 hands 1 seed 4, variant tre-carte: 36 positions", treText);
        Assert.Equal(2, Run("bench", "--players", "2", "--variant", "scopone").Code);
    }

    /// <summary>
    /// Each row is appended to a short duel command and brings the faulty option: a target of 12
    /// where 11 is accepted, an unknown level, an empty level, a repeated flag.
    /// </summary>
    [Theory]
    [InlineData("--to", "12")]
    [InlineData("--a", "grandmaster")]
    [InlineData("--b", "")]
    [InlineData("--swap", "--swap")]
    public void Bad_duel_levels_give_status_2(params string[] extra)
    {
        var (code, _, error) = Run(["duel", "--n", "2", "--players", "2", .. extra]);
        Assert.Equal(2, code);
        Assert.StartsWith("error: ", error);
    }

    [Fact]
    public void A_fixed_leader_plays_the_same_decks_and_the_seat_that_leads_loses_more()
    {
        var sudLeads = MatchesCommand.Play(3000, 2, 8, leaderSide: 1);
        var otherLeads = MatchesCommand.Play(3000, 2, 8, leaderSide: 2);
        // A strict inequality on random decks is repeatable only because the seed is fixed;
        // another seed or a much smaller count could turn it.
        Assert.True(sudLeads.Won < sudLeads.Lost, $"sud leading: {sudLeads}");
        Assert.True(otherLeads.Won > otherLeads.Lost, $"nord leading: {otherLeads}");
        // the dealer choice gives each deck one of those two games
        var drawn = MatchesCommand.Play(3000, 2, 8);
        // The win count of a mixture is expected between those of its two parts over many decks.
        // It is no bound deck by deck, so this too leans on the large count.
        Assert.InRange(drawn.Won, Math.Min(sudLeads.Won, otherLeads.Won), Math.Max(sudLeads.Won, otherLeads.Won));

        var (code, text, _) = Run("matches", "--n", "50", "--players", "4", "--seed", "1", "--leader", "2");
        Assert.Equal(0, code);
        Assert.Contains("other side leads", text);
        Assert.Equal(2, Run("matches", "--n", "50", "--players", "2", "--leader", "3").Code);
    }
}
