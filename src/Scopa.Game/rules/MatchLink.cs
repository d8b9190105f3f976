namespace Scopa.Game;

/// <summary>
/// Everything the game screen tells the world outside the device, and the one place where it does. The screen is
/// given one link when it is built: <see cref="ComputerLink"/> for a match against the computer, the server link of
/// the online match otherwise. Every member must be implemented, so an online duty cannot be forgotten silently.
/// </summary>
public interface IMatchLink
{
    /// <summary>Binds the link to the controller of the game screen that has just woken up.</summary>
    void Attach(GameManager game);

    /// <summary>The local player's play number <paramref name="number"/> (1 for the first play of the match) as its move string.</summary>
    void SendMove(int number, string moveString);

    /// <summary>A chat line typed or chosen by the local player.</summary>
    void SendChat(string text);

    /// <summary>Starts the repeating check for the other devices' moves; starting it while it runs changes nothing.</summary>
    void StartMoveCheck();

    /// <summary>Stops the move check for good (the match is over or the screen is left).</summary>
    void StopMoveCheck();

    /// <summary>The match ended by time-out.</summary>
    void ReportTimeOut();

    /// <summary>The match reached its end.</summary>
    void ReportGameOver();

    /// <summary>The local player abandoned, or another seat was given up as gone.</summary>
    void ReportAbandonment();

    /// <summary>The local player leaves the seat of the online table.</summary>
    void LeaveTable();

    /// <summary>A result for the high-score list.</summary>
    void PostScores(string username, int wins, string date);

    /// <summary>Asks the server for the proof of the match's deck; <paramref name="verified"/> is called (on the
    /// main loop) only when the proof holds for <paramref name="playedDeck"/>.</summary>
    void CheckDeck(string playedDeck, Action verified);

    /// <summary>True when nothing the link sent is still on its way (plays waiting for their acknowledgement, reports).</summary>
    bool Idle { get; }

    /// <summary>This device and the match disagree: the match is read again from the server and rebuilt.</summary>
    void Resync();

    /// <summary>The game screen is going away: nothing more is sent or checked.</summary>
    void Close();
}

/// <summary>The link of a match against the computer: there is nobody outside to tell, and a chat line only shows in sud's bubble.</summary>
public sealed class ComputerLink : IMatchLink
{
    GameManager? game;

    public void Attach(GameManager game) => this.game = game;
    public void SendMove(int number, string moveString) { }
    public void SendChat(string text)
    {
        if (!string.IsNullOrWhiteSpace(text)) game?.appare_messaggio(2, text, "sud");
    }
    public void StartMoveCheck() { }
    public void StopMoveCheck() { }
    public void ReportTimeOut() { }
    public void ReportGameOver() { }
    public void ReportAbandonment() { }
    public void LeaveTable() { }
    public void PostScores(string username, int wins, string date) { }
    public bool Idle => true;
    public void CheckDeck(string playedDeck, Action verified) { }
    public void Resync() { }
    public void Close() { }
}
