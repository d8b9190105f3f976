/*
 * TableRecord.TryParse turns the server's answer for a room into table records, and these tests
 * pin down that text format. Records are separated by # and their fields by commas, with meaning
 * given by position. The tests append fields or broken records to the two sample tables and check
 * what is read and what survives. The last test checks how chairs map to seats on the screen.
 */
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Menu;

public class TableRecordTests
{
    /// <summary>
    /// The second field is the table's number and the next four are its chairs; "sedia" with the
    /// chair's number marks a free one. Two are taken here.
    /// </summary>
    private const string Waiting = "0,17,pA,sedia2,pC,sedia4,Anna,-,Carlo,-,30,0,10,0,0,0";
    /// <summary>
    /// No chair is free, and the last field names the chair that begins, 3.
    /// </summary>
    private const string Full = "0,18,pA,pB,pC,pD,Anna,Bea,Carlo,Dino,1,2,3,4,0,3";

    [Fact]
    public void RecordsAreReadByPosition()
    {
        // The # after the last record must not produce a third, empty one.
        Assert.True(TableRecord.TryParse(Waiting + "#" + Full + "#", out var records));
        Assert.Equal(2, records.Count);
        var w = records[0];
        Assert.Equal(("17", 2, false, true), (w.Number, w.Taken, w.Full, w.Waiting));
        Assert.Equal([false, true, false, true], Enumerable.Range(1, 4).Select(w.IsFree));
        Assert.Equal(3, w.ChairOf("pC"));
        // Chairs count from 1, so 0 means not seated; a free chair's marker is not a player.
        Assert.Equal(0, w.ChairOf("sedia2"));
        Assert.Equal((true, 3), (records[1].Full, records[1].FirstChair));
    }

    [Theory]
    // A rated table adds "1" and its chairs' ratings, after the variant field when there is one; others are not rated.
    [InlineData(Waiting + ",1,1012,-,988,-", true)]
    [InlineData(Waiting + ",standard,1,1012,-,988,-", true)]
    [InlineData(Waiting + ",standard", false)]
    [InlineData(Waiting, false)]
    public void A_rated_table_carries_its_chairs_ratings(string answer, bool rated)
    {
        Assert.True(TableRecord.TryParse(answer, out var records));
        var r = Assert.Single(records);
        Assert.Equal(rated, r.Rated);
        Assert.Equal(rated ? ["1012", "-", "988", "-"] : [], r.Ratings);
        // The added fields must not disturb the chairs read before them.
        Assert.Equal(2, r.Taken);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#")]
    public void AnEmptyRoomHasNoTables(string answer)
    {
        Assert.True(TableRecord.TryParse(answer, out var records));
        Assert.Empty(records);
    }

    [Theory]
    [InlineData(Waiting + "#0,19,pA,pB")]                                // too few fields
    [InlineData(Waiting + "#0,18,pA,pB,pC,pD,A,B,C,D,1,2,3,4,0,x")]      // a full table without a first chair
    [InlineData(Waiting + "#<html><body>error</body></html>")]
    public void AnUnreadableRecordEndsTheAnswerKeepingTheTablesBeforeIt(string answer)
    {
        // False does not mean an empty list: a caller still gets the tables read before the broken
        // record.
        Assert.False(TableRecord.TryParse(answer, out var records));
        Assert.Equal("17", Assert.Single(records).Number);
    }

    /// <summary>
    /// Chairs 1 and 3 keep their number while 2 and 4 change places, so the cycle runs the other
    /// way round on the screen.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    [InlineData(3, 3)]
    [InlineData(4, 2)]
    public void ChairOneIsSeenAtTheSeatThatLeadsTheTurnCycle(int chair, int seat) =>
        Assert.Equal(seat, TableRecord.ActiveSeatFor(chair));
}
