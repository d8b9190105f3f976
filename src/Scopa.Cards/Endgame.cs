namespace Scopa.Cards;

/// <summary>
/// The exact end of a match whose every card is known: alpha-beta over all the plays the rules allow, the sud
/// side maximising and the other side minimising the final point difference (with a hundredth of a point for
/// each card more in the pile, so that of two equal ends the one with more cards is preferred). One instance
/// reuses its positions and makes no allocation per search.
/// </summary>
public sealed class Endgame
{
    private const int MaxDepth = CardCode.DeckSize + 1;
    private const int MaxMoves = 64;
    private readonly LeanMatch[] _stack = new LeanMatch[MaxDepth];
    private readonly int[] _moveCard = new int[MaxDepth * MaxMoves];
    private readonly Capture[] _moveCapture = new Capture[MaxDepth * MaxMoves];

    /// <summary>Creates the solver.</summary>
    public Endgame()
    {
        for (int i = 0; i < MaxDepth; i++) _stack[i] = new LeanMatch();
    }

    /// <summary>
    /// Plays searched after the one given to <see cref="ValueAfter"/> before a position is judged by a play-out of
    /// <see cref="PlayoutPolicy"/> instead of being searched further; unlimited (an exact search) unless set.
    /// </summary>
    public int Horizon { get; set; } = int.MaxValue;

    /// <summary>Positions visited by the latest searches since the count was last cleared.</summary>
    public long Nodes { get; set; }

    /// <summary>
    /// The final point difference, sud side minus other side, when the position after the active seat plays
    /// <paramref name="handIndex"/> with <paramref name="capture"/> is played out perfectly by both sides.
    /// </summary>
    public double ValueAfter(LeanMatch position, int handIndex, Capture capture, double alpha = double.NegativeInfinity, double beta = double.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(position);
        var next = _stack[0];
        next.CopyFrom(position);
        next.Apply(handIndex, capture);
        return Search(0, alpha, beta);
    }

    /// <summary>The value of a finished match: sud side minus other side, with the card hundredths.</summary>
    public static double Margin(in MatchScore score) =>
        score.Sud.Total - score.Other.Total + 0.01 * (score.Sud.Cards - score.Other.Cards);

    private double Search(int depth, double alpha, double beta)
    {
        var node = _stack[depth];
        Nodes++;
        if (node.IsOver)
        {
            node.TakeLastCards();
            return Margin(node.Score());
        }
        if (depth >= Horizon) return Margin(PlayoutPolicy.PlayOut(node));
        int seat = node.ActiveSeat;
        bool maximise = Seats.SideOf(seat, node.Players) == Seats.SudSide;
        int moves = Moves(node, depth * MaxMoves);
        var child = _stack[depth + 1];
        double best = maximise ? double.NegativeInfinity : double.PositiveInfinity;
        for (int m = 0; m < moves; m++)
        {
            child.CopyFrom(node);
            child.Apply(_moveCard[depth * MaxMoves + m], _moveCapture[depth * MaxMoves + m]);
            double v = Search(depth + 1, alpha, beta);
            if (maximise)
            {
                if (v > best) best = v;
                if (best > alpha) alpha = best;
            }
            else
            {
                if (v < best) best = v;
                if (best < beta) beta = best;
            }
            if (alpha >= beta) break;
        }
        return best;
    }

    /// <summary>Every legal play of the seat to move, captures before discards, larger captures first.</summary>
    private int Moves(LeanMatch node, int at)
    {
        var hand = node.Hand(node.ActiveSeat);
        var table = node.Table;
        Span<Capture> found = stackalloc Capture[MaxMoves];
        int count = 0, discards = 0;
        Span<int> discardCards = stackalloc int[10];
        for (int h = 0; h < hand.Length; h++)
        {
            int n = LegalCaptures.Find(CardCode.ValueOf(hand[h]), table, found);
            for (int i = 0; i < n && count < MaxMoves; i++)
            {
                if (!found[i].Takes) { discardCards[discards++] = h; continue; }
                _moveCard[at + count] = h;
                _moveCapture[at + count] = found[i];
                count++;
            }
        }
        // Larger captures first: they sweep and take more, so the window closes sooner.
        for (int i = 1; i < count; i++)
        {
            int card = _moveCard[at + i];
            var capture = _moveCapture[at + i];
            int j = i - 1;
            while (j >= 0 && _moveCapture[at + j].Count < capture.Count)
            {
                _moveCard[at + j + 1] = _moveCard[at + j];
                _moveCapture[at + j + 1] = _moveCapture[at + j];
                j--;
            }
            _moveCard[at + j + 1] = card;
            _moveCapture[at + j + 1] = capture;
        }
        for (int d = 0; d < discards && count < MaxMoves; d++)
        {
            _moveCard[at + count] = discardCards[d];
            _moveCapture[at + count] = Capture.None;
            count++;
        }
        return count;
    }
}
