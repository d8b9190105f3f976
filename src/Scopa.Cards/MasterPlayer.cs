namespace Scopa.Cards;

/// <summary>
/// The strongest computer player, the "Master" level. Like <see cref="ExpertPlayer"/> it sees only what its seat
/// may see and chooses among every play the rules allow by dealing the unseen cards many times, but it spends
/// far more on each decision and draws its deals from what the other seats have shown:
/// <list type="bullet">
/// <item>Card counting: the unseen cards are exactly those not in its hand, on the table or in a pile, dealt into
/// the other hands by their sizes and into the stock.</item>
/// <item>Inference (<see cref="HandInference"/>): a seat that threw a card while it held one that could take, or
/// that did not sweep a table it could have swept, probably held no such card; deals that give it one are kept
/// only now and then. It reads the <see cref="Log"/> of the match for this, and plays without inference when
/// there is none.</item>
/// <item>While the stock holds cards or many cards are left, each play is tried on every deal and played out to
/// the end by <see cref="PlayoutPolicy"/> for every seat, the same deals for every play. Outside the standard
/// deal the play-outs follow the match's rules (<see cref="PolicyWeights.ByTheRules"/>), and where hands are dealt
/// three cards at a time the deals are counted by their own budget.</item>
/// <item>Once the stock is empty and few cards are left, each deal is solved exactly (<see cref="Endgame"/>);
/// when every card left is known (the two-player game's second deal) the one true deal is solved exactly from
/// <see cref="ExactKnownCards"/> cards left, and before that searched <see cref="KnownHorizon"/> plays deep after
/// its own, each line then played out by the policy.</item>
/// <item>Partnership: every value is the final point difference of its side, so a play that sets up the partner
/// is worth as much as its own capture; the play-outs and the exact ends play the partner's cards for the side.</item>
/// </list>
/// The work is counted in cards played and positions searched, never in time, and its deals are seeded from
/// what its seat sees and from the log, so the same visible position always gets the same play, whatever the
/// hidden cards are. One instance is reused across moves and makes no allocation per move.
/// </summary>
public sealed class MasterPlayer : ICardPlayer, IReadsPlays
{
    private const int MaxOptions = 256;
    private readonly LeanMatch _world = new();
    private readonly LeanMatch _trial = new();
    private readonly Endgame _endgame = new();
    private readonly HandInference _inference = new();
    private readonly byte[] _unknown = new byte[CardCode.DeckSize];
    private readonly byte[] _scratch = new byte[5 * 10 + CardCode.DeckSize];
    private readonly double[] _value = new double[MaxOptions];
    private readonly int[] _optionCard = new int[MaxOptions];
    private readonly Capture[] _optionCapture = new Capture[MaxOptions];
    private readonly ulong _seed;

    /// <summary>Creates a player; <paramref name="seed"/> varies its random deals.</summary>
    public MasterPlayer(ulong seed = 1, int playOutBudget = 100_000, int maxSamples = 400, long exactNodeBudget = 400_000,
        int exactHiddenCards = 12, int exactKnownCards = 13, int knownHorizon = 4,
        int shortDealPlayOutBudget = 250_000, int shortDealMaxSamples = 1000)
    {
        if (playOutBudget < 1) throw new ArgumentOutOfRangeException(nameof(playOutBudget), playOutBudget, "at least one card");
        if (maxSamples < 1) throw new ArgumentOutOfRangeException(nameof(maxSamples), maxSamples, "at least one deal");
        if (shortDealPlayOutBudget < 1) throw new ArgumentOutOfRangeException(nameof(shortDealPlayOutBudget), shortDealPlayOutBudget, "at least one card");
        if (shortDealMaxSamples < 1) throw new ArgumentOutOfRangeException(nameof(shortDealMaxSamples), shortDealMaxSamples, "at least one deal");
        if (exactNodeBudget < 1) throw new ArgumentOutOfRangeException(nameof(exactNodeBudget), exactNodeBudget, "at least one position");
        _seed = seed;
        PlayOutBudget = playOutBudget;
        MaxSamples = maxSamples;
        ExactNodeBudget = exactNodeBudget;
        ExactHiddenCards = exactHiddenCards;
        ExactKnownCards = exactKnownCards;
        KnownHorizon = knownHorizon;
        ShortDealPlayOutBudget = shortDealPlayOutBudget;
        ShortDealMaxSamples = shortDealMaxSamples;
    }

    /// <summary>Most cards a hand is dealt in the rules that <see cref="ShortDealPlayOutBudget"/> and <see cref="ShortDealMaxSamples"/> are for (tre carte).</summary>
    public const int ShortHand = 3;

    /// <summary>
    /// <see cref="PlayOutBudget"/> where hands are dealt <see cref="ShortHand"/> cards at a time: each play-out is
    /// short and a decision has few plays to try, so many more deals fit in the same time.
    /// </summary>
    public int ShortDealPlayOutBudget { get; }

    /// <summary><see cref="MaxSamples"/> where hands are dealt <see cref="ShortHand"/> cards at a time.</summary>
    public int ShortDealMaxSamples { get; }

    /// <summary>
    /// Plays searched after its own, in a longer end whose cards are all known, before each line is played out by
    /// the policy.
    /// </summary>
    public int KnownHorizon { get; }

    /// <summary>About this many cards played in the play-outs of one decision (at least <see cref="MinSamples"/> deals).</summary>
    public int PlayOutBudget { get; }

    /// <summary>Most deals looked at in one decision.</summary>
    public int MaxSamples { get; }

    /// <summary>Positions the exact ends of one decision may visit, over all its deals (at least one deal is solved).</summary>
    public long ExactNodeBudget { get; }

    /// <summary>Cards left in the hands at which an end with hidden cards is solved exactly on each deal.</summary>
    public int ExactHiddenCards { get; }

    /// <summary>Cards left in the hands at which an end whose cards are all known is solved exactly.</summary>
    public int ExactKnownCards { get; }

    /// <summary>Fewest deals a decision with hidden cards looks at.</summary>
    public const int MinSamples = 8;

    /// <inheritdoc/>
    public PlayLog? Log { get; set; }

    /// <summary>Positions the exact ends visited in the latest decision.</summary>
    public long LastNodes { get; private set; }

    /// <summary>Deals looked at in the latest decision.</summary>
    public int LastSamples { get; private set; }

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
    /// after each (the mean over its deals), judged from what the seat may see and the log only. Writes the hand
    /// index, capture and value of each play into the buffers and returns how many; the buffers should hold 256.
    /// </summary>
    /// <exception cref="InvalidOperationException">The match is over.</exception>
    public int Evaluate(LeanMatch match, Span<int> cards, Span<Capture> captures, Span<double> values)
    {
        int options = Evaluate(match);
        return DealSearch.CopyMeans(options, _optionCard, _optionCapture, _value, LastSamples, cards, captures, values);
    }

    /// <summary>Fills the option buffers with every legal play and its summed value over the deals looked at.</summary>
    private int Evaluate(LeanMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (match.IsOver) throw new InvalidOperationException("the match is over");
        int seat = match.ActiveSeat;
        int side = Seats.SideOf(seat, match.Players);
        int options = match.AllPlays(_optionCard, _optionCapture);
        LastNodes = 0;
        LastSamples = 0;
        Array.Clear(_value, 0, options);
        if (options == 1) return 1;

        var log = Log is { } l && l.Fits(match) ? l : null;
        int unknownCount = UnseenDeal.Collect(match, _unknown, out ulong visible);
        var unknown = _unknown.AsSpan(0, unknownCount);
        var random = new FastRandom(_seed ^ VisibleHash(match, visible, log));
        _inference.Prepare(match, log);

        int inHands = match.HandCount(1) + match.HandCount(2) + match.HandCount(3) + match.HandCount(4);
        bool allKnown = match.DeckCount == 0 && DealSearch.OtherSeatsHolding(match, seat) <= 1;
        _endgame.Nodes = 0;
        if (allKnown)
        {
            UnseenDeal.Deal(_world, match, unknown, _scratch, ref random);
            _endgame.Horizon = inHands <= ExactKnownCards ? int.MaxValue : KnownHorizon;
            Exact(options, side);
            _endgame.Horizon = int.MaxValue;
            LastSamples = 1;
        }
        else if (match.DeckCount == 0 && inHands <= ExactHiddenCards)
        {
            // Deals are solved until the positions run out: small ends get many deals, large ones fewer.
            while (LastSamples < MaxSamples && (LastSamples == 0 || _endgame.Nodes < ExactNodeBudget))
            {
                _inference.Deal(_world, match, unknown, _scratch, ref random);
                Exact(options, side);
                LastSamples++;
            }
        }
        else
        {
            bool shortDeal = match.Variant.HandSize <= ShortHand;
            int budget = shortDeal ? ShortDealPlayOutBudget : PlayOutBudget, most = shortDeal ? ShortDealMaxSamples : MaxSamples;
            // the standard deal is played out with Expert's weights, the others by their own rules
            var weights = match.Variant.IsStandard ? PolicyWeights.Classic : PolicyWeights.ByTheRules;
            int samples = Math.Clamp(budget / (options * (inHands + match.DeckCount)), MinSamples, most);
            for (int sample = 0; sample < samples; sample++)
            {
                _inference.Deal(_world, match, unknown, _scratch, ref random);
                for (int o = 0; o < options; o++)
                {
                    _trial.CopyFrom(_world);
                    _trial.Apply(_optionCard[o], _optionCapture[o]);
                    _value[o] += DealSearch.Margin(PlayoutPolicy.PlayOut(_trial, weights), side);
                }
            }
            LastSamples = samples;
        }
        LastNodes = _endgame.Nodes;
        return options;
    }

    /// <summary>Adds each play's exact value on the current deal.</summary>
    private void Exact(int options, int side) =>
        DealSearch.AddExact(_endgame, _world, _optionCard.AsSpan(0, options), _optionCapture.AsSpan(0, options), _value.AsSpan(0, options), side);


    /// <summary>A hash of everything the seat to move may see (the log included), and nothing it may not.</summary>
    private static ulong VisibleHash(LeanMatch match, ulong visible, PlayLog? log)
    {
        ulong h = UnseenDeal.VisibleHash(match, visible);
        if (log is null) return h;
        foreach (var e in log.Entries)
        {
            h = (h ^ e.TableBefore) * 0x100000001B3UL;
            h = (h ^ (ulong)(e.Seat << 8 | e.Card)) * 0x100000001B3UL;
            h ^= h >> 29;
        }
        return h;
    }
}
