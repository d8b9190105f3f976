using System.Collections;
using Scopa.Cards;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;

namespace Scopa.Game;

// What the computer seats need of the screen: their thinking time, the hand cards on the screen and the throw of
// a capturing card out of a seat's hand. The seats themselves are ComputerSeats.
public sealed partial class GameManager
{
    /// <summary>Waits until every card dealt to a hand is shown in its area (the deal shows one card every 0.05 s).</summary>
    IEnumerator WaitForDealtHand(Node area, List<string> list)
    {
        double until = Time.Time + 5;
        while (HandCards(area).Count < list.Count && Time.Time < until) yield return null;
    }

    internal List<Node> HandCards(Node area)
    {
        var cards = new List<Node>(area.ChildCount);
        foreach (var c in area.Children)
            if (c.Tag == CardTag && !c.IsDestroyed && !inFlight.Contains(c) && c.ActiveSelf) cards.Add(c);
        return cards;
    }

    /// <summary>Computer moves started so far.</summary>
    public int ComputerMoves { get; internal set; }

    /// <summary>Thinking time of the computer: 1, 2 or 3 whole seconds.</summary>
    internal double ThinkingTime() => rng.Next(1, 4);

    IEnumerator Throw(Node card, int seat) => seat switch
    {
        2 => getta_carta_da_ovest(card),
        4 => getta_carta_da_est(card),
        _ => getta_carta_da_nord(card),
    };
}
