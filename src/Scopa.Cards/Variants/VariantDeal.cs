namespace Scopa.Cards.Variants;

/// <summary>
/// Where a variant's first deal puts the cards of a deck (top card last): the hands first, in the usual order,
/// then the cards laid face up on the table. A deck whose table cards would void the deal is shuffled again
/// before the match starts, so every match model starts from a playable deck.
/// </summary>
public static class VariantDeal
{
    /// <summary>The deck positions of the cards the first deal lays on the table (none in the standard game).</summary>
    public static Range TablePositions(Variant variant, int players)
    {
        int end = CardCode.DeckSize - players * variant.HandSize;
        return (end - variant.TableAtStart)..end;
    }

    /// <summary>Whether dealing <paramref name="deck"/> under <paramref name="variant"/> gives a void first deal.</summary>
    public static bool IsVoid(Variant variant, int players, ReadOnlySpan<byte> deck)
    {
        if (variant.TableAtStart == 0 || deck.Length != CardCode.DeckSize) return false;
        int kings = 0;
        foreach (byte c in deck[TablePositions(variant, players)]) if (CardCode.ValueOf(c) == VariantRules.King) kings++;
        return kings >= 3;
    }

    /// <summary>Whether dealing the deck of codes <paramref name="deck"/> gives a void first deal.</summary>
    public static bool IsVoid(Variant variant, int players, IReadOnlyList<string> deck)
    {
        if (variant.TableAtStart == 0 || deck.Count != CardCode.DeckSize) return false;
        var (start, length) = TablePositions(variant, players).GetOffsetAndLength(CardCode.DeckSize);
        var table = new string[length];
        for (int i = 0; i < length; i++) table[i] = deck[start + i];
        return VariantRules.IsVoidDeal(variant, table);
    }

    /// <summary>Shuffles <paramref name="deck"/> again with <paramref name="random"/> until its first deal is not void.</summary>
    public static void MakePlayable(Variant variant, int players, Span<byte> deck, ref FastRandom random)
    {
        while (IsVoid(variant, players, deck)) random.Shuffle(deck);
    }

    /// <summary>Shuffles the deck of codes again with <paramref name="random"/> until its first deal is not void.</summary>
    public static void MakePlayable(Variant variant, int players, List<string> deck, Random random)
    {
        while (IsVoid(variant, players, deck)) Deck.Shuffle(deck, random);
    }
}
