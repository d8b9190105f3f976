namespace Scopa.Cards;

/// <summary>
/// The 40-card deck: its suits and values, the fresh deck in deck order, the shuffle and the deck text that
/// the server and the game exchange. A deck is a list of card codes whose top card is the last element:
/// dealing always takes the last element.
/// </summary>
public static class Deck
{
    /// <summary>The four suit words, in deck order.</summary>
#pragma warning disable IDE1006 // the game's own names
    public static readonly IReadOnlyList<string> semi = ["basto", "coppe", "denar", "spade"];

    /// <summary>The ten value codes "01".."10", in order.</summary>
    public static readonly IReadOnlyList<string> valori = ["01", "02", "03", "04", "05", "06", "07", "08", "09", "10"];
#pragma warning restore IDE1006

    /// <summary>Separator of the deck text.</summary>
    public const char TextSeparator = ',';

    /// <summary>
    /// A new list of the 40 codes in deck order, values outer and suits inner:
    /// 01_basto, 01_coppe, 01_denar, 01_spade, 02_basto, … 10_spade.
    /// </summary>
    public static List<string> GenerateDeck()
    {
        var deck = new List<string>(CardCode.DeckSize);
        for (int i = 0; i < CardCode.DeckSize; i++) deck.Add(CardCode.FromIndex(i));
        return deck;
    }

    /// <summary>Shuffles <paramref name="list"/> in place with a generator seeded from the clock.</summary>
    public static void Shuffle<T>(IList<T> list) => Shuffle(list, new Random());

    /// <summary>
    /// Shuffles <paramref name="list"/> in place: Fisher–Yates from the end. While n &gt; 1: draw k in 0..n−1,
    /// decrease n, swap the elements at k and n. With a seeded <see cref="Random"/> the result is repeatable.
    /// </summary>
    public static void Shuffle<T>(IList<T> list, Random random)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(random);
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>A fresh deck shuffled by <c>new Random(seed)</c>: the same seed always gives the same deck.</summary>
    public static List<string> Shuffled(int seed)
    {
        var deck = GenerateDeck();
        Shuffle(deck, new Random(seed));
        return deck;
    }

    /// <summary>
    /// The deck text: the codes joined by "," in list order, so the last code is the top card, dealt first.
    /// </summary>
    public static string ToText(IEnumerable<string> deck) => string.Join(TextSeparator, deck);

    /// <summary>
    /// Reads a deck text of exactly 40 distinct card codes joined by "," (blanks around a code are not allowed).
    /// On failure <paramref name="deck"/> is null and <paramref name="error"/> says in one line what is wrong.
    /// </summary>
    public static bool TryParse(string? text, out List<string>? deck, out string? error)
    {
        deck = null;
        if (string.IsNullOrEmpty(text))
        {
            error = "the deck text is empty";
            return false;
        }
        string[] pieces = text.Split(TextSeparator);
        if (pieces.Length != CardCode.DeckSize)
        {
            error = $"the deck text holds {pieces.Length} pieces, not 40 card codes";
            return false;
        }
        ulong seen = 0;
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!CardCode.TryGetIndex(pieces[i], out int index))
            {
                error = $"piece {i + 1} of the deck text is not a card code: \"{Shorten(pieces[i])}\"";
                return false;
            }
            ulong bit = 1UL << index;
            if ((seen & bit) != 0)
            {
                error = $"card {pieces[i]} appears more than once in the deck text";
                return false;
            }
            seen |= bit;
        }
        deck = [.. pieces];
        error = null;
        return true;
    }

    /// <summary>Reads a deck text as <see cref="TryParse"/> does.</summary>
    /// <exception cref="FormatException">The text is not 40 distinct card codes.</exception>
    public static List<string> Parse(string text) =>
        TryParse(text, out var deck, out var error) ? deck! : throw new FormatException(error);

    /// <summary>
    /// Takes the top card (the last element) off <paramref name="deck"/> <paramref name="count"/> times and
    /// appends each to <paramref name="hand"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The deck holds fewer than <paramref name="count"/> cards.</exception>
    public static void Deal(List<string> deck, List<string> hand, int count)
    {
        ArgumentNullException.ThrowIfNull(deck);
        ArgumentNullException.ThrowIfNull(hand);
        if (count < 0 || count > deck.Count)
            throw new InvalidOperationException($"cannot deal {count} cards from a deck of {deck.Count}");
        for (int i = 0; i < count; i++)
        {
            int last = deck.Count - 1;
            hand.Add(deck[last]);
            deck.RemoveAt(last);
        }
    }

    private static string Shorten(string piece) => piece.Length <= 20 ? piece : piece[..20] + "…";
}
