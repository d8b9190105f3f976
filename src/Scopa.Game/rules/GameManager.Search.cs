using Scopa.Cards;
using Scopa.Engine.Scene;

namespace Scopa.Game;

// The bridge to the pure rules of Scopa.Cards: the controller passes the cards on screen as codes in table and
// hand order and reads positions back.
public sealed partial class GameManager
{
    static List<string> Codes(IReadOnlyList<Node> cards)
    {
        var codes = new List<string>(cards.Count);
        foreach (var c in cards) codes.Add(c.Name);
        return codes;
    }

    /// <summary>
    /// Evaluates a computer seat's hand (in hand order) against the table and fills the search state: the
    /// settebello and diecibello captures and the largest capture, as the computer's rules record them.
    /// </summary>
    ComputerChoice EvaluateHand(IReadOnlyList<string> hand, IReadOnlyList<string> table)
    {
        ClearSearchState();
        var choice = Computer.Choose(hand, table);
        var card = HandNode(hand[choice.HandIndex]);
        var positions = Captures.Positions(choice.Combination);
        switch (choice.Rule)
        {
            case ComputerRule.Settebello:
                carta_da_giocare_7bello = card;
                combinazione_migliore_totale_7bello = positions;
                break;
            case ComputerRule.Diecibello:
                carta_da_giocare_10bello = card;
                combinazione_migliore_totale_10bello = positions;
                break;
            case ComputerRule.Longest:
                carta_da_giocare = card;
                combinazione_migliore_totale = positions;
                lunghezza_massima_totale = positions.Length;
                break;
        }
        return choice;
    }

    /// <summary>The object of a hand card on the screen, in whichever hand area it is (null while its deal is not shown).</summary>
    Node? HandNode(string code)
    {
        foreach (int seat in (ReadOnlySpan<int>)[Seats.Sud, Seats.Ovest, Seats.Nord, Seats.Est])
            foreach (var c in HandCards(HandArea(seat)))
                if (c.Name == code) return c;
        return null;
    }
}
