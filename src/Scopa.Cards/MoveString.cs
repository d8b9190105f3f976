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

/// <summary>What checking a received move string against the mover's hand and the table found.</summary>
public enum MoveStatus
{
    /// <summary>The move can be applied.</summary>
    Ok,
    /// <summary>The text is not a move string.</summary>
    Malformed,
    /// <summary>The played card is not in the hand (for example the local player's own move coming back).</summary>
    NotInHand,
    /// <summary>A captured card is not on the table.</summary>
    NotOnTable,
    /// <summary>The cards are there but the rules do not allow that capture (or that discard).</summary>
    NotAllowed,
}

/// <summary>A received move string resolved against a hand and a table: the hand index and the table positions to take.</summary>
public readonly record struct ResolvedMove(MoveStatus Status, int HandIndex, Capture Capture);

/// <summary>Checks of move strings received from another device.</summary>
public static class ReceivedMove
{
    /// <summary>
    /// Resolves <paramref name="move"/> against the mover's <paramref name="hand"/> and the <paramref name="table"/>
    /// (codes in table order): the played card must be in the hand, every captured card on the table, and the
    /// capture one the rules allow. A move taking one card without a trailing comma is the single-card form;
    /// with a trailing comma it is a set. The rules are the standard ones unless <paramref name="variant"/> names others.
    /// </summary>
    public static ResolvedMove Resolve(string? move, IReadOnlyList<string> hand, IReadOnlyList<string> table, Variants.Variant? variant = null)
    {
        ArgumentNullException.ThrowIfNull(hand);
        ArgumentNullException.ThrowIfNull(table);
        if (!MoveString.TryParse(move, out string played, out var captured)) return new(MoveStatus.Malformed, -1, Capture.None);
        int handIndex = -1;
        for (int i = 0; i < hand.Count; i++)
            if (hand[i] == played) { handIndex = i; break; }
        if (handIndex < 0) return new(MoveStatus.NotInHand, -1, Capture.None);
        if (table.Count > TableSums.MaxTable) return new(MoveStatus.NotAllowed, handIndex, Capture.None);

        ulong positions = 0;
        foreach (string code in captured)
        {
            int p = -1;
            for (int i = 0; i < table.Count; i++)
                if (table[i] == code) { p = i; break; }
            if (p < 0) return new(MoveStatus.NotOnTable, handIndex, Capture.None);
            positions |= 1UL << p;
        }
        var kind = captured.Count == 0 ? CaptureKind.Discard
            : captured.Count == 1 && !move!.EndsWith(',') ? CaptureKind.EqualCard
            : CaptureKind.Sum;
        var capture = new Capture(kind, positions);
        bool legal = variant is null || !variant.AssoPigliaTutto
            ? PlayCheck.IsLegal(played, table, capture)
            : Variants.VariantRules.IsLegal(variant, CardCode.Value(played), Indices(table), capture);
        return legal
            ? new(MoveStatus.Ok, handIndex, capture)
            : new(MoveStatus.NotAllowed, handIndex, capture);
    }

    /// <summary>Card codes as deck indices.</summary>
    internal static byte[] Indices(IReadOnlyList<string> table)
    {
        var cards = new byte[table.Count];
        for (int i = 0; i < cards.Length; i++) cards[i] = (byte)CardCode.ToIndex(table[i]);
        return cards;
    }
}
