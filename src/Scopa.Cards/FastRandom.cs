namespace Scopa.Cards;

/// <summary>A small, fast seeded generator (SplitMix64) for shuffling many decks; the same seed gives the same sequence.</summary>
public struct FastRandom(ulong seed)
{
    private ulong _state = seed;

    /// <summary>The next 64 random bits.</summary>
    public ulong NextUInt64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in 0..n−1 (n ≥ 1), by multiply-and-reject, so no value is favoured.</summary>
    public int Next(int n)
    {
        if (n <= 0) throw new ArgumentOutOfRangeException(nameof(n), n, "n must be at least 1");
        ulong range = (ulong)n;
        while (true)
        {
            UInt128 product = (UInt128)NextUInt64() * range;
            ulong low = (ulong)product;
            if (low >= range || low >= (0 - range) % range) return (int)(product >> 64);
        }
    }

    /// <summary>Fisher–Yates from the end, as <see cref="Deck.Shuffle{T}(IList{T}, Random)"/> runs it.</summary>
    public void Shuffle(Span<byte> cards)
    {
        int n = cards.Length;
        while (n > 1)
        {
            int k = Next(n);
            n--;
            (cards[k], cards[n]) = (cards[n], cards[k]);
        }
    }
}
