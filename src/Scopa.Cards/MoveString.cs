namespace Scopa.Cards;

/// <summary>
/// The move string: the text of one play exchanged between the devices of an online match. The played card's
/// code comes first; a capture of one card of the same value adds "," and that card ("07_denar,07_coppe"); a
/// capture of a set adds "," and then each captured code followed by "," ("09_basto,04_coppe,05_denar,").
/// </summary>
public static class MoveString
{
    /// <summary>Builds the move string of a play.</summary>
    /// <exception cref="ArgumentException">The number of captured codes does not fit the kind of capture.</exception>
    public static string Format(string played, CaptureKind kind, IReadOnlyList<string> captured)
    {
        ArgumentNullException.ThrowIfNull(played);
        ArgumentNullException.ThrowIfNull(captured);
        switch (kind)
        {
            case CaptureKind.Discard:
                if (captured.Count != 0) throw new ArgumentException("a discard captures nothing", nameof(captured));
                return played;
            case CaptureKind.EqualCard:
                if (captured.Count != 1) throw new ArgumentException("the single-card rule takes one card", nameof(captured));
                return played + "," + captured[0];
            default:
                if (captured.Count == 0) throw new ArgumentException("a sum takes at least one card", nameof(captured));
                var text = new System.Text.StringBuilder(played.Length + 9 * captured.Count + 1);
                text.Append(played).Append(',');
                foreach (string code in captured) text.Append(code).Append(',');
                return text.ToString();
        }
    }

    /// <summary>
    /// Reads a move string: the played card and the captured cards. The text is split at every "," keeping empty
    /// pieces; one empty last piece (the trailing comma of a sum) is dropped. False when a piece is not a card code,
    /// a card appears twice, or the text is empty.
    /// </summary>
    public static bool TryParse(string? text, out string played, out List<string> captured)
    {
        played = "";
        captured = [];
        if (string.IsNullOrEmpty(text)) return false;
        string[] pieces = text.Split(',');
        int count = pieces.Length;
        if (count > 1 && pieces[^1].Length == 0) count--;
        ulong seen = 0;
        for (int i = 0; i < count; i++)
        {
            if (!CardCode.TryGetIndex(pieces[i], out int index) || (seen & (1UL << index)) != 0)
            {
                captured = [];
                return false;
            }
            seen |= 1UL << index;
            if (i > 0) captured.Add(pieces[i]);
        }
        played = pieces[0];
        return true;
    }
}
