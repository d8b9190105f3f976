/*
 * Runs the replay, matches and duel commands through Program.Run and checks how each handles
 * --variant: the deal, the report's first line and the refusals. The replay tests build a full
 * deck with DeckWithTable, so the opening cards are known exactly; the others rely on seeds.
 * Refusals are expected as status 2 with the reason in the error writer.
 */
using Scopa.Sim;

namespace Scopa.Sim.Tests;

/// <summary>The simulator's commands playing the variants named by --variant.</summary>
public class VariantOptionTests
{
    /// <summary>
    /// Empty lines are dropped before the tests index into the report, so lines[0] is the first
    /// line with content.
    /// </summary>
    private static (int Code, string[] Lines, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    // The top cards (last codes) deal sud 03_spade 07_spade 09_basto, nord 02_spade 06_basto 02_denar, then the table.
    private const string Top = "03_basto,02_denar,06_basto,02_spade,09_basto,07_spade,03_spade";

    /// <summary>
    /// Cards are dealt from the end of the list, so the table argument comes out backwards after
    /// the 03_basto of Top: "10_coppe,10_spade,08_spade" gives the table 03_basto, 08_spade,
    /// 10_spade, 10_coppe. Its three cards must not be among those in Top, or the deck would hold a
    /// card twice.
    /// </summary>
    private static string DeckWithTable(string table)
    {
        var top = (table + "," + Top).Split(',');
        var rest = Cards.Deck.GenerateDeck().Except(top);
        return string.Join(",", rest.Concat(top));
    }

    [Fact]
    public void Replay_deals_three_cards_and_the_table_and_plays_them_out()
    {
        var (code, lines, error) = Run("replay", "--players", "2", "--leader", "1", "--variant", "tre-carte",
            "--deck", DeckWithTable("10_coppe,10_spade,08_spade"));
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Equal("table 03_basto,08_spade,10_spade,10_coppe", lines[0]);
        Assert.Equal("sud 03_spade,03_basto", lines[1]);
        // One line for the table, one for each of the 36 cards not dealt to it, and three closing
        // lines.
        Assert.Equal(1 + 36 + 3, lines.Length);
    }

    /// <summary>
    /// Three tens on the table make the deal void; the test above has two and is played.
    /// </summary>
    [Fact]
    public void Replay_refuses_a_deck_whose_first_deal_is_void()
    {
        var (code, _, error) = Run("replay", "--players", "2", "--leader", "1", "--variant", "tre-carte",
            "--deck", DeckWithTable("10_coppe,10_spade,10_basto"));
        Assert.Equal(2, code);
        Assert.Contains("void", error);
    }

    /// <summary>
    /// The variant list must stay the last argument of every row, since the test reads it back as
    /// args[^1].
    /// </summary>
    [Theory]
    [InlineData("matches", "--n", "300", "--players", "4", "--seed", "3", "--variant", "scopone,napola")]
    [InlineData("matches", "--n", "300", "--players", "2", "--seed", "3", "--variant", "tre-carte,asso-piglia-tutto,re-bello")]
    [InlineData("duel", "--a", "search", "--b", "greedy", "--samples", "2", "--n", "20", "--players", "2", "--seed", "3", "--swap", "--variant", "tre-carte,asso-piglia-tutto")]
    [InlineData("duel", "--a", "expert", "--b", "greedy", "--n", "4", "--players", "4", "--seed", "3", "--variant", "scopone")]
    public void Matches_and_duels_run_every_variant_and_name_it(params string[] args)
    {
        var (code, lines, error) = Run(args);
        // Checked before the status, so a failing run shows its message and not just a number.
        Assert.Equal("", error);
        Assert.Equal(0, code);
        Assert.EndsWith("variant " + args[^1], lines[0]);
    }

    /// <summary>
    /// The rows cover a variant refused for the number of players (scopone runs with 4 above), an
    /// unknown name, and two variants that each bring their own deal.
    /// </summary>
    [Theory]
    [InlineData("scopone", "2", "not played by 2 players")]
    [InlineData("briscola", "2", "unknown variant")]
    [InlineData("tre-carte,scopone", "4", "two deals")]
    public void A_bad_variant_is_a_usage_error(string variant, string players, string message)
    {
        var (code, _, error) = Run("matches", "--n", "10", "--players", players, "--variant", variant);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void The_standard_game_reports_as_before()
    {
        var (_, plain, _) = Run("matches", "--n", "200", "--players", "2", "--seed", "5");
        var (_, named, _) = Run("matches", "--n", "200", "--players", "2", "--seed", "5", "--variant", "parts");
        // Naming "parts" must change nothing, so the report carries no variant suffix even when
        // that one is given. The second line is not compared.
        Assert.Equal(plain[0], named[0]);
        Assert.Equal(plain[2], named[2]);
        Assert.DoesNotContain("variant", plain[0]);
    }
}
