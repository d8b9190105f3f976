using System.Globalization;

namespace Scopa.Cards.Protocol;

/// <summary>
/// The answer of a move check: a move part, optionally "#" and a chat part of one line per player joined by "*".
/// The move part is the latest move string, "timeout" once the match ended by a time-out, or empty. A client that
/// asks for numbered answers gets the play's number and chair in front of the move string ("12;2;07_denar,07_coppe")
/// and the chair that ran out of time after "timeout" ("timeout;2"); the plain form is kept for every other client.
/// </summary>
public sealed record CheckAnswer(string Move, int Number, int Chair, IReadOnlyList<string>? Chat)
{
    /// <summary>The move part of a match ended by a time-out.</summary>
    public const string TimeOut = "timeout";

    /// <summary>The form field by which a check asks for numbered answers.</summary>
    public const string NumberedField = "numbered";

    /// <summary>True when the move part says the match ended by a time-out.</summary>
    public bool IsTimeOut => Move == TimeOut;

    /// <summary>
    /// The answer's text. <paramref name="number"/> and <paramref name="chair"/> are written only when
    /// <paramref name="numbered"/> (and then only when known, above 0); an answer with no move and no chat is empty.
    /// </summary>
    public static string Format(string move, IReadOnlyList<string> chat, bool numbered, int number = 0, int chair = 0)
    {
        bool anyChat = false;
        foreach (string line in chat) anyChat |= line.Length > 0;
        if (move.Length == 0 && !anyChat) return "";
        string head = move;
        if (numbered && move == TimeOut && chair > 0) head = TimeOut + ";" + N(chair);
        else if (numbered && move.Length > 0 && move != TimeOut && number > 0 && chair > 0) head = N(number) + ";" + N(chair) + ";" + move;
        return head + "#" + string.Join('*', chat);
    }

    /// <summary>
    /// Reads an answer for a game of <paramref name="players"/>. A chat part is taken only when the answer splits
    /// into exactly two "#" pieces; one with fewer lines than players makes the whole answer malformed (null).
    /// An empty answer is an empty move with no chat. A numbered head that does not read gives null.
    /// </summary>
    public static CheckAnswer? TryParse(string? text, int players)
    {
        if (string.IsNullOrEmpty(text)) return new CheckAnswer("", 0, 0, null);
        string[] parts = text.Split('#');
        IReadOnlyList<string>? chat = null;
        if (parts.Length == 2)
        {
            string[] lines = parts[1].Split('*');
            if (lines.Length < players) return null;
            chat = lines;
        }
        string head = parts[0];
        int semi = head.IndexOf(';');
        if (semi < 0) return new CheckAnswer(head, 0, 0, chat);
        string[] pieces = head.Split(';');
        if (pieces.Length == 2 && pieces[0] == TimeOut && Int(pieces[1], 1, 4, out int late))
            return new CheckAnswer(TimeOut, 0, late, chat);
        if (pieces.Length == 3 && Int(pieces[0], 1, 40, out int number) && Int(pieces[1], 1, 4, out int chair) && pieces[2].Length > 0)
            return new CheckAnswer(pieces[2], number, chair, chat);
        return null;
    }

    /// <summary>The answer in the plain form (no number, no chair), as a client that did not ask for numbers reads it.</summary>
    public string Plain(bool withMove = true)
    {
        string move = withMove ? Move : "";
        return Chat is null ? move : move + "#" + string.Join('*', Chat);
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    internal static bool Int(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
