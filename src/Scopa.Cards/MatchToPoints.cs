namespace Scopa.Cards;

/// <summary>
/// A match of several hands, each dealt and scored on its own, that ends once a side has reached the target (11 or
/// 21 points) and is ahead; while both sides have reached it level, another hand is played. The lead alternates
/// between the sides from one hand to the next.
/// </summary>
public sealed class MatchToPoints
{
    /// <summary>The targets a match may play to.</summary>
    public static readonly IReadOnlyList<int> Targets = [11, 21];

    /// <summary>Starts a match to <paramref name="target"/> points.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The target is not one of <see cref="Targets"/>.</exception>
    public MatchToPoints(int target)
    {
        if (!Targets.Contains(target)) throw new ArgumentOutOfRangeException(nameof(target), target, "a match plays to 11 or 21 points");
        Target = target;
    }

    /// <summary>Points to reach.</summary>
    public int Target { get; }

    /// <summary>Hands scored so far.</summary>
    public int Hands { get; private set; }

    /// <summary>The sud side's points over the hands scored.</summary>
    public int SudPoints { get; private set; }

    /// <summary>The other side's points over the hands scored.</summary>
    public int OtherPoints { get; private set; }

    /// <summary>The side that led the first hand (<see cref="Seats.SudSide"/> or <see cref="Seats.OtherSide"/>); −1 before it is known.</summary>
    public int FirstLeaderSide { get; private set; } = -1;

    /// <summary>True once a side has reached the target and is ahead.</summary>
    public bool IsOver => (SudPoints >= Target || OtherPoints >= Target) && SudPoints != OtherPoints;

    /// <summary>The match's outcome for the sud side once it is over, by the points over all hands.</summary>
    public Outcome Outcome => SudPoints > OtherPoints ? Outcome.Won : SudPoints < OtherPoints ? Outcome.Lost : Outcome.Drawn;

    /// <summary>
    /// The side that leads the next hand: the first hand's leader is drawn as for one hand (<paramref name="drawn"/>)
    /// and kept; after it the sides take turns.
    /// </summary>
    public int LeaderSide(int drawn)
    {
        if (drawn != Seats.SudSide && drawn != Seats.OtherSide) throw new ArgumentOutOfRangeException(nameof(drawn), drawn, "a side is 0 or 1");
        if (FirstLeaderSide < 0) FirstLeaderSide = drawn;
        return Hands % 2 == 0 ? FirstLeaderSide : 1 - FirstLeaderSide;
    }

    /// <summary>Adds a scored hand.</summary>
    /// <exception cref="InvalidOperationException">The match is over.</exception>
    /// <exception cref="ArgumentOutOfRangeException">A total is negative.</exception>
    public void AddHand(int sudTotal, int otherTotal)
    {
        if (IsOver) throw new InvalidOperationException("the match is over");
        if (sudTotal < 0) throw new ArgumentOutOfRangeException(nameof(sudTotal), sudTotal, "a hand's total is never negative");
        if (otherTotal < 0) throw new ArgumentOutOfRangeException(nameof(otherTotal), otherTotal, "a hand's total is never negative");
        SudPoints += sudTotal;
        OtherPoints += otherTotal;
        Hands++;
    }
}
