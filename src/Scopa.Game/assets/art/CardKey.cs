namespace Scopa.Game.Assets.Art;

/// <summary>The four suits in deck order (the inner loop of the deck): basto, coppe, denar, spade.</summary>
public enum Suit
{
    Basto = 0,
    Coppe = 1,
    Denar = 2,
    Spade = 3,
}

/// <summary>Conversions between card codes ("07_denar"), deck-order indices (0..39) and value/suit pairs.</summary>
public static class CardKey
{
    public const int DeckSize = 40;
    private static readonly string[] SuitWords = ["basto", "coppe", "denar", "spade"];

    /// <summary>Deck-order index: values outer, suits inner, so (value − 1) × 4 + suit.</summary>
    public static int IndexOf(int value, Suit suit)
    {
        if (value is < 1 or > 10) throw new ArgumentOutOfRangeException(nameof(value), value, "card values run from 1 to 10");
        return (value - 1) * 4 + (int)suit;
    }

    public static int ValueAt(int index) => CheckIndex(index) / 4 + 1;
    public static Suit SuitAt(int index) => (Suit)(CheckIndex(index) % 4);

    public static string CodeAt(int index) => $"{ValueAt(index):00}_{SuitWords[(int)SuitAt(index)]}";

    /// <summary>Reads a card code such as "07_denar"; false for anything else.</summary>
    public static bool TryParse(string? code, out int index)
    {
        index = -1;
        if (code is null || code.Length != 8 || code[2] != '_') return false;
        if (!char.IsAsciiDigit(code[0]) || !char.IsAsciiDigit(code[1])) return false;
        int value = (code[0] - '0') * 10 + (code[1] - '0');
        int suit = Array.IndexOf(SuitWords, code[3..]);
        if (value is < 1 or > 10 || suit < 0) return false;
        index = IndexOf(value, (Suit)suit);
        return true;
    }

    private static int CheckIndex(int index) =>
        index is >= 0 and < DeckSize ? index : throw new ArgumentOutOfRangeException(nameof(index), index, "deck-order indices run from 0 to 39");
}
