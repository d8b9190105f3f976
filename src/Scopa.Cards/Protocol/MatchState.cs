namespace Scopa.Cards.Protocol;

/// <summary>One accepted play of a match as the server lists it: its number, the chair that made it and its move string.</summary>
public readonly record struct StatePlay(int Number, int Chair, string Move);

/// <summary>
/// A match as the server knows it ("/match_state.php"), for a device that rejoins or has fallen out of step: the
/// deck, the asker's chair, the chair that led, the chair to play, the seconds left in that turn and every accepted
/// play in order, as lines of key=value. A match ended by a time-out is "state=timeout" with the chair whose turn ran
/// out. A server that ends turns on its own clock adds "turn_grace=N", the seconds past a turn's time after which it
/// does. A match of other rules than the standard game adds "rules=NAME[,NAME]". An answer that lacks what a
/// rebuild needs, or holds a bad value, is refused whole.
/// </summary>
public sealed record MatchState(string State, int Players, string Deck, int Chair, int First, int Turn, int SecondsLeft,
    int MaxTime, IReadOnlyList<StatePlay> Plays, int TimeOutChair, string Commit = "", int TurnGrace = -1,
    Variants.Variant? Rules = null)
{
    /// <summary>"over": a finished match read whole for its replay.</summary>
    public const string Live = "live", TimedOut = "timeout", Over = "over";

    /// <summary>True for the record of a sealed (rated) match under way: the server keeps its deck until the end.</summary>
    public bool IsSealed => Deck.Length == 0;

    /// <summary>True when the server ends turns on its own clock.</summary>
    public bool ServerKeepsTime => TurnGrace >= 0;

    /// <summary>The lines of the answer, in the order a reader expects them.</summary>
    public string Format()
    {
        var w = new KeyLinesWriter()
            .Line("state", State).Line("players", Players).Line("deck", Deck).Line("chair", Chair).Line("first", First)
            .Line("turn", Turn).Line("seconds_left", SecondsLeft).Line("max_time", MaxTime).Line("commit", Commit);
        foreach (var p in Plays) w.Line("move", FormattableString.Invariant($"{p.Number};{p.Chair};{p.Move}"));
        if (TimeOutChair > 0) w.Line("timeout", TimeOutChair);
        if (TurnGrace >= 0) w.Line("turn_grace", TurnGrace);
        if (Rules is { IsStandard: false } rules) w.Line("rules", rules.Name);
        return w.ToString();
    }

    public static MatchState? TryParse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        string state = "", deck = "", commit = "";
        int players = 0, chair = 0, first = 0, turn = -1, left = 0, maxTime = 0, timeout = 0, grace = -1;
        var plays = new List<StatePlay>();
        Variants.Variant? rules = null;
        foreach (var (key, value) in KeyLines.Read(text).All)
        {
            switch (key)
            {
                case "state": state = value; break;
                case "players": if (!CheckAnswer.Int(value, 2, 4, out players)) return null; break;
                case "deck": deck = value; break;
                case "commit": commit = value; break;
                case "chair": if (!CheckAnswer.Int(value, 1, 4, out chair)) return null; break;
                case "first": if (!CheckAnswer.Int(value, 1, 4, out first)) return null; break;
                case "turn": if (!CheckAnswer.Int(value, 0, 4, out turn)) return null; break;
                case "seconds_left": if (!CheckAnswer.Int(value, 0, 3600, out left)) return null; break;
                case "max_time": if (!CheckAnswer.Int(value, 1, 3600, out maxTime)) return null; break;
                case "timeout": if (!CheckAnswer.Int(value, 0, 4, out timeout)) return null; break;
                case "turn_grace": if (!CheckAnswer.Int(value, 0, 3600, out grace)) return null; break;
                case "rules": if (!Variants.Variant.TryParse(value, out var v, out _)) return null; rules = v; break;
                case "move":
                    var parts = value.Split(';', 3);
                    if (parts.Length != 3 || !CheckAnswer.Int(parts[0], 1, CardCode.DeckSize, out int n) || !CheckAnswer.Int(parts[1], 1, 4, out int c)) return null;
                    if (n != plays.Count + 1 || !MoveString.TryParse(parts[2], out _, out _)) return null;
                    plays.Add(new StatePlay(n, c, parts[2]));
                    break;
            }
        }
        if (players is not (2 or 4) || chair > players || first > players || first == 0 || chair == 0) return null;
        // A sealed match's record carries no deck while it runs; any other deck must be a whole one.
        if (deck.Length > 0 && !Cards.Deck.TryParse(deck, out _, out _)) return null;
        if (state is not (Live or TimedOut or Over)) return null;
        if (plays.Any(p => p.Chair > players)) return null;
        return new MatchState(state, players, deck, chair, first, Math.Max(turn, 0), left, maxTime, plays, timeout, commit, grace, rules);
    }
}
