/*
 * Tests the text in which finished matches are kept, newest first. Each record starts with a
 * semicolon and has commas between sud's points, the other side's points, the date and the names,
 * so names are cleaned of both signs before they are written. Parsing skips damaged records and
 * keeps the rest. The last test covers the score text shown to players.
 */
using Scopa.Cards;

namespace Scopa.Cards.Tests;

public class ScoreRecordsTests
{
    /// <summary>
    /// The 59 seconds show that the written time is cut to the minute, not rounded up.
    /// </summary>
    private static readonly DateTime When = new(2026, 3, 4, 9, 5, 59);

    [Fact]
    public void Records_are_put_in_front_and_read_back_newest_first()
    {
        // A null history stands for no records yet and must be accepted.
        string history = ScoreRecords.Prepend(null, ScoreRecords.Format(3, 11, When, "Anna", "Luca", "Sara"));
        history = ScoreRecords.Prepend(history, ScoreRecords.Format(12, 7, When, "Mario"));
        Assert.Equal(";12,7,04/03/2026 09:05,Mario;3,11,04/03/2026 09:05,Anna,Luca,Sara", history);

        var records = ScoreRecords.Parse(history);
        Assert.Equal(2, records.Count);
        // One name means a two-player match and three names a four-player one; the flag comes from
        // that count.
        Assert.Equal((12, 7, false), (records[0].SudPoints, records[0].OtherPoints, records[0].FourPlayer));
        Assert.Equal(["Mario"], records[0].Names);
        Assert.Equal((3, 11, true), (records[1].SudPoints, records[1].OtherPoints, records[1].FourPlayer));
        Assert.Equal(["Anna", "Luca", "Sara"], records[1].Names);
    }

    [Theory]
    [InlineData(-1, 0, ";-1,0,04/03/2026 09:05,Bot")]
    [InlineData(0, -1, ";0,-1,04/03/2026 09:05,Bot")]
    public void Time_out_records_mark_the_side_that_ran_out_with_minus_one(int sud, int other, string record) =>
        Assert.Equal(record, ScoreRecords.Format(sud, other, When, "Bot"));

    [Theory]
    [InlineData("Rossi, Mario", "Rossi  Mario")]
    [InlineData("a;b", "a b")]
    [InlineData(" , ", "-")]
    [InlineData("", "-")]
    [InlineData(null, "-")]
    public void Names_can_never_split_a_record(string? name, string clean)
    {
        // Each separator becomes one space, so a comma followed by a space leaves two; a name with
        // nothing left becomes a dash.
        Assert.Equal(clean, ScoreRecords.CleanName(name));
        var records = ScoreRecords.Parse(ScoreRecords.Format(1, 2, When, name!));
        Assert.Equal([clean], Assert.Single(records).Names);
    }

    [Theory]
    [InlineData(";;;")]
    [InlineData(";12,7,date")]
    [InlineData(";x,7,date,Mario")]
    [InlineData(";1,2,date,a,b")]
    public void Damaged_records_are_skipped(string history)
    {
        // A good record follows the damaged one, so the test also shows that parsing goes on after
        // the damage. Two names fit neither kind of match.
        var records = ScoreRecords.Parse(history + ";5,6,04/03/2026 09:05,Mario");
        Assert.Equal(5, Assert.Single(records).SudPoints);
    }

    [Fact]
    public void Score_text_lists_the_points_then_the_sweeps()
    {
        // Two denari and two cards earn no point for denari or carte, while the 7 and the 10 of
        // denar score one each and the sweeps add two.
        var score = Scoring.Score(["07_denar", "10_denar"], ["01_basto"], 2, 0).Sud;
        // Labels come from the function passed in, here the key in capitals, so no translation
        // table is needed.
        string text = ScoreRecords.ScoreText(score, key => key.ToUpperInvariant());
        Assert.Equal("DENARI: 0\nDIECIBELLO: 1\nSETTEBELLO: 1\nCARTE: 0\nPRIMIERA: 0\nSCOPA: 2", text);
        Assert.StartsWith("<color=black>Nord-Sud</color>\nDENARI", ScoreRecords.ScoreText(score, key => key.ToUpperInvariant(), "<color=black>Nord-Sud</color>"));
    }
}
