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

    List<Node> HandCards(Node area)
    {
        var cards = new List<Node>(area.ChildCount);
        foreach (var c in area.Children)
            if (c.Tag == CardTag && !c.IsDestroyed && !inFlight.Contains(c) && c.ActiveSelf) cards.Add(c);
        return cards;
    }

    /// <summary>Computer moves started so far.</summary>
    public int ComputerMoves { get; private set; }

    /// <summary>One move of nord in the two-player game against the computer.</summary>
    public IEnumerator mossa_computer()
    {
        ComputerMoves++;
        yield return new WaitForSeconds(ThinkingTime());
        yield return WaitForDealtHand(carte_mano_nord_tavolo, carte_in_mano_nord);
        if (is_gameover) yield break;
        var table = TableCards();
        foreach (var t in table) SetDraggable(t, false);
        var hand = HandCards(carte_mano_nord_tavolo);
        if (hand.Count == 0) yield break;
        var rule = EvaluateHand(hand, table);
        switch (rule)
        {
            case ComputerRule.Settebello: ComputerCapture(carta_da_giocare_7bello!, combinazione_migliore_totale_7bello!, table, 3); break;
            case ComputerRule.Diecibello: ComputerCapture(carta_da_giocare_10bello!, combinazione_migliore_totale_10bello!, table, 3); break;
            case ComputerRule.Longest: ComputerCapture(carta_da_giocare!, combinazione_migliore_totale!, table, 3); break;
            default: ComputerDiscard(hand[0], carte_in_mano_nord); break;
        }
    }

    /// <summary>One move of a computer seat in the four-seat game, known by its hand area and hand list.</summary>
    public IEnumerator doubleplayer_mossa_computer(Node carte_generico, List<string> carte_ls_generico)
    {
        ComputerMoves++;
        yield return new WaitForSeconds(ThinkingTime());
        yield return WaitForDealtHand(carte_generico, carte_ls_generico);
        if (is_gameover) yield break;
        int seat = carte_generico == carte_mano_ovest_tavolo ? 2 : carte_generico == carte_mano_nord_tavolo ? 3 : 4;
        var table = TableCards();
        foreach (var t in table) SetDraggable(t, false);
        var hand = HandCards(carte_generico);
        if (hand.Count == 0) yield break;
        var rule = EvaluateHand(hand, table);
        switch (rule)
        {
            case ComputerRule.Settebello: ComputerCapture(carta_da_giocare_7bello!, combinazione_migliore_totale_7bello!, table, seat); break;
            case ComputerRule.Diecibello: ComputerCapture(carta_da_giocare_10bello!, combinazione_migliore_totale_10bello!, table, seat); break;
            case ComputerRule.Longest:
                var card = carta_da_giocare!;
                var combination = combinazione_migliore_totale!;
                if (seat == 3)
                {
                    // Nord's largest capture takes its table cards a moment after the card leaves the hand.
                    carte_ls_generico.Remove(card.Name);
                    StartCoroutine(Throw(card, seat));
                    yield return new WaitForSeconds(0.3);
                    TakeForComputer(card, combination, table, seat);
                }
                else ComputerCapture(card, combination, table, seat);
                break;
            default: ComputerDiscard(hand[0], carte_ls_generico); break;
        }
    }

    /// <summary>A computer capture: the card leaves the hand face up and travels to its side's pile; the single-card rule decides the table cards.</summary>
    void ComputerCapture(Node card, int[] combination, List<Node> table, int seat)
    {
        HandList(seat).Remove(card.Name);
        StartCoroutine(Throw(card, seat));
        TakeForComputer(card, combination, table, seat);
    }

    void TakeForComputer(Node card, int[] combination, List<Node> table, int seat)
    {
        bool sudSide = numero_di_giocatori_totali == 4 && seat == 3;
        bool single = sudSide ? controlla_gioco_automatico_dp_nord(card) : controlla_gioco_automatico_nord(card);
        if (single) return;
        var taken = new List<Node>(combination.Length);
        foreach (int pos in combination)
            if (pos >= 0 && pos < table.Count && carte_in_terra.Remove(table[pos].Name)) taken.Add(table[pos]);
        foreach (var t in taken)
        {
            if (sudSide) spostaCartanelMazzoGiocatore(t);
            else spostaCartanelMazzoNord(t);
        }
    }

    IEnumerator Throw(Node card, int seat) => seat switch
    {
        2 => getta_carta_da_ovest(card),
        4 => getta_carta_da_est(card),
        _ => getta_carta_da_nord(card),
    };

    /// <summary>No capture possible: the first card of the hand goes to a free spot of the table.</summary>
    void ComputerDiscard(Node card, List<string> list)
    {
        list.Remove(card.Name);
        carte_in_terra.Add(card.Name);
        card.SetParent(carte_in_terra_tavolo, keepWorldPosition: true);
        card.Rotation = 0;
        StartCoroutine(muoviCartaalCentroDelTavolo1(card));
    }
}
