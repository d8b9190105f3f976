using System.Numerics;

namespace Scopa.Cards;

/// <summary>
/// What the other seats' plays in the current deal say about the cards they still hold, used to draw the deals
/// of the unseen cards: a seat that threw a card on a table it could have taken from probably held no card that
/// takes, and a seat that left a sweep on the table probably held no card of the table's sum. A deal that breaks
/// such a guess is kept only with a small chance (<see cref="KeepThrew"/>, <see cref="KeepNoSweep"/> for each
/// guess it breaks), so the deals lean towards the hands the plays point to without ruling any hand out.
/// </summary>
internal sealed class HandInference
{
    /// <summary>Chance of keeping a deal that gives a seat a card that could have taken where it threw.</summary>
    public const double KeepThrew = 0.3;
    /// <summary>Chance of keeping a deal that gives a seat a card that could have swept where it did not.</summary>
    public const double KeepNoSweep = 0.15;
    /// <summary>Deals drawn at most for one kept deal; the last is kept when all were turned down.</summary>
    private const int MaxTries = 24;

    private readonly int[] _seat = new int[2 * CardCode.DeckSize];
    private readonly ulong[] _mask = new ulong[2 * CardCode.DeckSize];
    private readonly double[] _keep = new double[2 * CardCode.DeckSize];

    /// <summary>Guesses in force.</summary>
    public int Count { get; private set; }

    /// <summary>Reads the guesses from the log of the plays that led to <paramref name="match"/>; none without a log.</summary>
    public void Prepare(LeanMatch match, PlayLog? log)
    {
        Count = 0;
        if (log is null) return;
        int me = match.ActiveSeat;
        Span<byte> table = stackalloc byte[CardCode.DeckSize];
        foreach (var e in log.Entries)
        {
            // only the plays of the deal in progress say anything about the hands held now
            if (e.Seat == me || e.DeckCount != match.DeckCount || match.HandCount(e.Seat) == 0 || e.TableBefore == 0) continue;
            int n = 0, sum = 0;
            for (ulong t = e.TableBefore; t != 0; t &= t - 1)
            {
                table[n] = (byte)BitOperations.TrailingZeroCount(t);
                sum += CardCode.ValueOf(table[n++]);
            }
            if (!e.Took)
            {
                var sums = TableSums.Analyze(table[..n]);
                ulong takers = 0;
                for (int v = 1; v <= 10; v++)
                    if (sums.CountOf(v) > 0) takers |= ValueMask(v);
                Add(e.Seat, takers, KeepThrew);
            }
            if (sum <= 10 && !e.Swept) Add(e.Seat, ValueMask(sum), KeepNoSweep);
        }
    }

    private void Add(int seat, ulong mask, double keep)
    {
        if (mask == 0 || Count == _seat.Length) return;
        _seat[Count] = seat;
        _mask[Count] = mask;
        _keep[Count] = keep;
        Count++;
    }

    private static ulong ValueMask(int v) => 0xFUL << ((v - 1) * 4);

    /// <summary>Sets <paramref name="world"/> to a deal of the unseen cards drawn as the guesses lean (see <see cref="UnseenDeal.Deal"/>).</summary>
    public void Deal(LeanMatch world, LeanMatch match, Span<byte> unknown, Span<byte> scratch, ref FastRandom random)
    {
        for (int attempt = 0; ; attempt++)
        {
            UnseenDeal.Deal(world, match, unknown, scratch, ref random);
            if (Count == 0 || attempt == MaxTries - 1) return;
            double keep = Keep(world);
            if (keep >= 1 || (random.NextUInt64() >> 11) * (1.0 / (1UL << 53)) < keep) return;
        }
    }

    /// <summary>The chance of keeping a deal: the product of the chances of the guesses it breaks.</summary>
    internal double Keep(LeanMatch world)
    {
        Span<ulong> hands = stackalloc ulong[5];
        for (int s = 1; s <= 4; s++)
            foreach (byte c in world.Hand(s)) hands[s] |= 1UL << c;
        double keep = 1;
        for (int i = 0; i < Count; i++)
            if ((hands[_seat[i]] & _mask[i]) != 0) keep *= _keep[i];
        return keep;
    }
}
