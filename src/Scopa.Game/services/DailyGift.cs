using System.Globalization;

namespace Scopa.Game.Services;

/// <summary>
/// The daily coin gift, decided from the stored previous start: the very first start (no previous start and no
/// balance) sets the balance to 30; a start a whole day (24 hours) or more after the previous start adds 20. Every
/// start becomes the new previous start.
/// </summary>
public static class DailyGift
{
    public const int FirstStartCoins = 30;
    public const int GiftCoins = 20;
    public static readonly TimeSpan Interval = TimeSpan.FromHours(24);

    /// <param name="NewBalance">The balance to store, or null when it stays as it is.</param>
    /// <param name="ShowPopup">True when the gift popup and the falling coins are to be shown.</param>
    /// <param name="NewPrevious">The text to store as the previous start.</param>
    public readonly record struct Outcome(int? NewBalance, bool ShowPopup, string NewPrevious);

    /// <summary>The stored form of a start time: the decimal text of its local date value to the tick.</summary>
    public static string Encode(DateTime now) => now.Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a stored start time; null when the text is not one.</summary>
    public static DateTime? Decode(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)) return null;
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return null;
        return new DateTime(ticks, DateTimeKind.Local);
    }

    /// <param name="previousStored">The stored previous start, or null on the first start.</param>
    /// <param name="balance">The stored balance, or null when absent.</param>
    /// <param name="now">The current local date and time.</param>
    public static Outcome Decide(string? previousStored, int? balance, DateTime now)
    {
        var encoded = Encode(now);
        // No previous start is the first start, unless a balance is stored: then the start time alone was lost
        // (a damaged settings file) and the balance stands.
        if (previousStored is null) return new Outcome(balance is null ? FirstStartCoins : null, false, encoded);
        // A stored date that cannot be read gives nothing (rather than resetting the balance) and starts the count anew.
        var previous = Decode(previousStored);
        if (previous is null) return new Outcome(null, false, encoded);
        if (now - previous.Value >= Interval) return new Outcome((balance ?? 0) + GiftCoins, true, encoded);
        return new Outcome(null, false, encoded);
    }
}
