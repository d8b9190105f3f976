namespace Scopa.Cards.Protocol;

/// <summary>
/// A running match as a watcher sees it ("/watch_table.php"): the table cards, the plays and the two piles as they
/// stood one play before the latest (all of them once the match is over), how many cards each chair still holds
/// but never which, and how many watch, as lines of key=value. "result=A,B" (chairs 1 and 3 against chairs 2 and 4
/// in the four-player game) comes once the fortieth card is played.
/// </summary>
public sealed record WatchView(string State, int Players, int Turn, IReadOnlyList<string> Table, IReadOnlyList<string> PileOne,
    IReadOnlyList<string> PileTwo, IReadOnlyList<int> HandCounts, IReadOnlyList<StatePlay> Plays, int Watching, (int, int)? Result)
{
    public const string Live = "live", Over = "over";

    public string Format()
    {
        var w = new KeyLinesWriter()
            .Line("state", State).Line("players", Players).Line("turn", Turn).Line("watching", Watching)
            .Line("table", string.Join(',', Table)).Line("pile1", string.Join(',', PileOne)).Line("pile2", string.Join(',', PileTwo))
            .Line("hands", string.Join(',', HandCounts));
        foreach (var p in Plays) w.Line("move", FormattableString.Invariant($"{p.Number};{p.Chair};{p.Move}"));
        if (Result is var (a, b)) w.Line("result", FormattableString.Invariant($"{a},{b}"));
        return w.ToString();
    }

    /// <summary>The view read back; null when the text lacks its state or player count or holds a bad value.</summary>
    public static WatchView? TryParse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var lines = KeyLines.Read(text);
        string? state = lines.Get("state");
        if (state is not (Live or Over)) return null;
        if (!int.TryParse(lines.Get("players"), out int players) || players is not (2 or 4)) return null;
        int.TryParse(lines.Get("turn"), out int turn);
        int.TryParse(lines.Get("watching"), out int watching);
        static string[] Cards(string? v) => string.IsNullOrEmpty(v) ? [] : v.Split(',');
        var counts = new List<int>();
        foreach (var c in Cards(lines.Get("hands"))) counts.Add(int.TryParse(c, out int n) ? n : 0);
        var plays = new List<StatePlay>();
        foreach (var (key, value) in lines.All)
        {
            if (key != "move") continue;
            var parts = value.Split(';');
            if (parts.Length != 3 || !int.TryParse(parts[0], out int number) || !int.TryParse(parts[1], out int chair)) return null;
            plays.Add(new StatePlay(number, chair, parts[2]));
        }
        (int, int)? result = null;
        if (lines.Get("result") is { } r && r.Split(',') is [var x, var y] && int.TryParse(x, out int a) && int.TryParse(y, out int b))
            result = (a, b);
        return new WatchView(state, players, turn, Cards(lines.Get("table")), Cards(lines.Get("pile1")), Cards(lines.Get("pile2")),
            counts, plays, watching, result);
    }
}
