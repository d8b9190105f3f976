namespace Scopa.Cards;

/// <summary>
/// Card codes: the text form of a card, two value digits, an underscore and the suit word ("07_denar").
/// A card is also known by its deck index, its position 0..39 in <see cref="Deck.GenerateDeck"/> order,
/// which is (value − 1) × 4 + suit position; the lean model and the bit masks use that index.
/// </summary>
public static class CardCode
{
    /// <summary>The settebello, the seven of coins.</summary>
    public const string Settebello = "07_denar";

    /// <summary>The diecibello, the ten of coins.</summary>
    public const string Diecibello = "10_denar";

    /// <summary>Deck index of the settebello (26).</summary>
    public const int SettebelloIndex = 26;

    /// <summary>Deck index of the diecibello (38).</summary>
    public const int DiecibelloIndex = 38;

    /// <summary>Position of "denar" in <see cref="Deck.semi"/>.</summary>
    public const int DenarSuit = 2;

    /// <summary>Number of cards in the deck.</summary>
    public const int DeckSize = 40;

    private static readonly string[] Codes = BuildCodes();

    private static string[] BuildCodes()
    {
        var codes = new string[DeckSize];
        for (int v = 0; v < 10; v++)
            for (int s = 0; s < 4; s++)
                codes[v * 4 + s] = Deck.valori[v] + "_" + Deck.semi[s];
        return codes;
    }

    /// <summary>The code of the card at deck index <paramref name="index"/> (0..39).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside 0..39.</exception>
    public static string FromIndex(int index)
    {
        if ((uint)index >= DeckSize) throw new ArgumentOutOfRangeException(nameof(index), index, "deck index must be 0..39");
        return Codes[index];
    }

    /// <summary>
    /// Reads a card code. True and the deck index when <paramref name="code"/> is exactly one of the 40 codes
    /// (case-sensitive, no blanks); false and −1 otherwise.
    /// </summary>
    public static bool TryGetIndex(string? code, out int index)
    {
        index = -1;
        if (code is null || code.Length != 8 || code[2] != '_') return false;
        int tens = code[0] - '0', units = code[1] - '0';
        if ((uint)tens > 1 || (uint)units > 9) return false;
        int value = tens * 10 + units;
        if (value < 1 || value > 10) return false;
        int suit = SuitPosition(code.AsSpan(3));
        if (suit < 0) return false;
        index = (value - 1) * 4 + suit;
        return true;
    }

    /// <summary>The deck index of a card code.</summary>
    /// <exception cref="FormatException">The text is not a card code.</exception>
    public static int ToIndex(string code) =>
        TryGetIndex(code, out int index) ? index : throw new FormatException($"not a card code: \"{code}\"");

    /// <summary>True when <paramref name="code"/> is one of the 40 card codes.</summary>
    public static bool IsValid(string? code) => TryGetIndex(code, out _);

    /// <summary>
    /// Numeric value 1..10 of a card code: its first two characters read as an integer (the ace is 1, the
    /// figures count 8, 9 and 10).
    /// </summary>
    /// <exception cref="FormatException">The text is not a card code.</exception>
    public static int Value(string code) => ValueOf(ToIndex(code));

    /// <summary>The value code "01".."10": the first two characters of the card code.</summary>
    /// <exception cref="FormatException">The text is not a card code.</exception>
    public static string ValueString(string code) => Deck.valori[ValueOf(ToIndex(code)) - 1];

    /// <summary>The suit word ("basto", "coppe", "denar", "spade"): the code without its first three characters.</summary>
    /// <exception cref="FormatException">The text is not a card code.</exception>
    public static string Suit(string code) => Deck.semi[SuitOf(ToIndex(code))];

    /// <summary>Numeric value 1..10 of the card at a deck index.</summary>
    public static int ValueOf(int index) => (index >> 2) + 1;

    /// <summary>Suit position 0..3 (in <see cref="Deck.semi"/> order) of the card at a deck index.</summary>
    public static int SuitOf(int index) => index & 3;

    /// <summary>Primiera value of a card value 1..10: 7→21, 6→18, 1→16, 5→15, 4→14, 3→13, 2→12, figures 10.</summary>
    public static int PrimieraValue(int value) => value switch
    {
        7 => 21,
        6 => 18,
        1 => 16,
        5 => 15,
        4 => 14,
        3 => 13,
        2 => 12,
        >= 8 and <= 10 => 10,
        _ => throw new ArgumentOutOfRangeException(nameof(value), value, "card value must be 1..10"),
    };

    private static int SuitPosition(ReadOnlySpan<char> suit)
    {
        for (int s = 0; s < 4; s++)
            if (suit.SequenceEqual(Deck.semi[s])) return s;
        return -1;
    }
}
