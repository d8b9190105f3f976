using Scopa.Cards;

namespace Scopa.Sim;

/// <summary>
/// Perfect-information Monte Carlo, the reference method for this family of games: the cards the seat cannot see
/// are dealt at random into the other hands and the stock <see cref="Deals"/> times (each deal consistent with
/// what the seat has seen: its hand, the table, the piles and how many cards each hand and the stock hold); on each
/// deal every legal play is searched by alpha-beta to <see cref="Depth"/> plays in all (the seat's play included),
/// both sides seeing every card of that deal; the play with the best mean over the deals is made.
/// The leaf value, from the side to move's point of view, is the points of the cards taken so far plus sweeps:
/// the piles scored as they stand (cards, coins, settebello, diecibello, primiera) with the sweeps made, this
/// side's total less the other side's. A finished match is scored for real, the last cards to the last taker.
/// </summary>
internal sealed class PimcPlayer : ICardPlayer
{
    private const int MaxOptions = 256, MaxMoves = 64;
    private readonly LeanMatch _world = new();
    private readonly LeanMatch[] _stack;
    private readonly byte[] _unknown = new byte[CardCode.DeckSize];
    private readonly byte[] _scratch = new byte[5 * 10 + CardCode.DeckSize];
    private readonly double[] _value = new double[MaxOptions];
    private readonly int[] _optionCard = new int[MaxOptions];
    private readonly Capture[] _optionCapture = new Capture[MaxOptions];
    private readonly int[] _moveCard;
    private readonly Capture[] _moveCapture;
    private FastRandom _random;

    public PimcPlayer(ulong seed, int deals = 12, int depth = 5)
    {
        if (deals < 1) throw new ArgumentOutOfRangeException(nameof(deals));
        if (depth < 1) throw new ArgumentOutOfRangeException(nameof(depth));
        Deals = deals;
        Depth = depth;
        _random = new FastRandom(seed);
        _stack = new LeanMatch[depth + 1];
        for (int i = 0; i <= depth; i++) _stack[i] = new LeanMatch();
        _moveCard = new int[(depth + 1) * MaxMoves];
        _moveCapture = new Capture[(depth + 1) * MaxMoves];
    }

    /// <summary>Sampled deals of the unseen cards per decision.</summary>
    public int Deals { get; }

    /// <summary>Plays searched on each deal, the root play included.</summary>
    public int Depth { get; }

    public (int HandIndex, Capture Capture) Choose(LeanMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (match.IsOver) throw new InvalidOperationException("the match is over");
        int seat = match.ActiveSeat;
        int side = Seats.SideOf(seat, match.Players);
        int options = LegalCaptures.AllPlays(match.Hand(seat), match.Table, _optionCard, _optionCapture);
        if (options == 1) return (_optionCard[0], _optionCapture[0]);
        int unknown = UnseenDeal.Collect(match, _unknown, out _);
        Array.Clear(_value, 0, options);
        for (int d = 0; d < Deals; d++)
        {
            UnseenDeal.Deal(_world, match, _unknown.AsSpan(0, unknown), _scratch, ref _random);
            for (int o = 0; o < options; o++)
            {
                var next = _stack[1];
                next.CopyFrom(_world);
                next.Apply(_optionCard[o], _optionCapture[o]);
                _value[o] += side == Seats.SudSide ? Search(1, double.NegativeInfinity, double.PositiveInfinity)
                    : -Search(1, double.NegativeInfinity, double.PositiveInfinity);
            }
        }
        int best = DealSearch.Best(_value.AsSpan(0, options));
        return (_optionCard[best], _optionCapture[best]);
    }

    /// <summary>The leaf or finished value, sud side minus other side.</summary>
    private static double Leaf(LeanMatch node)
    {
        if (node.IsOver) node.TakeLastCards();
        var score = node.Score();
        return score.Sud.Total - score.Other.Total;
    }

    /// <summary>Alpha-beta on the sud side's margin: the sud side maximises, the other side minimises.</summary>
    private double Search(int depth, double alpha, double beta)
    {
        var node = _stack[depth];
        if (node.IsOver || depth == Depth) return Leaf(node);
        bool maximise = Seats.SideOf(node.ActiveSeat, node.Players) == Seats.SudSide;
        int at = depth * MaxMoves;
        int moves = Moves(node, at);
        var child = _stack[depth + 1];
        double best = maximise ? double.NegativeInfinity : double.PositiveInfinity;
        for (int m = 0; m < moves; m++)
        {
            child.CopyFrom(node);
            child.Apply(_moveCard[at + m], _moveCapture[at + m]);
            double v = Search(depth + 1, alpha, beta);
            if (maximise) { best = Math.Max(best, v); alpha = Math.Max(alpha, best); }
            else { best = Math.Min(best, v); beta = Math.Min(beta, best); }
            if (alpha >= beta) break;
        }
        return best;
    }

    /// <summary>The legal plays, captures first (larger first) so that the window closes sooner.</summary>
    private int Moves(LeanMatch node, int at)
    {
        int count = LegalCaptures.AllPlays(node.Hand(node.ActiveSeat), node.Table, _moveCard.AsSpan(at, MaxMoves), _moveCapture.AsSpan(at, MaxMoves));
        for (int i = 1; i < count; i++)
        {
            int card = _moveCard[at + i];
            var capture = _moveCapture[at + i];
            int rank = Rank(capture);
            int j = i - 1;
            while (j >= 0 && Rank(_moveCapture[at + j]) < rank)
            {
                _moveCard[at + j + 1] = _moveCard[at + j];
                _moveCapture[at + j + 1] = _moveCapture[at + j];
                j--;
            }
            _moveCard[at + j + 1] = card;
            _moveCapture[at + j + 1] = capture;
        }
        return count;
    }

    private static int Rank(Capture capture) => capture.Takes ? 1 + capture.Count : 0;
}
