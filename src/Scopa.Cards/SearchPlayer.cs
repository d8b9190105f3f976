namespace Scopa.Cards;

/// <summary>
/// A stronger computer player than the greedy rule: for every play the rules allow, it deals the cards it cannot
/// see (the other hands and the stock) at random a number of times, plays each such deal out greedy against
/// greedy, and keeps the play with the best average point difference for its side. It reads only what its seat
/// may know: its own hand, the table, the captured piles and how many cards each hand and the stock hold. One
/// instance is reused across moves and makes no allocation per move.
/// </summary>
public sealed class SearchPlayer : ICardPlayer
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

        int options = match.AllPlays(_optionCard, _optionCapture);
        var greedy = Computer.Choose(hand, table);
        if (options == 1) return (_optionCard[0], _optionCapture[0]);

        int unknownCount = UnseenDeal.Collect(match, _unknown, out _);

        Array.Clear(_value, 0, options);
        for (int sample = 0; sample < Samples; sample++)
        {
            UnseenDeal.Deal(_world, match, _unknown.AsSpan(0, unknownCount), _scratch, ref _random);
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
}
