/*
 * Checks how LocalResults.Parse turns the stored text into result rows. Semicolons separate the
 * records and commas their fields: four fields make a two-player row, six a four-player row. The
 * tests hand text straight to the parser, with no menu or settings store involved.
 */
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Menu;

public class LocalResultsTests
{
    [Fact]
    public void Two_player_and_four_player_records_parse_in_stored_order()
    {
        var rows = LocalResults.Parse(";12,7,01/02/2026 10:00,Mario;3,11,02/02/2026 11:30,Anna,Luca,Sara");

        Assert.Equal(2, rows.Count);
        Assert.False(rows[0].FourPlayers);
        Assert.Equal("Mario", rows[0].EnemyName);
        Assert.Equal(ResultOutcome.OwnWin, rows[0].Outcome);
        Assert.True(rows[1].FourPlayers);
        Assert.Equal(("Anna", "Luca", "Sara"), (rows[1].NordName, rows[1].EstName, rows[1].OvestName));
        Assert.Equal(ResultOutcome.OtherWin, rows[1].Outcome);
    }

    /// <summary>
    /// A score of -1 marks the side that ran out of time, so 0 against -1 is an own win with the
    /// other side timed out. With -1 on both sides the scores are equal: a draw, and neither mark
    /// is set.
    /// </summary>
    [Theory]
    [InlineData("0", "-1", ResultOutcome.OwnWin, false, true)]
    [InlineData("-1", "0", ResultOutcome.OtherWin, true, false)]
    [InlineData("5", "5", ResultOutcome.Draw, false, false)]
    [InlineData("-1", "-1", ResultOutcome.Draw, false, false)]
    public void Time_out_marks_follow_the_losing_side(string my, string enemy, ResultOutcome outcome, bool ownTimedOut, bool otherTimedOut)
    {
        var row = Assert.Single(LocalResults.Parse($";{my},{enemy},01/02/2026 10:00,Mario"));
        Assert.Equal(outcome, row.Outcome);
        Assert.Equal(ownTimedOut, row.OwnTimedOut);
        Assert.Equal(otherTimedOut, row.OtherTimedOut);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(";;;")]
    [InlineData(";12,7,date")]                       // too few fields
    [InlineData(";12,7,date,a,b")]                   // five fields
    [InlineData(";twelve,7,date,Mario")]             // points that are not whole numbers
    [InlineData(";12,7.5,date,Mario")]
    public void Records_that_cannot_make_a_row_are_left_out(string? scores)
    {
        Assert.Empty(LocalResults.Parse(scores));
    }

    [Fact]
    public void A_bad_record_does_not_hide_the_good_ones()
    {
        // Splits into x,y,z (three fields), a two-player record, an empty one and a four-player
        // record, so two rows remain. The date "d" is accepted as it stands.
        var rows = LocalResults.Parse(";x,y,z;4,2,d,Mario;;1,9,d,A,B,C");
        Assert.Equal(["Mario", "A"], rows.Select(r => r.Names[0]));
    }
}
