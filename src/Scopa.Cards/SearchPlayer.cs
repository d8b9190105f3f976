namespace Scopa.Cards;

/// <summary>
/// A stronger computer player than the greedy rule: for every play the rules allow, it deals the cards it cannot
/// see (the other hands and the stock) at random a number of times, plays each such deal out greedy against
/// greedy, and keeps the play with the best average point difference for its side. It reads only what its seat
/// may know: its own hand, the table, the captured piles and how many cards each hand and the stock hold. One
/// instance is reused across moves and makes no allocation per move.
/// </summary>
public sealed class SearchPlayer
{
    private const int MaxOptions = 256;
    private readonly LeanMatch _world = new();
    private readonly LeanMatch _trial = new();
    private readonly byte[] _unknown = new byte[CardCode.DeckSize];
    private readonly byte[] _scratch = new byte[5 * 10 + CardCode.DeckSize];
    private readonly double[] _value = new double[MaxOptions];
    private readonly int[] _optionCard = new int[MaxOptions];
    private readonly Capture[] _optionCapture = new Capture[MaxOptions];
    private FastRandom _random;

    /// <summary>Creates a player that looks at <paramref name="samples"/> random deals per move.</summary>
    public SearchPlayer(int samples = 24, ulong seed = 1)
    {
        if (samples < 1) throw new ArgumentOutOfRangeException(nameof(samples), samples, "at least one sample");
        Samples = samples;
        _random = new FastRandom(seed);
    }

    /// <summary>Random deals looked at per move.</summary>
    public int Samples { get; }

    /// <summary>Chooses the play of the seat to move in <paramref name="match"/>: the hand index and the capture.</summary>
    /// <exception cref="InvalidOperationException">The match is over.</exception>
    public (int HandIndex, Capture Capture) Choose(LeanMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (match.IsOver) throw new InvalidOperationException("the match is over");
        int seat = match.ActiveSeat, players = match.Players;
        int side = Seats.SideOf(seat, players);
        var hand = match.Hand(seat);
        var table = match.Table;

        int options = 0;
        Span<Capture> found = stackalloc Capture[64];
        for (int h = 0; h < hand.Length; h++)
        {
            int n = LegalCaptures.Find(CardCode.ValueOf(hand[h]), table, found);
            for (int i = 0; i < n && options < MaxOptions; i++)
            {
                _optionCard[options] = h;
                _optionCapture[options] = found[i];
                options++;
            }
        }
        var greedy = Computer.Choose(hand, table);
        if (options == 1) return (_optionCard[0], _optionCapture[0]);

        ulong visible = match.SudPile | match.OtherPile;
        foreach (byte c in hand) visible |= 1UL << c;
        foreach (byte c in table) visible |= 1UL << c;
        int unknownCount = 0;
        for (int c = 0; c < CardCode.DeckSize; c++)
            if ((visible & (1UL << c)) == 0) _unknown[unknownCount++] = (byte)c;

        Array.Clear(_value, 0, options);
        for (int sample = 0; sample < Samples; sample++)
        {
            Determinize(match, seat, unknownCount);
            for (int o = 0; o < options; o++)
            {
                _trial.CopyFrom(_world);
                _trial.Apply(_optionCard[o], _optionCapture[o]);
                var score = _trial.PlayOutGreedy();
                var own = side == Seats.SudSide ? score.Sud : score.Other;
                var them = side == Seats.SudSide ? score.Other : score.Sud;
                _value[o] += own.Total - them.Total + 0.01 * (own.Cards - them.Cards);
            }
        }

        int best = -1;
        for (int o = 0; o < options; o++)
            if (_optionCard[o] == greedy.HandIndex && _optionCapture[o].Positions == greedy.Capture.Positions) best = o;
        for (int o = 0; o < options; o++)
            if (best < 0 || _value[o] > _value[best] + 1e-9) best = o;
        return (_optionCard[best], _optionCapture[best]);
    }

    /// <summary>Deals the unseen cards at random into the other hands (by their sizes) and the stock.</summary>
    private void Determinize(LeanMatch match, int seat, int unknownCount)
    {
        var unknown = _unknown.AsSpan(0, unknownCount);
        _random.Shuffle(unknown);
        var scratch = _scratch.AsSpan();
        Span<int> start = stackalloc int[5];
        Span<int> length = stackalloc int[5];
        int at = 0, remaining = unknownCount;
        for (int s = 1; s <= 4; s++)
        {
            int count = match.HandCount(s);
            start[s] = at;
            length[s] = count;
            if (s == seat) match.Hand(s).CopyTo(scratch[at..]);
            else
            {
                remaining -= count;
                unknown.Slice(remaining, count).CopyTo(scratch[at..]);
            }
            at += count;
        }
        _world.SetPosition(match.Players, seat, unknown[..remaining],
            scratch.Slice(start[1], length[1]), scratch.Slice(start[2], length[2]),
            scratch.Slice(start[3], length[3]), scratch.Slice(start[4], length[4]),
            match.Table, match.SudPile, match.OtherPile, match.SudSweeps, match.OtherSweeps, match.LastTakerSeat);
    }
}
