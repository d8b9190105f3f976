namespace Scopa.Server.Ratings;

/// <summary>
/// How far apart two rated requests may be to pair: a waiting request takes a partner within
/// <see cref="StartWindow"/> shown points at first, and the window widens by <see cref="WideningPerMinute"/> a
/// minute of its wait, so that nobody waits for ever for an equal.
/// </summary>
public static class RatedPairing
{
    public const int StartWindow = 100, WideningPerMinute = 300;

    /// <summary>The widest rating gap a request that has waited <paramref name="waitedMs"/> accepts.</summary>
    public static long Window(long waitedMs) => StartWindow + Math.Max(0, waitedMs) * WideningPerMinute / 60_000;
}
