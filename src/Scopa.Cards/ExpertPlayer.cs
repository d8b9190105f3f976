namespace Scopa.Cards;

/// <summary>
/// The strongest computer player. It looks only at what its seat may know (its own hand, the table, the captured
/// piles, the sweeps, and how many cards each hand and the stock hold) and chooses among every play the rules
/// allow:
/// <list type="bullet">
/// <item>while cards are hidden from it, by deals of the unseen cards at random into the other hands and the
/// stock, each play tried on every deal and played out with every seat, its own side and the other, judging
/// each play by <see cref="PlayoutPolicy"/>: the play-outs assume no particular rule of the opponents;</item>
/// <item>once the stock is empty and few cards are left, by solving the end exactly on each deal
/// (<see cref="Endgame"/>); when the cards left are all known to it (the two-player game's second deal) one
/// deal is the truth, and longer ends are searched two plays deep (its play and the best reply) before the
/// play-outs.</item>
/// </list>
/// Its random deals are seeded from what it sees, so the same visible position always gets the same play,
/// whatever the hidden cards are. One instance is reused across moves and makes no allocation per move.
/// </summary>
public sealed class ExpertPlayer : ICardPlayer
{
    private const int MaxOptions = 256;
    private readonly LeanMatch _world = new();
    private readonly LeanMatch _trial = new();
    private readonly LeanMatch _reply = new();
    private readonly Endgame _endgame = new();
    private readonly byte[] _unknown = new byte[CardCode.DeckSize];
    private readonly byte[] _scratch = new byte[5 * 10 + CardCode.DeckSize];
    private readonly double[] _value = new double[MaxOptions];
    private readonly int[] _optionCard = new int[MaxOptions];
    private readonly Capture[] _optionCapture = new Capture[MaxOptions];
    private readonly ulong _seed;
    private int _deals = 1; // the deals the last evaluation summed over: its values are totals, not means

    /// <summary>Creates a player; <paramref name="seed"/> varies its random deals.</summary>
    public ExpertPlayer(ulong seed = 1, int samples = 40, int playOutBudget = 6000, int exactCards = 10, int exactHiddenCards = 8)
    {
        if (samples < 1) throw new ArgumentOutOfRangeException(nameof(samples), samples, "at least one sample");
        if (playOutBudget < 1) throw new ArgumentOutOfRangeException(nameof(playOutBudget), playOutBudget, "at least one card");
        _seed = seed;
        Samples = samples;
        PlayOutBudget = playOutBudget;
        ExactCards = exactCards;
        ExactHiddenCards = exactHiddenCards;
    }

    /// <summary>Random deals per move while cards are hidden.</summary>
    public int Samples { get; }

    /// <summary>
    /// About this many cards played in the trial play-outs of one move, at least one deal: with many plays to choose
    /// from or many cards still to play, fewer deals.
    /// </summary>
    public int PlayOutBudget { get; }

    /// <summary>Cards left in the hands at which an end whose cards are all known is solved exactly.</summary>
    public int ExactCards { get; }

    /// <summary>Cards left in the hands at which an end with hidden cards is solved exactly on each deal.</summary>
    public int ExactHiddenCards { get; }

    /// <inheritdoc/>
    /// <exception cref="InvalidOperationException">The match is over.</exception>
    public (int HandIndex, Capture Capture) Choose(LeanMatch match)
    {
        int options = Evaluate(match);
        int best = DealSearch.Best(_value.AsSpan(0, options));
        return (_optionCard[best], _optionCapture[best]);
    }

    /// <summary>
    /// Every play the rules allow the seat to move, with the points by which it expects its side to end ahead
    /// after each (the mean over its deals of the unseen cards), judged from what the seat may see only. Writes
    /// the hand index, capture and value of each play into the buffers and returns how many; the buffers should
    /// hold 256.
    /// </summary>
    /// <exception cref="InvalidOperationException">The match is over.</exception>
    public int Evaluate(LeanMatch match, Span<int> cards, Span<Capture> captures, Span<double> values)
    {
        int options = Evaluate(match);
        return DealSearch.CopyMeans(options, _optionCard, _optionCapture, _value, _deals, cards, captures, values);
    }

    /// <summary>Fills the option buffers with every legal play and its mean value for the side to move.</summary>
    private int Evaluate(LeanMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (match.IsOver) throw new InvalidOperationException("the match is over");
        int seat = match.ActiveSeat, players = match.Players;
        int side = Seats.SideOf(seat, players);
        int options = match.AllPlays(_optionCard, _optionCapture);
        Array.Clear(_value, 0, options);
        _deals = 1;
        if (options == 1) return 1;

        int unknownCount = UnseenDeal.Collect(match, _unknown, out ulong visible);
        var random = new FastRandom(_seed ^ UnseenDeal.VisibleHash(match, visible));

        int inHands = match.HandCount(1) + match.HandCount(2) + match.HandCount(3) + match.HandCount(4);
        bool allKnown = match.DeckCount == 0 && DealSearch.OtherSeatsHolding(match, seat) <= 1;
        int deals = 1;
        if (allKnown)
        {
            UnseenDeal.Deal(_world, match, _unknown.AsSpan(0, unknownCount), _scratch, ref random);
            if (inHands <= ExactCards) Exact(options, side);
            else TwoPlies(options, side);
        }
        else if (match.DeckCount == 0 && inHands <= ExactHiddenCards)
        {
            deals = Samples;
            for (int sample = 0; sample < Samples; sample++)
            {
                UnseenDeal.Deal(_world, match, _unknown.AsSpan(0, unknownCount), _scratch, ref random);
                Exact(options, side);
            }
        }
        else
        {
            deals = Math.Clamp(PlayOutBudget / (options * (inHands + match.DeckCount)), 1, Samples);
            for (int sample = 0; sample < deals; sample++)
            {
                UnseenDeal.Deal(_world, match, _unknown.AsSpan(0, unknownCount), _scratch, ref random);
                for (int o = 0; o < options; o++)
                {
                    _trial.CopyFrom(_world);
                    _trial.Apply(_optionCard[o], _optionCapture[o]);
                    _value[o] += DealSearch.Margin(PlayoutPolicy.PlayOut(_trial), side);
                }
            }
        }
        _deals = deals;
        return options;
    }

    /// <summary>Adds each play's exact value on the current deal.</summary>
    private void Exact(int options, int side) =>
        DealSearch.AddExact(_endgame, _world, _optionCard.AsSpan(0, options), _optionCapture.AsSpan(0, options), _value.AsSpan(0, options), side);

    /// <summary>
    /// Each play against the reply that is worst for it, every reply judged by a play-out of the policy: for long
    /// ends whose cards are all known.
    /// </summary>
    private void TwoPlies(int options, int side)
    {
        Span<Capture> found = stackalloc Capture[64];
        for (int o = 0; o < options; o++)
        {
            _trial.CopyFrom(_world);
            _trial.Apply(_optionCard[o], _optionCapture[o]);
            if (_trial.IsOver || Seats.SideOf(_trial.ActiveSeat, _trial.Players) == side)
            {
                _value[o] = DealSearch.Margin(PlayoutPolicy.PlayOut(_trial), side);
                continue;
            }
            double worst = double.PositiveInfinity;
            var hand = _trial.Hand(_trial.ActiveSeat);
            for (int h = 0; h < hand.Length; h++)
            {
                int n = LegalCaptures.Find(CardCode.ValueOf(hand[h]), _trial.Table, found);
                for (int i = 0; i < n; i++)
                {
                    _reply.CopyFrom(_trial);
                    _reply.Apply(h, found[i]);
                    worst = Math.Min(worst, DealSearch.Margin(PlayoutPolicy.PlayOut(_reply), side));
                }
            }
            _value[o] = worst;
        }
    }
}
