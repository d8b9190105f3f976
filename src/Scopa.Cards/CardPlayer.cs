namespace Scopa.Cards;

/// <summary>A way of choosing the play of the seat to move in a <see cref="LeanMatch"/>.</summary>
public interface ICardPlayer
{
    /// <summary>The hand index and the capture the seat to move plays; always a play the rules allow.</summary>
    (int HandIndex, Capture Capture) Choose(LeanMatch match);
}

/// <summary>The computer's greedy rule (<see cref="Computer"/>) as a player.</summary>
public sealed class GreedyPlayer : ICardPlayer
{
    /// <inheritdoc/>
    public (int HandIndex, Capture Capture) Choose(LeanMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (match.IsOver) throw new InvalidOperationException("the match is over");
        var choice = Computer.Choose(match.Hand(match.ActiveSeat), match.Table);
        return (choice.HandIndex, match.Lawful(choice.HandIndex, choice.Capture));
    }
}

/// <summary>The computer's strength in matches against the computer.</summary>
public enum PlayerLevel
{
    /// <summary>The greedy rule.</summary>
    Normal,
    /// <summary>The <see cref="ExpertPlayer"/>.</summary>
    Expert,
    /// <summary>The <see cref="MasterPlayer"/>.</summary>
    Master,
}
