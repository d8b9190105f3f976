using Scopa.Cards;
using Scopa.Engine.Scene;

namespace Scopa.Game;

// The other devices' side of an online match: the answers of the move check (a move, a chat part, "timeout"). The
// chat lines show at once; the move part goes to the seats of the other devices (OnlineSeats), which apply it to
// the match.
public sealed partial class GameManager
{
    /// <summary>The last move part applied or skipped for good.</summary>
    public string previous = "";
    /// <summary>The last chat part shown.</summary>
    public string previous_message = "";
    /// <summary>The last chat line shown for each chat line index.</summary>
    readonly string[] chatShown = ["", "", "", ""];

    /// <summary>One answer of the move check.</summary>
    public void ReceiveCheckAnswer(string answer)
    {
        if (string.IsNullOrEmpty(answer) || matchEnded) return;
        // A chat part with too few lines is malformed: the whole answer is dropped.
        if (Scopa.Cards.Protocol.CheckAnswer.TryParse(answer, Players) is not { } parsed) return;
        if (parsed.Chat is { } lines && string.Join('*', lines) is var chat && chat != previous_message)
        {
            ShowChatLines(lines);
            previous_message = chat;
        }
        Opponents.Heard(parsed.Move);
    }

    void ShowChatLines(IReadOnlyList<string> lines)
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

    /// <summary>This device and the match on the server disagree (a refused send, a move that does not fit).</summary>
    public void MatchDisagrees(string reason)
    {
        Log("match out of step: " + reason);
        Link.Resync();
    }
}
