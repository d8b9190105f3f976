using System.Collections;
using Scopa.Cards;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;

namespace Scopa.Game;

// The computer seats: nord in the two-player game, ovest, nord and est in the four-seat game. The choice itself is
// the greedy rule of Scopa.Cards; this part times it and moves the cards.
public sealed partial class GameManager
{
    /// <summary>Thinking time of the computer: 1, 2 or 3 whole seconds.</summary>
    double ThinkingTime() => rng.Next(1, 4);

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
    public int ComputerMoves { get; private set; }

    /// <summary>One move of nord in the two-player game against the computer.</summary>
    public IEnumerator mossa_computer() => ComputerTurn(Seats.Nord);

    /// <summary>One move of a computer seat in the four-seat game, known by its hand area and hand list.</summary>
    public IEnumerator doubleplayer_mossa_computer(Node carte_generico, List<string> carte_ls_generico) =>
        ComputerTurn(carte_generico == carte_mano_ovest_tavolo ? Seats.Ovest : carte_generico == carte_mano_nord_tavolo ? Seats.Nord : Seats.Est);

    /// <summary>The computer thinks, then plays the rules' choice for <paramref name="seat"/> as any other seat's play is shown.</summary>
    IEnumerator ComputerTurn(int seat)
    {
        ComputerMoves++;
        yield return new WaitForSeconds(ThinkingTime());
        var area = HandArea(seat);
        yield return WaitForDealtHand(area, HandList(seat));
        if (is_gameover) yield break;
        var table = TableCards();
        foreach (var t in table) SetDraggable(t, false);
        var hand = HandCards(area);
        if (hand.Count == 0) yield break;
        var choice = ChooseFor(seat, hand, table);
        bool takeAfterThrow = Players == 4 && seat == Seats.Nord && choice.Rule == ComputerRule.Longest;
        yield return PlayOtherSeat(seat, hand[choice.HandIndex], choice.Capture, table, takeAfterThrow);
    }

    IEnumerator Throw(Node card, int seat) => seat switch
    {
        2 => getta_carta_da_ovest(card),
        4 => getta_carta_da_est(card),
        _ => getta_carta_da_nord(card),
    };
}
