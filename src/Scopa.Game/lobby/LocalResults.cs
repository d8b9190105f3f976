using System.Globalization;

namespace Scopa.Game.Lobby;

/// <summary>Which side a result row marks as the winner.</summary>
public enum ResultOutcome { Draw, OwnWin, OtherWin }

/// <summary>
/// One record of the local results list "Scores": a two-player match (own points, opponent's points, date,
/// opponent) or a four-player match (sud side's points, other side's points, date, nord, est, ovest).
/// </summary>
public sealed record ResultRecord(string MyScore, string EnemyScore, string Date, IReadOnlyList<string> Names)
{
    public bool FourPlayers => Names.Count == 3;
    public string EnemyName => Names[0];
    public string NordName => Names[0];
    public string EstName => Names.Count > 1 ? Names[1] : "";
    public string OvestName => Names.Count > 2 ? Names[2] : "";

    public int My => int.Parse(MyScore, NumberStyles.Integer, CultureInfo.InvariantCulture);
    public int Enemy => int.Parse(EnemyScore, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public ResultOutcome Outcome => My > Enemy ? ResultOutcome.OwnWin : My < Enemy ? ResultOutcome.OtherWin : ResultOutcome.Draw;

    /// <summary>The other side lost by time-out: shown with the own side's win.</summary>
    public bool OtherTimedOut => Outcome == ResultOutcome.OwnWin && EnemyScore == "-1";

    /// <summary>The own side lost by time-out: shown with the other side's win.</summary>
    public bool OwnTimedOut => Outcome == ResultOutcome.OtherWin && MyScore == "-1";
}

/// <summary>Reading the local results text: records introduced by ";", fields separated by ",".</summary>
public static class LocalResults
{
    public const string Key = "Scores";

    /// <summary>
    /// The records in stored order (newest first). Empty pieces are dropped; a record that has neither four nor six
    /// fields, or whose points are not whole numbers, cannot make a row and is left out.
    /// </summary>
    public static List<ResultRecord> Parse(string? scores)
    {
        var rows = new List<ResultRecord>();
        if (string.IsNullOrEmpty(scores)) return rows;
        foreach (var record in scores.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = record.Split(',', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length != 4 && f.Length != 6) continue;
            if (!IsWhole(f[0]) || !IsWhole(f[1])) continue;
            rows.Add(new ResultRecord(f[0], f[1], f[2], f[3..]));
        }
        return rows;
    }

    private static bool IsWhole(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
}
