using Scopa.Engine.Scene;
using Scopa.Game.UI;

namespace Scopa.Game.Lobby;

/// <summary>One row of the local results list: the two sides' names, points, winner marks and time-out marks.</summary>
public sealed class Image_score_script : Component
{
    public static readonly string playerNamePrefKey = "PlayerName";

    /// <summary>Winner marks of the own side and of the other side.</summary>
    public Node? myscoreLabel, enemyscorelabel;
    /// <summary>Hourglass marks: the sud side or the other side lost by time-out.</summary>
    public Node? clessidra_sud_nord, clessidra_est_ovest;
    public Node? dateText;
    public Node? _myname, _enemyname;
    public Node? _sudname, _nordname, _estname, _ovestname;
    /// <summary>The two sides' points as the row shows them.</summary>
    public Node? myPointsText, enemyPointsText;

    /// <summary>The name shown for the local player when none is registered.</summary>
    public string youText = "Tu";

    /// <summary>The words under a time-out row: the own side ran out of time, or the other side ("{0}" its name).</summary>
    public string timeOutYou = "You ran out of time", timeOutOther = "{0} ran out of time";

    /// <summary>The row's replay button, shown when the row's match can be replayed.</summary>
    public Node? replayButton;
    private Action? _replay;

    /// <summary>What the replay button opens; null hides it.</summary>
    public void SetReplay(Action? open)
    {
        _replay = open;
        replayButton?.SetActive(open is not null);
        // The date line leaves the button its corner (a row without it, a time-out's longer line, has the whole width).
        if (dateText is not null)
        {
            dateText.AnchorMin = new System.Numerics.Vector2(open is null ? 0.09f : 0.2f, dateText.AnchorMin.Y);
            dateText.AnchorMax = new System.Numerics.Vector2(open is null ? 0.91f : 0.8f, dateText.AnchorMax.Y);
        }
    }

    /// <summary>The replay button: the replay of this row's match.</summary>
    public void Replay() => _replay?.Invoke();

    /// <summary>A two-player row.</summary>
    public void Setup(string myscore, string enemyscore, string date, string enemyname)
    {
        Marks(myscore, enemyscore);
        UiKit.SetText(dateText, WithTimeOut(date, myscore, enemyscore, enemyname));
        _myname?.SetActive(true);
        _enemyname?.SetActive(true);
        foreach (var n in new[] { _sudname, _nordname, _estname, _ovestname }) n?.SetActive(false);
        UiKit.SetText(_myname, OwnName());
        UiKit.SetText(_enemyname, enemyname);
    }

    /// <summary>A four-player row: the sud side (the local player and nord) against est and ovest.</summary>
    public void Setup_4_player(string myscore, string enemyscore, string date, string nordname, string estname, string ovestname)
    {
        Marks(myscore, enemyscore);
        UiKit.SetText(dateText, WithTimeOut(date, myscore, enemyscore, estname + " & " + ovestname));
        foreach (var n in new[] { _sudname, _nordname, _estname, _ovestname }) n?.SetActive(true);
        _myname?.SetActive(false);
        _enemyname?.SetActive(false);
        UiKit.SetText(_sudname, OwnName());
        UiKit.SetText(_nordname, nordname);
        UiKit.SetText(_estname, estname);
        UiKit.SetText(_ovestname, ovestname);
    }

    /// <summary>A row of a match lost by time-out says in words who ran out of time, beside its date.</summary>
    private string WithTimeOut(string date, string myscore, string enemyscore, string other)
    {
        if (myscore == "-1") return date + "  ·  " + timeOutYou;
        if (enemyscore == "-1") return date + "  ·  " + timeOutOther.Replace("{0}", other, StringComparison.Ordinal);
        return date;
    }

    private string OwnName()
    {
        var settings = MenuServices.Settings(Host);
        return settings.TryGetString(playerNamePrefKey, out var name) && !string.IsNullOrWhiteSpace(name) ? name : youText;
    }

    private void Marks(string myscore, string enemyscore)
    {
        UiKit.SetText(myPointsText, Points(myscore));
        UiKit.SetText(enemyPointsText, Points(enemyscore));
        if (!int.TryParse(myscore, out var m) || !int.TryParse(enemyscore, out var e)) return;
        if (m > e)
        {
            myscoreLabel?.SetActive(true);
            enemyscorelabel?.SetActive(false);
            clessidra_est_ovest?.SetActive(enemyscore == "-1");
        }
        else if (m < e)
        {
            enemyscorelabel?.SetActive(true);
            myscoreLabel?.SetActive(false);
            clessidra_sud_nord?.SetActive(myscore == "-1");
        }
    }

    // A side that lost by time-out carries -1: its hourglass says so, and the points read 0.
    private static string Points(string score) => score == "-1" ? "0" : score;
}
