using Scopa.Engine.Scene;

namespace Scopa.Game;

// What a play captures: the local player's selected capture, the automatic capture and the computer seats'
// single-card rule. Card movements are started here; sweeps are counted when the played card arrives.
public sealed partial class GameManager
{
    /// <summary>
    /// The table cards as the rules see them: the table area's children in child order that are cards lying on the
    /// table (their code is in <see cref="carte_in_terra"/> and they are not already travelling to a pile).
    /// </summary>
    public List<Node> TableCards()
    {
        var list = new List<Node>(carte_in_terra_tavolo.ChildCount);
        foreach (var child in carte_in_terra_tavolo.Children)
            if (child.Tag == CardTag && !child.IsDestroyed && !inFlight.Contains(child) && carte_in_terra.Contains(child.Name))
                list.Add(child);
        return list;
    }

    /// <summary>Applies the local player's selected capture; false when there is none to apply.</summary>
    public bool controlla_gioco(int g)
    {
        if (g != 1) return false;
        if (somma_in_terra != somma_in_mano_giocatore || somma_in_terra == 0) return false;
        var played = carta_da_ritirare_da_giocatore;
        if (played is null) return false;
        // A selection only counts while every selected card still lies on the table.
        var table = TableCards();
        foreach (var sel in carte_da_ritirare_da_terra)
            if (!table.Contains(sel)) return false;

        int value = Card(played).value;
        if (carte_da_ritirare_da_terra.Count > 1)
        {
            var equal = table.FirstOrDefault(t => Card(t).value == value);
            if (equal is not null)
            {
                SetTint(played, false);
                SetTint(equal, false);
                carte_in_terra.Remove(equal.Name);
                carte_in_terra.Remove(played.Name);
                carte_in_mano_giocatore.Remove(played.Name);
                SendMove(played.Name + "," + equal.Name);
                spostaCartanelMazzoGiocatore(equal);
                spostaCartanelMazzoGiocatore(played);
                somma_in_terra = 0;
                somma_in_mano_giocatore = 0;
                return true;
            }
        }

        SetTint(played, false);
        carte_in_mano_giocatore.Remove(played.Name);
        carte_in_terra.Remove(played.Name);
        var taken = carte_da_ritirare_da_terra.ToList();
        foreach (var t in taken) carte_in_terra.Remove(t.Name);
        spostaCartanelMazzoGiocatore(played);
        somma_in_mano_giocatore = 0;
        var move = new System.Text.StringBuilder(played.Name).Append(',');
        foreach (var t in taken)
        {
            SetTint(t, false);
            Card(t).Drag.cliccked = false;
            spostaCartanelMazzoGiocatore(t);
            move.Append(t.Name).Append(',');
        }
        somma_in_terra = 0;
        SendMove(move.ToString());
        return true;
    }

    /// <summary>Chooses the local player's capture when the selection did not apply; a card that takes nothing stays on the table.</summary>
    public void controlla_gioco_automatico(Node card)
    {
        var table = TableCards();
        int value = Card(card).value;
        var combination = trovacombinazioni_giocatore(card, table);
        var equal = table.FirstOrDefault(t => Card(t).value == value);
        if (equal is not null)
        {
            carte_in_mano_giocatore.Remove(card.Name);
            carte_in_terra.Remove(card.Name);
            carte_in_terra.Remove(equal.Name);
            spostaCartanelMazzoGiocatore(card);
            spostaCartanelMazzoGiocatore(equal);
            SendMove(card.Name + "," + equal.Name);
            somma_in_terra = 0;
            somma_in_mano_giocatore = 0;
            return;
        }
        if (combination is not null)
        {
            carte_in_mano_giocatore.Remove(card.Name);
            carte_in_terra.Remove(card.Name);
            foreach (int pos in combination) carte_in_terra.Remove(table[pos].Name);
            spostaCartanelMazzoGiocatore(card);
            var move = new System.Text.StringBuilder(card.Name).Append(',');
            foreach (int pos in combination)
            {
                spostaCartanelMazzoGiocatore(table[pos]);
                move.Append(table[pos].Name).Append(',');
            }
            SendMove(move.ToString());
            return;
        }
        SendMove(card.Name);
    }

    /// <summary>The largest combination of table cards adding up to the card's value (lowest mask among equals), or null.</summary>
    public int[]? trovacombinazioni_giocatore(Node carta_giocatore, IReadOnlyList<Node> input_terra_carte) =>
        LongestCombination(Card(carta_giocatore).value, input_terra_carte);

    /// <summary>Single-card capture into the other side's pile; false when no table card has the card's value.</summary>
    public bool controlla_gioco_automatico_nord(Node carta_draggata) => SingleCardCapture(carta_draggata, toSudPile: false);

    /// <summary>Single-card capture into the sud pile (the four-seat computer game's nord).</summary>
    public bool controlla_gioco_automatico_dp_nord(Node carta_draggata) => SingleCardCapture(carta_draggata, toSudPile: true);

    bool SingleCardCapture(Node card, bool toSudPile)
    {
        int value = Card(card).value;
        var equal = TableCards().FirstOrDefault(t => Card(t).value == value);
        if (equal is null) return false;
        carte_in_terra.Remove(equal.Name);
        if (toSudPile) spostaCartanelMazzoGiocatore(equal);
        else spostaCartanelMazzoNord(equal);
        somma_in_terra = 0;
        return true;
    }

    /// <summary>Sends a local play to the online game (the online layer supplies it); nothing against the computer.</summary>
    void SendMove(string moveString)
    {
        LastMoveString = moveString;
        if (!contro_computer) SendMoveToServer(moveString);
    }

    /// <summary>The move string of the local player's last play.</summary>
    public string LastMoveString { get; private set; } = "";

    partial void SendMoveToServer(string moveString);
}
