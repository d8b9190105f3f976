using Scopa.Cards;
using Scopa.Engine.Scene;

namespace Scopa.Game;

// The other devices' side of an online match: the answers of the move check (a move, a chat part, "timeout") and
// their replay on this device with the same movements as a computer move.
public sealed partial class GameManager
{
    /// <summary>The last move part applied or skipped for good.</summary>
    public string previous = "";
    /// <summary>The last chat part shown.</summary>
    public string previous_message = "";
    /// <summary>The last chat line shown for each chat line index.</summary>
    readonly string[] chatShown = ["", "", "", ""];
    /// <summary>A move part that is not for the seat to play yet (it is tried again every frame).</summary>
    string pendingMove = "";

    /// <summary>One answer of the move check.</summary>
    public void ReceiveCheckAnswer(string answer)
    {
        if (string.IsNullOrEmpty(answer) || matchEnded) return;
        string[] parts = answer.Split('#');
        string move = parts[0];
        if (parts.Length == 2)
        {
            string[] lines = parts[1].Split('*');
            // A chat part with too few lines is malformed: the whole answer is dropped.
            if (lines.Length < Players) return;
            if (parts[1] != previous_message)
            {
                ShowChatLines(lines);
                previous_message = parts[1];
            }
        }
        if (move.Length == 0 || move == previous) return;
        pendingMove = move;
        TryApplyPendingMove();
    }

    void ShowChatLines(string[] lines)
    {
        for (int k = 0; k < Players; k++)
        {
            string line = lines[k];
            if (line.Length == 0 || line == chatShown[k]) continue;
            chatShown[k] = line;
            string seatWord = Players == 2
                ? (k == 0 ? "sud" : "nord")
                : k switch { 0 => player1_position, 1 => player2_position, 2 => player3_position, _ => player4_position };
            appare_messaggio(0, line, seatWord);
        }
    }

    /// <summary>Applies the waiting move part when its seat is to play and nothing of the last play is still moving.</summary>
    void TryApplyPendingMove()
    {
        if (pendingMove.Length == 0 || matchEnded) return;
        string move = pendingMove;
        int seat = giocatore_attivo;
        if (move == "timeout")
        {
            if (seat == 0) return;
            pendingMove = "";
            previous = move;
            time_out = true;
            Link.StopMoveCheck();
            // The seat that was to play ran out of time: its side loses.
            gameover(Players == 2 ? 3 : seat == Seats.Sud || seat == Seats.Nord ? 1 : 2);
            return;
        }
        if (seat == 0 || seat == Seats.Sud || is_gameover) return;
        var hand = HandCards(HandArea(seat));
        // A hand still being dealt onto the screen is waited for.
        if (hand.Count < HandList(seat).Count) return;
        var table = TableCards();
        var resolved = ReceivedMove.Resolve(move, Codes(hand), Codes(table));
        if (resolved.Status == MoveStatus.NotInHand)
        {
            // The local player's own move coming back, or (four players) a move of a seat not yet to play.
            if (Players == 2)
            {
                previous = move;
                pendingMove = "";
            }
            return;
        }
        pendingMove = "";
        previous = move;
        if (resolved.Status != MoveStatus.Ok)
        {
            Log($"move {move} does not fit this table ({resolved.Status})");
            MatchDisagrees("move " + move + " does not fit the table");
            return;
        }
        StartCoroutine(PlayOtherSeat(seat, hand[resolved.HandIndex], resolved.Capture, table));
    }

    /// <summary>This device and the match on the server disagree (a refused send, a move that does not fit).</summary>
    public void MatchDisagrees(string reason)
    {
        Log("match out of step: " + reason);
        Link.Resync();
    }
}
