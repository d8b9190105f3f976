namespace Scopa.Game;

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
