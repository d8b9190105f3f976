/*
 * Tests the `replay` command, which plays out one given or random deck and prints a line per play.
 * Run calls Program.Run and splits the output, so a test can address a play by its index. A
 * complete replay gives 43 lines: 40 plays, a line naming a seat and two score lines; a random
 * deck adds its own text in front. FixedDeck must stay the deck that seed 3 gives, because the
 * random-deck test compares the two.
 */
using Scopa.Cards;
using Scopa.Sim;

namespace Scopa.Sim.Tests;

public class ReplayTests
{
    /// <summary>
    /// Empty pieces are dropped because the newline after the last line would add one and upset the
    /// line counts; blank lines in the output therefore go unnoticed.
    /// </summary>
    private static (int Code, string[] Lines, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    // Deck text whose top card (the last code) is 03_spade.
    private const string FixedDeck =
        "04_denar,01_spade,06_coppe,05_coppe,09_spade,04_basto,07_denar,05_denar,03_coppe,08_basto," +
        "02_coppe,07_basto,04_coppe,10_basto,09_denar,08_coppe,01_coppe,09_coppe,08_denar,02_basto," +
        "03_denar,05_basto,10_denar,07_coppe,06_denar,01_denar,01_basto,05_spade,06_spade,04_spade," +
        "10_coppe,10_spade,08_spade,03_basto,02_denar,06_basto,02_spade,09_basto,07_spade,03_spade";

    // sud holds 03_spade 07_spade 09_basto 02_spade 06_basto 02_denar 03_basto 08_spade 10_spade 10_coppe;
    // nord holds 04_spade 06_spade 05_spade 01_basto 01_denar 06_denar 07_coppe 10_denar 05_basto 03_denar.
    [Theory]
    [InlineData(0, "sud 03_spade")]                         // empty table: the first card is discarded
    [InlineData(1, "nord 03_denar,03_spade SCOPA")]         // the only card that captures; the table is swept
    [InlineData(2, "sud 07_spade")]
    [InlineData(3, "nord 07_coppe,07_spade SCOPA")]
    [InlineData(4, "sud 09_basto")]
    [InlineData(5, "nord 04_spade")]                        // nord holds no 9: its first card goes down
    [InlineData(6, "sud 02_spade")]                         // nothing adds up to a card of sud's
    [InlineData(7, "nord 06_spade,04_spade,02_spade,")]     // 4+2 with the first 6 in hand order; the 9 stays
    public void Fixed_deck_replays_as_worked_out_by_hand(int play, string line)
    {
        var (code, lines, error) = Run("replay", "--players", "2", "--leader", "1", "--deck", FixedDeck);
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Equal(43, lines.Length);
        // The line is compared in full, so the comma that ends a capture of several cards, as in
        // play 7, counts.
        Assert.Equal(line, lines[play]);
    }

    /// <summary>
    /// Sud puts each card on an empty table and nord takes it with its equal. The deck is reversed
    /// because the last code is the top card: sud's first, 01_basto, must end the text.
    /// </summary>
    [Fact]
    public void Suit_by_suit_deck_replays_whole_with_sweeps_until_the_last_play()
    {
        // deal order: sud 01..10 basto, nord 01..10 coppe; second deal nord (who played last) spade, sud denari
        var dealt = new[] { "basto", "coppe", "spade", "denar" }.SelectMany(s => Deck.valori.Select(v => v + "_" + s)).Reverse();
        var (code, lines, _) = Run("replay", "--players", "2", "--leader", "1", "--deck", string.Join(",", dealt));
        Assert.Equal(0, code);
        var expected = new List<string>();
        foreach (var (sud, nord) in new[] { ("basto", "coppe"), ("denar", "spade") })
            foreach (string v in Deck.valori)
            {
                expected.Add($"sud {v}_{sud}");
                expected.Add($"nord {v}_{nord},{v}_{sud} SCOPA");
            }
        // The last capture clears the table but is no sweep, hence 19 sweeps from 20 captures.
        expected[^1] = "nord 10_spade,10_denar";
        expected.Add("nord");
        expected.Add("giocatore cards=0 denari=0 settebello=0 diecibello=0 primiera=0 sweeps=0 total=0");
        // One point each for cards, denari, settebello, diecibello and primiera, plus 19 sweeps,
        // makes 24; the primiera of 84 is four sevens at 21.
        expected.Add("avversario cards=40 denari=10 settebello=1 diecibello=1 primiera=84 sweeps=19 total=24");
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void Four_player_replay_deals_est_sud_ovest_nord_and_starts_with_the_leader()
    {
        var (code, lines, _) = Run("replay", "--players", "4", "--leader", "2", "--deck", FixedDeck);
        Assert.Equal(0, code);
        Assert.Equal(43, lines.Length);
        // est holds the top ten, then sud, ovest and nord; ovest leads and, on the empty table, discards its first card
        var deck = Deck.Parse(FixedDeck);
        // Index 0 is the bottom card: est takes 39 to 30 and sud 29 to 20, so ovest starts with
        // 19, 02_basto.
        Assert.Equal("ovest " + deck[19], lines[0]);
        Assert.Equal(["ovest", "nord", "est", "sud", "ovest"], lines.Take(5).Select(l => l.Split(' ')[0]));
        Assert.StartsWith("Nord-Sud cards=", lines[41]);
        Assert.StartsWith("Est-Ovest cards=", lines[42]);
        // The team names hold no space, so the second word is the card count. A sum of 40 means
        // that cards left on the table at the end are counted to a side too.
        int cards = lines[41..].Sum(l => int.Parse(l.Split(' ')[1]["cards=".Length..]));
        Assert.Equal(40, cards);
    }

    [Fact]
    public void Random_deck_is_printed_first_and_repeats_with_its_seed()
    {
        var first = Run("replay", "--players", "2", "--leader", "3", "--deck", "random", "--seed", "3");
        var again = Run("replay", "--players", "2", "--leader", "3", "--deck", "random", "--seed", "3");
        Assert.Equal(0, first.Code);
        Assert.Equal(first.Lines, again.Lines);
        // Pins the shuffle itself: one that changed but still repeated would pass the check above.
        Assert.Equal(FixedDeck, first.Lines[0]);
        var fromText = Run("replay", "--players", "2", "--leader", "3", "--deck", first.Lines[0]);
        // A deck given as text is not echoed, so its plays start one line earlier than in the
        // random run.
        Assert.Equal(first.Lines[1..], fromText.Lines);
        Assert.StartsWith("nord ", first.Lines[1]);
    }

    /// <summary>
    /// Cases include 39 codes, 40 with 04_denar twice, a trailing comma that leaves an empty 41st
    /// code, a leader seat that two players do not use, and a seed beside a written deck. The last
    /// two entries, an unknown command and no arguments, are not replays and so are exempt from the
    /// one-line check.
    /// </summary>
    public static TheoryData<string[]> BadReplays()
    {
        string[] codes = FixedDeck.Split(',');
        return new TheoryData<string[]>
        {
            new[] { "replay", "--players", "2", "--leader", "1", "--deck", string.Join(",", codes[..39]) },
            new[] { "replay", "--players", "2", "--leader", "1", "--deck", string.Join(",", codes[..39].Append(codes[0])) },
            new[] { "replay", "--players", "2", "--leader", "1", "--deck", FixedDeck.Replace("04_denar", "04_oro") },
            new[] { "replay", "--players", "2", "--leader", "1", "--deck", FixedDeck + "," },
            new[] { "replay", "--players", "2", "--leader", "1", "--deck", "" },
            new[] { "replay", "--players", "2", "--leader", "2", "--deck", FixedDeck },
            new[] { "replay", "--players", "4", "--leader", "5", "--deck", FixedDeck },
            new[] { "replay", "--players", "3", "--leader", "1", "--deck", FixedDeck },
            new[] { "replay", "--players", "2", "--leader", "1" },
            new[] { "replay", "--players", "2", "--leader", "1", "--deck" },
            new[] { "replay", "--players", "2", "--leader", "1", "--deck", FixedDeck, "--seed", "4" },
            new[] { "replay", "--players", "2", "--leader", "1", "--deck", "random", "--seed", "x" },
            new[] { "replay", "--players", "2", "--leader", "1", "--deck", FixedDeck, "--colour", "red" },
            new[] { "rewind" },
            new string[0],
        };
    }

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void Bad_decks_and_arguments_give_one_error_line_and_status_2(string[] args)
    {
        var (code, lines, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.NotEqual("", error.Trim());
        if (args is ["replay", ..]) Assert.Single(error.TrimEnd().Split("\n"));
    }
}
