/*
 * Checks lobby rules that need no running app: stepping through a selector, choosing the server
 * address and deciding on the daily gift. Each test passes plain values to a static method and
 * compares the result. The gift tests share one fixed start time and build stored dates with
 * DailyGift.Encode, so they do not depend on how the date is written.
 */
using Scopa.Game.Lobby;
using Scopa.Game.Services;

namespace Scopa.Game.Tests.Menu;

public class SelectorTests
{
    /// <summary>
    /// Indexes run from 0 to count - 1: with 9 entries 8 is the last, so the next one is 0.
    /// </summary>
    [Theory]
    [InlineData(8, 9, 0)]
    [InlineData(0, 9, 1)]
    [InlineData(14, 15, 0)]
    [InlineData(13, 15, 14)]
    public void Next_wraps_after_the_last_entry(int index, int count, int expected) =>
        Assert.Equal(expected, Selectors.Next(index, count));

    /// <summary>
    /// The reverse of Next: with 9 entries, going back from 0 gives 8.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 8)]
    [InlineData(8, 9, 7)]
    [InlineData(0, 15, 14)]
    [InlineData(1, 15, 0)]
    public void Previous_wraps_from_the_first_entry(int index, int count, int expected) =>
        Assert.Equal(expected, Selectors.Previous(index, count));
}

public class ServerAccessTests
{
    /// <summary>
    /// An address that is not accepted is skipped and the next source is tried: the ftp address
    /// gives way to the stored one, and with nothing usable the default remains. An address
    /// carrying a user name and password is refused as well, and a trailing slash is removed.
    /// </summary>
    [Theory]
    [InlineData("http://example.test:8080/", null, "http://example.test:8080")]
    [InlineData(null, "https://stored.test/game", "https://stored.test/game")]
    [InlineData("http://cli.test", "http://stored.test", "http://cli.test")]
    [InlineData("ftp://cli.test", "http://stored.test", "http://stored.test")]
    [InlineData("not a url", "  ", ServerAccess.DefaultAddress)]
    [InlineData("http://user:pw@host.test", null, ServerAccess.DefaultAddress)]
    [InlineData(null, null, ServerAccess.DefaultAddress)]
    public void The_command_line_wins_over_the_settings_and_bad_addresses_are_ignored(string? cli, string? stored, string expected) =>
        Assert.Equal(expected, ServerAccess.Resolve(cli, stored));

    [Fact]
    public void Endpoints_join_with_exactly_one_slash() =>
        Assert.Equal("http://h.test/displayscore.php", ServerAccess.Url("http://h.test/", "/displayscore.php"));
}

public class DailyGiftRulesTests
{
    /// <summary>
    /// Has no fraction of a second, because the round trip below is only expected to keep whole
    /// seconds.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 1, 9, 30, 15, DateTimeKind.Local);

    [Fact]
    public void The_stored_date_keeps_the_time_to_the_second()
    {
        var back = DailyGift.Decode(DailyGift.Encode(Start));
        Assert.Equal(Start, back);
    }

    /// <summary>
    /// Not a number, a negative number, and one too large for 64 bits.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("-5")]
    [InlineData("99999999999999999999999")]
    public void An_unreadable_previous_start_gives_nothing_and_keeps_the_balance(string stored)
    {
        var outcome = DailyGift.Decide(stored, 12, Start);
        // A null balance means that the stored one is left alone. The start time is still
        // replaced, so the next gift counts from this start.
        Assert.Null(outcome.NewBalance);
        Assert.False(outcome.ShowPopup);
        Assert.Equal(DailyGift.Encode(Start), outcome.NewPrevious);
    }

    /// <summary>
    /// Nothing stored at all gives 30; a balance of 5 or 400 without a start time gives null, so it
    /// is not overwritten.
    /// </summary>
    [Theory]
    [InlineData(null, 30)]
    [InlineData(5, null)]
    [InlineData(400, null)]
    public void Only_a_start_with_neither_a_start_time_nor_a_balance_is_the_first(int? balance, int? expected)
    {
        // A balance without a start time is what a damaged settings file leaves: the balance stands.
        var outcome = DailyGift.Decide(null, balance, Start);
        Assert.Equal(expected, outcome.NewBalance);
        Assert.False(outcome.ShowPopup);
        Assert.Equal(DailyGift.Encode(Start), outcome.NewPrevious);
    }

    /// <summary>
    /// The stored start lies three days ahead of the present one, so the elapsed time is negative
    /// and no day has passed.
    /// </summary>
    [Fact]
    public void A_clock_set_back_gives_nothing() =>
        Assert.Null(DailyGift.Decide(DailyGift.Encode(Start), 12, Start.AddDays(-3)).NewBalance);
}
