namespace Scopa.Cards.Protocol;

/// <summary>
/// One member's view of a sealed match ("/sealed_view.php"), where the server deals and no device holds the deck
/// while the match runs: the asker's chair and hand, the table, the chair that led, the chair to play, the deck's
/// commitment, the deal number (the two-player game deals its second hands at deal 2), the plays made and how many
/// cards each chair holds, as lines of key=value.
/// </summary>
public sealed record SealedView(int Players, int Chair, IReadOnlyList<string> Hand, IReadOnlyList<string> Table, int First,
    int Turn, string Commit, int Deal, int Plays, IReadOnlyList<int> HandCounts)
{
    public string Format() => new KeyLinesWriter()
        .Line("players", Players).Line("chair", Chair).Line("hand", string.Join(',', Hand)).Line("table", string.Join(',', Table))
        .Line("first", First).Line("turn", Turn).Line("commit", Commit).Line("deal", Deal).Line("plays", Plays)
        .Line("hand_counts", string.Join(',', HandCounts)).ToString();

    /// <summary>The view of an answer; null when a line a device needs is missing or holds a bad value.</summary>
    public static SealedView? TryParse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var lines = KeyLines.Read(text);
        if (!CheckAnswer.Int(lines.Get("players") ?? "", 2, 4, out int players) || players == 3
            || !CheckAnswer.Int(lines.Get("chair") ?? "", 1, players, out int chair)
            || !CheckAnswer.Int(lines.Get("first") ?? "", 1, players, out int first)
            || !CheckAnswer.Int(lines.Get("turn") ?? "", 0, players, out int turn)
            || !CheckAnswer.Int(lines.Get("deal") ?? "", 1, 4, out int deal)
            || !CheckAnswer.Int(lines.Get("plays") ?? "", 0, TurnOrder.PlaysPerMatch, out int plays)
            || Cards(lines.Get("hand")) is not { } hand || Cards(lines.Get("table")) is not { } table)
            return null;
        var counts = new List<int>();
        foreach (string piece in (lines.Get("hand_counts") ?? "").Split(','))
        {
            if (!CheckAnswer.Int(piece, 0, 40, out int n)) return null;
            counts.Add(n);
        }
        if (counts.Count != players) return null;
        return new SealedView(players, chair, hand, table, first, turn, lines.Get("commit") ?? "", deal, plays, counts);
    }

    private static List<string>? Cards(string? text)
    {
        if (text is null) return null;
        if (text.Length == 0) return [];
        var cards = text.Split(',').ToList();
        return cards.All(CardCode.IsValid) ? cards : null;
    }
}
