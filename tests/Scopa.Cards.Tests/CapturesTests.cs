/*
 * Checks the capture rules of the card game, from choosing what a played card takes to resolving a
 * move received as text. A table is a list of card codes, and a capture is a kind plus a bit mask
 * in which bit i stands for table position i. Automatic and selected captures are compared with
 * fixed rows, the subset-sum search with a brute-force enumeration, and the legality check and
 * move parser with accepted and refused input. The last class covers the whole path of a received
 * move: parsing, finding its cards in hand and on the table, then legality.
 */
using Scopa.Cards;

namespace Scopa.Cards.Tests;

public class CapturesTests
{
    /// <summary>
    /// Dropping empty entries turns "" into an empty table instead of a list holding one empty
    /// code.
    /// </summary>
    private static List<string> T(string codes) => codes.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>
    /// In the second row 2+5 (mask 6) and 1+2+4 (mask 11) both make 7, and the longer set wins
    /// although its mask is higher. In the first, 2+5 (mask 3) and 3+4 (mask 12) tie on length, so
    /// the lower mask wins. A sum's move string ends with a comma; an equal card's does not.
    /// </summary>
    [Theory]
    // table, played card, expected positions, kind, move string
    [InlineData("02_basto 05_coppe 03_spade 04_basto", "07_coppe", new[] { 0, 1 }, CaptureKind.Sum, "07_coppe,02_basto,05_coppe,")]
    [InlineData("01_basto 02_coppe 05_spade 04_basto", "07_coppe", new[] { 0, 1, 3 }, CaptureKind.Sum, "07_coppe,01_basto,02_coppe,04_basto,")]
    [InlineData("03_spade 07_basto 04_basto", "07_coppe", new[] { 1 }, CaptureKind.EqualCard, "07_coppe,07_basto")]
    [InlineData("09_spade 08_basto", "07_coppe", new int[0], CaptureKind.Discard, "07_coppe")]
    [InlineData("", "05_denar", new int[0], CaptureKind.Discard, "05_denar")]
    [InlineData("06_spade 03_basto 01_coppe 02_denar", "06_coppe", new[] { 0 }, CaptureKind.EqualCard, "06_coppe,06_spade")]
    [InlineData("01_spade 04_basto 02_coppe 03_denar", "05_coppe", new[] { 0, 1 }, CaptureKind.Sum, "05_coppe,01_spade,04_basto,")]
    public void Automatic_capture_takes_an_equal_card_else_the_longest_lowest_mask_set(string table, string played, int[] positions, CaptureKind kind, string move)
    {
        var cards = T(table);
        var capture = Captures.Automatic(played, cards);
        Assert.Equal(kind, capture.Kind);
        Assert.Equal(positions, capture.PositionList());
        Assert.Equal(move, Captures.MoveString(played, capture, cards));
        // Ties the two halves together: whatever the automatic choice returns must also pass the
        // separate legality check.
        Assert.True(PlayCheck.IsLegal(played, cards, capture));
    }

    /// <summary>
    /// Selecting 3+4 while a 7 lies on the table yields the 7 instead, as an equal card. Selecting
    /// that 7 itself is reported as a sum, so its move string gains the trailing comma. Positions
    /// come back ascending whatever order they were selected in.
    /// </summary>
    [Theory]
    // table, played, selected positions, expected (null: the selection does not apply), kind, move string
    [InlineData("07_basto 03_spade 04_basto", "07_coppe", new[] { 1, 2 }, new[] { 0 }, CaptureKind.EqualCard, "07_coppe,07_basto")]
    [InlineData("07_basto 03_spade 04_basto", "07_coppe", new[] { 0 }, new[] { 0 }, CaptureKind.Sum, "07_coppe,07_basto,")]
    [InlineData("02_basto 05_coppe 03_spade 04_basto", "07_coppe", new[] { 2, 3 }, new[] { 2, 3 }, CaptureKind.Sum, "07_coppe,03_spade,04_basto,")]
    [InlineData("02_basto 05_coppe 03_spade 04_basto", "07_coppe", new[] { 3, 2 }, new[] { 2, 3 }, CaptureKind.Sum, "07_coppe,03_spade,04_basto,")]
    [InlineData("02_basto 05_coppe 03_spade", "07_coppe", new[] { 0, 2 }, null, CaptureKind.Discard, null)]
    [InlineData("02_basto 05_coppe", "07_coppe", new int[0], null, CaptureKind.Discard, null)]
    public void Selected_capture_applies_only_when_its_sum_is_the_played_value(string table, string played, int[] selected, int[]? positions, CaptureKind kind, string? move)
    {
        var cards = T(table);
        var capture = Captures.Selected(played, cards, selected);
        // Rows expecting null stop here, so the kind they list is only a filler and is not
        // compared.
        if (positions is null)
        {
            Assert.Null(capture);
            return;
        }
        Assert.NotNull(capture);
        Assert.Equal(kind, capture.Value.Kind);
        Assert.Equal(positions, capture.Value.PositionList());
        Assert.Equal(move, Captures.MoveString(played, capture.Value, cards));
    }

    /// <summary>
    /// The table has three cards, so valid positions are 0 to 2. A bad position throws, unlike a
    /// valid selection with the wrong sum, which returns null.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 })]
    [InlineData(new[] { -1 })]
    [InlineData(new[] { 1, 1 })]
    public void Selected_positions_off_the_table_or_repeated_are_refused(int[] selected) =>
        Assert.Throws<ArgumentException>(() => Captures.Selected("07_coppe", T("07_basto 03_spade 04_basto"), selected));

    [Fact]
    public void Combinations_come_in_mask_order_and_match_an_exhaustive_count()
    {
        // The fixed seed repeats the same rounds on each run, so a failure can be reproduced.
        var random = new Random(99);
        for (int round = 0; round < 300; round++)
        {
            // Zero to ten cards: the empty table is covered, and the loop below tries at most 1024
            // masks.
            int n = random.Next(0, 11);
            var values = Enumerable.Range(0, n).Select(_ => random.Next(1, 11)).ToList();
            int target = random.Next(1, 11);

            var expected = new List<int[]>();
            for (int m = 0; m < 1 << n; m++)
            {
                // Counting m upwards puts the expected subsets in mask order, each with ascending
                // positions; for example m = 6 gives {1, 2}. The order matters, since the lists
                // are compared element by element.
                var subset = Enumerable.Range(0, n).Where(i => (m & (1 << i)) != 0).ToArray();
                if (subset.Length > 0 && subset.Sum(i => values[i]) == target) expected.Add(subset);
            }
            Assert.Equal(expected, Captures.Combinations(target, values));

            // the one-pass analysis must agree with the exhaustive list
            var codes = values.Select((v, i) => CardCode.FromIndex((v - 1) * 4 + (i & 3))).ToList();
            // Codes are built from the values, four indexes to a value: value 7 at position 5
            // gives 6 * 4 + 1 = 25. Only the value affects the sums.
            var sums = Captures.Analyze(codes);
            Assert.Equal(expected.Count, sums.CountOf(target));
            // First picks the lowest mask among the longest subsets, the tie rule Longest must
            // follow. A mask of 0 means no subset was found and is matched with null, as the empty
            // subset never counts.
            var longest = expected.Count == 0 ? null : expected.First(s => s.Length == expected.Max(e => e.Length));
            Assert.Equal(longest, sums.Longest(target) == 0 ? null : Captures.Positions(sums.Longest(target)));
            Assert.Equal(expected.LastOrDefault(), sums.Last(target) == 0 ? null : Captures.Positions(sums.Last(target)));
        }
    }

    [Fact]
    public void Longest_prefers_size_then_the_lowest_mask()
    {
        // {0,3} = 1+6 (mask 9), {1,2} = 3+4 (mask 6): equal size, the lower mask wins
        Assert.Equal([1, 2], Captures.Longest(7, T("01_basto 03_coppe 04_spade 06_denar"))!);
        // Without a match, Longest gives null and FirstEqual gives -1; with two nines, FirstEqual
        // gives the earlier position.
        Assert.Null(Captures.Longest(7, T("08_basto 09_coppe")));
        Assert.Equal(-1, Captures.FirstEqual(7, T("08_basto 09_coppe")));
        Assert.Equal(1, Captures.FirstEqual(9, T("08_basto 09_coppe 09_spade")));
    }

    /// <summary>
    /// Masks read from the right: 0b110 is positions 1 and 2. Here 0b011 fails because 2+3 is 5,
    /// and 0b1000 fails because it points past a three-card table, which is answered with false and
    /// not an exception. A discard is legal only in the row where nothing can make 7.
    /// </summary>
    [Theory]
    // a table with a 7 on it: only the single 7 may be taken by a 7
    [InlineData("07_basto 03_spade 04_basto", CaptureKind.EqualCard, 0b001UL, true)]
    [InlineData("07_basto 03_spade 04_basto", CaptureKind.Sum, 0b110UL, false)]
    [InlineData("07_basto 03_spade 04_basto", CaptureKind.Discard, 0UL, false)]
    [InlineData("02_basto 03_spade 04_basto", CaptureKind.Sum, 0b110UL, true)]
    [InlineData("02_basto 03_spade 04_basto", CaptureKind.Sum, 0b011UL, false)]
    [InlineData("02_basto 03_spade 04_basto", CaptureKind.Sum, 0b1000UL, false)]
    [InlineData("02_basto 03_spade", CaptureKind.Discard, 0UL, true)]
    public void Play_check_allows_only_what_the_rules_allow(string table, CaptureKind kind, ulong positions, bool legal) =>
        Assert.Equal(legal, PlayCheck.IsLegal("07_coppe", T(table), new Capture(kind, positions)));

    /// <summary>
    /// One captured card is read without a trailing comma and several with one; the captured cards
    /// keep the order of the text.
    /// </summary>
    [Theory]
    [InlineData("05_spade", "05_spade", new string[0])]
    [InlineData("07_denar,07_coppe", "07_denar", new[] { "07_coppe" })]
    [InlineData("09_basto,04_coppe,05_denar,", "09_basto", new[] { "04_coppe", "05_denar" })]
    public void Move_strings_read_back(string text, string played, string[] captured)
    {
        Assert.True(MoveString.TryParse(text, out var p, out var c));
        Assert.Equal(played, p);
        Assert.Equal(captured, c);
    }

    /// <summary>
    /// Refused by returning false, null included: no card at all, an empty entry between commas, a
    /// card captured twice, and an unknown code.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData(",")]
    [InlineData("09_basto,,05_denar,")]
    [InlineData("09_basto,04_coppe,04_coppe,")]
    [InlineData("09_basto,xx,")]
    public void Broken_move_strings_are_refused(string? text) =>
        Assert.False(MoveString.TryParse(text, out _, out _));
}

public class ReceivedMoveTests
{
    private static List<string> T(string codes) => codes.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>
    /// The hand index is -1 when the text is malformed or the card is not held. If any captured
    /// card is missing from the table, no positions are reported, even for those present. A move
    /// that breaks the rules still reports its index and positions. A single equal card is accepted
    /// with the trailing comma too.
    /// </summary>
    [Theory]
    // move, hand, table, status, hand index, positions
    [InlineData("07_denar,07_coppe", "01_basto 07_denar", "03_spade 07_coppe", MoveStatus.Ok, 1, new[] { 1 })]
    [InlineData("09_basto,04_coppe,05_denar,", "09_basto", "05_denar 08_spade 04_coppe", MoveStatus.Ok, 0, new[] { 0, 2 })]
    [InlineData("05_spade", "05_spade", "08_spade", MoveStatus.Ok, 0, new int[0])]
    [InlineData("07_denar,07_coppe,", "07_denar", "07_coppe 03_spade 04_basto", MoveStatus.Ok, 0, new[] { 0 })]
    [InlineData("07_denar,07_coppe", "01_basto", "07_coppe", MoveStatus.NotInHand, -1, new int[0])]
    [InlineData("09_basto,04_coppe,05_denar,", "09_basto", "04_coppe", MoveStatus.NotOnTable, 0, new int[0])]
    [InlineData("07_denar,03_spade,04_basto,", "07_denar", "07_coppe 03_spade 04_basto", MoveStatus.NotAllowed, 0, new[] { 1, 2 })]
    [InlineData("05_spade", "05_spade", "05_coppe", MoveStatus.NotAllowed, 0, new int[0])]
    [InlineData("09_basto,04_coppe,", "09_basto", "04_coppe", MoveStatus.NotAllowed, 0, new[] { 0 })]
    [InlineData("timeout", "05_spade", "", MoveStatus.Malformed, -1, new int[0])]
    [InlineData("05_spade,,", "05_spade", "", MoveStatus.Malformed, -1, new int[0])]
    public void Received_moves_are_checked_against_hand_table_and_rules(string move, string hand, string table, MoveStatus status, int index, int[] positions)
    {
        var resolved = ReceivedMove.Resolve(move, T(hand), T(table));
        Assert.Equal(status, resolved.Status);
        Assert.Equal(index, resolved.HandIndex);
        // Compared for failures as well, so the capture must be readable whatever the status.
        Assert.Equal(positions, resolved.Capture.PositionList());
    }
}
