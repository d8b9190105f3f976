namespace Scopa.Cards;

/// <summary>How good a play was, by the points it gave away against the best play the seat could see.</summary>
public enum PlayGrade
{
    Best,
    Good,
    Inaccuracy,
    Mistake,
}

/// <summary>
/// A play's grade: the expected points it lost against the best play (0 for the best one), and that best play
/// with its value and the played one's, as the side to move expected them.
/// </summary>
public readonly record struct GradedPlay(PlayGrade Grade, double Loss, int BestHandIndex, Capture BestCapture, double BestValue, double PlayedValue)
{
    /// <summary>True when another play was better by more than the noise of the evaluation.</summary>
    public bool HadBetter => Grade != PlayGrade.Best;
}

/// <summary>
/// Grades plays after the match with the expert's evaluation, from what the seat could see when it played: its
/// hand, the table, the piles and the counts of the other hands and the stock; never a hidden card (the expert
/// reads none, and its deals of the unseen cards are seeded by the visible position alone). The thresholds are
/// expected points of the hand's final margin lost against the best play: up to <see cref="BestWithin"/> is still
/// the best (the evaluation is a sampled estimate), up to <see cref="GoodWithin"/> good, below
/// <see cref="MistakeFrom"/> an inaccuracy, and a whole point or more (a sweep, the settebello) a mistake.
/// </summary>
public sealed class Coach
{
    public const double BestWithin = 0.1;
    public const double GoodWithin = 0.4;
    public const double MistakeFrom = 0.95;

    private const int MaxOptions = 256;
    private readonly ExpertPlayer _expert;
    private readonly int[] _cards = new int[MaxOptions];
    private readonly Capture[] _captures = new Capture[MaxOptions];
    private readonly double[] _values = new double[MaxOptions];

    /// <summary>A coach whose evaluation samples more deals than the expert does in play, for steadier grades.</summary>
    public Coach(ulong seed = 11) => _expert = new ExpertPlayer(seed, samples: 160, playOutBudget: 60_000);

    public static PlayGrade GradeOf(double loss) =>
        loss <= BestWithin ? PlayGrade.Best : loss <= GoodWithin ? PlayGrade.Good : loss < MistakeFrom ? PlayGrade.Inaccuracy : PlayGrade.Mistake;

    /// <summary>
    /// Grades the play of hand card <paramref name="handIndex"/> with <paramref name="capture"/> by the seat to move
    /// in <paramref name="before"/>, the position just before the play.
    /// </summary>
    /// <exception cref="ArgumentException">The play is not one the rules allowed there.</exception>
    public GradedPlay Grade(LeanMatch before, int handIndex, Capture capture)
    {
        ArgumentNullException.ThrowIfNull(before);
        int n = _expert.Evaluate(before, _cards, _captures, _values);
        int played = -1, best = 0;
        for (int o = 0; o < n; o++)
        {
            if (_cards[o] == handIndex && _captures[o] == capture) played = o;
            if (_values[o] > _values[best] + 1e-9) best = o;
        }
        if (played < 0) throw new ArgumentException("the rules did not allow that play there", nameof(capture));
        double loss = Math.Max(0, _values[best] - _values[played]);
        var grade = GradeOf(loss);
        if (grade == PlayGrade.Best) best = played;
        return new GradedPlay(grade, loss, _cards[best], _captures[best], _values[best], _values[played]);
    }
}
