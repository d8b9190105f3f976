/*
 * Checks the `matches` and `duel` commands in two ways: Play is called for tallies that can be
 * counted exactly, and Program.Run for the report text, the exit status and refused arguments.
 * Seeded runs make equal arguments give equal tallies. The report checks look for labels and not
 * for figures, since rates and timings differ from run to run.
 */
using Scopa.Sim;

namespace Scopa.Sim.Tests;

public class MatchesTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_seeded_run_is_repeatable_and_every_match_is_counted(int players)
    {
        var a = MatchesCommand.Play(300, players, 11);
        var b = MatchesCommand.Play(300, players, 11);
        Assert.Equal(a, b);
        Assert.Equal(300, a.Won + a.Drawn + a.Lost);
        // every match hands out at least the settebello and the diecibello
        Assert.True(a.SudPoints + a.OtherPoints >= 2 * 300);
        // A Play that ignored its seed would pass the repeat check above and fail here.
        Assert.NotEqual(a, MatchesCommand.Play(300, players, 12));
    }

    [Fact]
    public void Matches_command_prints_rate_split_points_and_floor()
    {
        var output = new StringWriter();
        int code = Program.Run(["matches", "--n", "200", "--players", "2", "--seed", "5"], output, new StringWriter());
        Assert.Equal(0, code);
        string text = output.ToString();
        Assert.Contains("matches/s", text);
        Assert.Contains("won ", text);
        Assert.Contains("drawn ", text);
        Assert.Contains("lost ", text);
        Assert.Contains("mean points", text);
        Assert.Contains("floor", text);
    }

    /// <summary>
    /// Zero matches, three players, a missing --n and a count that is not a number.
    /// </summary>
    [Theory]
    [InlineData("--n", "0", "--players", "2")]
    [InlineData("--n", "10", "--players", "3")]
    [InlineData("--players", "2")]
    [InlineData("--n", "ten", "--players", "2")]
    public void Bad_matches_arguments_give_status_2(params string[] args)
    {
        var error = new StringWriter();
        Assert.Equal(2, Program.Run(["matches", .. args], new StringWriter(), error));
        Assert.StartsWith("error: ", error.ToString());
    }
}

public class DuelTests
{
    [Fact]
    public void Duel_uses_the_same_decks_as_matches_and_reports_both_splits()
    {
        var (tally, decisions) = DuelCommand.Play(10, 2, 4, samples: 2);
        Assert.Equal(10, tally.Won + tally.Drawn + tally.Lost);
        // One side's plays are counted: it plays 20 of the 40 cards in each hand, so 10 hands make
        // 200 decisions.
        Assert.Equal(10 * 20, decisions);

        var output = new StringWriter();
        Assert.Equal(0, Program.Run(["duel", "--n", "4", "--players", "4", "--seed", "1", "--samples", "2"], output, new StringWriter()));
        string text = output.ToString();
        Assert.Contains("search (sud side) vs greedy", text);
        Assert.Contains("greedy vs greedy, same decks", text);
        Assert.Contains("ms per decision", text);
    }
}
