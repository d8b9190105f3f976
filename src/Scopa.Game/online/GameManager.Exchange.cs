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

// What the table shows of the connection: a strip while this device cannot reach the server, and the seat of a
// player whose move is overdue greyed with a short text until it arrives or the player is given up.
public sealed partial class GameManager
{
    bool connectionLost;

    /// <summary>Shows or hides "connection lost, retrying" (the link calls it as its requests fail and recover).</summary>
    public void ShowConnectionLost(bool lost)
    {
        if (lost == connectionLost || Leaving) return;
        connectionLost = lost;
        var text = panel_warning.GetChild(0);
        if (lost)
        {
            panel_warning.SetActive(true);
            SetText(text, Phrase("connection_lost"));
            if (panel_warning.ChildCount > 1) panel_warning.GetChild(1).SetActive(false);
        }
        else if (LabelText(text) == Phrase("connection_lost")) panel_warning.SetActive(false);
        // Unattended runs say what the table shows, for the record of a run.
        Lobby.DuelMatch.Progress(Host, panel_warning.ActiveSelf ? "strip: " + LabelText(text) : "strip gone");
    }

    /// <summary>True while the strip says the connection is lost.</summary>
    public bool ConnectionLostShown => connectionLost;

    int greyedSeat;
    string greyedName = "";

    /// <summary>The seat whose move is overdue (its turn's time is over), shown greyed; 0 when none.</summary>
    public int GreyedSeat => greyedSeat;

    void ShowOverdueSeat()
    {
        int late = !Setup.contro_computer && !Setup.is_gameover && Setup.giocatore_attivo is 2 or 3 or 4 && Timer is { keepTime: true } t && t.endTime < Time.Time
            ? Setup.giocatore_attivo : 0;
        if (late == greyedSeat) return;
        if (greyedSeat != 0) GreySeat(greyedSeat, false);
        greyedSeat = late;
        if (late != 0) GreySeat(late, true);
    }

    void GreySeat(int seat, bool grey)
    {
        var (avatar, name) = seat switch
        {
            2 => (avatar_ovest, nome_avatar_ovest),
            4 => (avatar_est, nome_avatar_est),
            _ => (avatar_nord, nome_avatar_nord),
        };
        if (avatar.GetComponent<Scopa.Engine.Widgets.Image>() is { } img)
            img.Color = grey ? new Scopa.Engine.Rendering.Color(120, 120, 120) : Scopa.Engine.Rendering.Color.White;
        if (grey)
        {
            greyedName = LabelText(name);
            SetText(name, greyedName + " · " + Phrase("reconnecting"));
        }
        else SetText(name, greyedName);
        Lobby.DuelMatch.Progress(Host, "seat " + ChairOfSeat(seat).ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + LabelText(name));
    }
}
