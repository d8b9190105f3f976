using Scopa.Cards;
using Scopa.Game.History;
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Game;

/// <summary>A row of the local results finds the kept match it records: by its points from the own side and its end to the minute.</summary>
public sealed class ResultReplaysTests
{
    private static readonly TimeZoneInfo Rome = TimeZoneInfo.CreateCustomTimeZone("rome", TimeSpan.FromHours(1), "rome", "rome");

    private static MatchRecord Kept(string id, int ownChair, (int, int)? totals, DateTime endedUtc) => new()
    {
        Id = id, Players = 2, OwnChair = ownChair, LeaderChair = 1, Deck = [], Plays = [], Totals = totals, Ended = endedUtc,
    };

    [Theory]
    // The row's time is local (an hour ahead of UTC here); its points are the own side's first.
    [InlineData("24/12/2026 21:27", "7", "4", "a")]
    [InlineData("24/12/2026 21:28", "7", "4", "a")] // the minute turned between the two
    [InlineData("24/12/2026 21:29", "7", "4", null)]
    [InlineData("24/12/2026 21:27", "4", "7", null)] // the other way round is another match
    [InlineData("24/12/2026 21:27", "2", "9", "b")] // sud at chair 2: the second total is his
    [InlineData("24/12/2026 20:27", "7", "4", null)] // the UTC time is not the row's
    [InlineData("not a date", "7", "4", null)]
    public void A_row_finds_the_match_it_records_or_none(string date, string mine, string theirs, string? expected)
    {
        var kept = new[]
        {
            Kept("a", 1, (7, 4), new DateTime(2026, 12, 24, 20, 27, 40, DateTimeKind.Utc)),
            Kept("b", 2, (9, 2), new DateTime(2026, 12, 24, 20, 27, 10, DateTimeKind.Utc)),
            Kept("c", 1, null, new DateTime(2026, 12, 24, 20, 27, 10, DateTimeKind.Utc)),
        };
        var row = new ResultRecord(mine, theirs, date, ["Nord"]);
        Assert.Equal(expected, ResultReplays.KeptFor(kept, row, Rome)?.Id);
    }
}
