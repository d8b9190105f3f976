using System.Globalization;
using Scopa.Cards;

namespace Scopa.Game.Online;

/// <summary>One accepted play of a match as the server lists it: its number, the chair that made it and its move string.</summary>
public readonly record struct StatePlay(int Number, int Chair, string Move);

/// <summary>
/// A live match as the server knows it ("/match_state.php"): the deck, the asker's chair, the chair that led,
/// the chair to play, the seconds left in that turn and every accepted play in order. Read from lines of
/// key=value; an answer that lacks what a rebuild needs, or holds a bad value, is refused whole.
/// </summary>
public sealed record MatchState(string State, int Players, string Deck, int Chair, int First, int Turn, int SecondsLeft,
    int MaxTime, IReadOnlyList<StatePlay> Plays, int TimeOutChair)
{
    public static MatchState? TryParse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        string state = "", deck = "";
        int players = 0, chair = 0, first = 0, turn = -1, left = 0, maxTime = 0, timeout = 0;
        var plays = new List<StatePlay>();
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            string key = line[..eq], value = line[(eq + 1)..];
            switch (key)
            {
                case "state": state = value; break;
                case "players": if (!Int(value, 2, 4, out players)) return null; break;
                case "deck": deck = value; break;
                case "chair": if (!Int(value, 1, 4, out chair)) return null; break;
                case "first": if (!Int(value, 1, 4, out first)) return null; break;
                case "turn": if (!Int(value, 0, 4, out turn)) return null; break;
                case "seconds_left": if (!Int(value, 0, 3600, out left)) return null; break;
                case "max_time": if (!Int(value, 1, 3600, out maxTime)) return null; break;
                case "timeout": if (!Int(value, 0, 4, out timeout)) return null; break;
                case "move":
                    var parts = value.Split(';', 3);
                    if (parts.Length != 3 || !Int(parts[0], 1, 40, out int n) || !Int(parts[1], 1, 4, out int c)) return null;
                    if (n != plays.Count + 1 || !MoveString.TryParse(parts[2], out _, out _)) return null;
                    plays.Add(new StatePlay(n, c, parts[2]));
                    break;
            }
        }
        if (players is not (2 or 4) || chair > players || first > players || first == 0 || chair == 0) return null;
        if (!Cards.Deck.TryParse(deck, out _, out _)) return null;
        if (state is not ("live" or "timeout")) return null;
        if (plays.Any(p => p.Chair > players)) return null;
        return new MatchState(state, players, deck, chair, first, Math.Max(turn, 0), left, maxTime, plays, timeout);
    }

    static bool Int(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
