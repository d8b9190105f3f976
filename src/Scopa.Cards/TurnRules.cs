namespace Scopa.Cards;

/// <summary>What happens after a play, once its card has left the hand.</summary>
public enum TurnStep
{
    /// <summary>Cards are left in the hands: the next seat plays.</summary>
    Next,
    /// <summary>Every hand is empty and the stock is not: a new deal, then the next seat plays.</summary>
    Deal,
    /// <summary>Every hand and the stock are empty: the match is over.</summary>
    Over,
}

/// <summary>The rules that follow every play, shared by every model of a match.</summary>
public static class TurnRules
{
    /// <summary>A capture that leaves the table empty sweeps, except on the last play of the match.</summary>
    public static bool IsSweep(int tableCardsLeft, bool lastPlay) => tableCardsLeft == 0 && !lastPlay;

    /// <summary>The step after a play, from the cards left in all hands and in the stock.</summary>
    public static TurnStep AfterPlay(int cardsInHands, int stockCount) =>
        cardsInHands > 0 ? TurnStep.Next : stockCount > 0 ? TurnStep.Deal : TurnStep.Over;

    /// <summary>Cards each seat receives at a deal from a stock of <paramref name="stockCount"/>: ten, or an even share of what is left.</summary>
    public static int DealSize(int stockCount, int seats) => Math.Min(10, stockCount / seats);
}
