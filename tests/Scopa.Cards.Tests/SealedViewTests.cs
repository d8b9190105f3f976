/*
 * Checks the text form of a sealed view. One sample is formatted and parsed back, and its fields
 * must come through unchanged. Then one line of its text at a time is spoiled or dropped, and the
 * parse must give null rather than a partly filled view. The tests share the sample but work on
 * copies or on its formatted text.
 */
using Scopa.Cards.Protocol;

namespace Scopa.Cards.Tests;

/// <summary>A member's view of a sealed match as the server writes it and a device reads it.</summary>
public sealed class SealedViewTests
{
    private static readonly SealedView Sample = new(4, 3, ["07_denar", "01_coppe"], ["05_spade"], 2, 3, new string('a', 64), 1, 29,
        [2, 3, 2, 2]);

    [Fact]
    public void Written_and_read_back_alike()
    {
        var read = SealedView.TryParse(Sample.Format());
        Assert.NotNull(read);
        Assert.Equal(Sample.Format(), read.Format());
        Assert.Equal((4, 3, 2, 3, 1, 29), (read.Players, read.Chair, read.First, read.Turn, read.Deal, read.Plays));
        Assert.Equal(Sample.Hand, read.Hand);
        Assert.Equal(Sample.HandCounts, read.HandCounts);
        Assert.Empty(SealedView.TryParse((Sample with { Hand = [], Table = [] }).Format())!.Table);
    }

    [Theory]
    // A line replaced by a bad value makes the whole view unreadable.
    [InlineData("players=3")]
    [InlineData("chair=5")]
    [InlineData("hand=07_denar,99_coppe")]
    [InlineData("table=05_spade,")]
    [InlineData("deal=0")]
    [InlineData("plays=41")]
    [InlineData("hand_counts=2,3,2")]
    [InlineData("hand_counts=2,3,2,x")]
    public void A_bad_line_is_refused(string line)
    {
        // The equals sign is part of the prefix looked for, so a bad hand= line replaces the hand
        // and leaves hand_counts= alone.
        string key = line[..line.IndexOf('=')];
        string text = string.Join('\n', Sample.Format().Split('\n').Select(l => l.StartsWith(key + "=", StringComparison.Ordinal) ? line : l));
        Assert.Null(SealedView.TryParse(text));
        Assert.Null(SealedView.TryParse(string.Join('\n', Sample.Format().Split('\n').Where(l => !l.StartsWith(key + "=", StringComparison.Ordinal)))));
    }
}
