/*
 * Checks the sentences Narration builds, with no game running: card codes and a language name go
 * in, and the spoken text comes out. The expected sentences are written out in full, so a changed
 * article, suit word, joining word or full stop fails a test.
 */
using Scopa.Game.Access;

namespace Scopa.Game.Tests.Access;

/// <summary>The sentences narration speaks, in the four languages.</summary>
public class NarrationTests
{
    /// <summary>
    /// The values 8, 9 and 10 are court cards, read as sota, caballo and rei here. The last row
    /// pins the fallback: an unknown language name gives the English text.
    /// </summary>
    [Theory]
    [InlineData("07_denar", "English", "the seven of coins")]
    [InlineData("01_coppe", "Italian", "l'asso di coppe")]
    [InlineData("08_denar", "Spanish", "la sota de oros")]
    [InlineData("09_basto", "Spanish", "el caballo de bastos")]
    [InlineData("10_spade", "Portuguese", "o rei de espadas")]
    [InlineData("03_basto", "Klingon", "the three of clubs")]
    public void Every_card_is_named_with_its_value_and_suit(string code, string language, string name) =>
        Assert.Equal(name, Narration.Card(code, language));

    [Fact]
    public void All_forty_cards_have_forty_different_names_in_every_language()
    {
        // Counting distinct names catches two cards that sound alike: if two suits shared a word,
        // the 40 names would drop to 30.
        foreach (string language in new[] { "English", "Italian", "Spanish", "Portuguese" })
            Assert.Equal(40, Scopa.Cards.Deck.GenerateDeck().Select(c => Narration.Card(c, language)).Distinct().Count());
    }

    [Theory]
    [InlineData("English", "Anna plays the seven of coins and takes the three of cups and the four of swords. Scopa!")]
    [InlineData("Italian", "Anna gioca il sette di denari e prende il tre di coppe e il quattro di spade. Scopa!")]
    [InlineData("Spanish", "Anna juega el siete de oros y se lleva el tres de copas y el cuatro de espadas. ¡Escoba!")]
    [InlineData("Portuguese", "Anna joga o sete de ouros e leva o três de copas e o quatro de espadas. Escova!")]
    public void A_sweep_says_what_was_played_what_it_took_and_the_sweep(string language, string sentence) =>
        Assert.Equal(sentence, Narration.Play("Anna", "07_denar", ["03_coppe", "04_spade"], sweep: true, language));

    /// <summary>
    /// An empty list of taken cards changes the verb to "lays", and an empty table has a sentence
    /// of its own. With three cards, a comma separates the first two and "and" stands only before
    /// the last. A null name in Turn means the listener, so it gives "Your turn".
    /// </summary>
    [Fact]
    public void A_discard_and_a_single_capture_read_as_such()
    {
        Assert.Equal("Nord lays the five of cups.", Narration.Play("Nord", "05_coppe", [], false, "English"));
        Assert.Equal("Nord gioca il re di bastoni e prende il re di denari.", Narration.Play("Nord", "10_basto", ["10_denar"], false, "Italian"));
        Assert.Equal("On the table: the ace of clubs, the two of cups and the king of coins.",
            Narration.Table(["01_basto", "02_coppe", "10_denar"], "English"));
        Assert.Equal("La mesa está vacía.", Narration.Table([], "Spanish"));
        Assert.Equal("In mano hai il sette di denari.", Narration.Hand(["07_denar"], "Italian"));
        Assert.Equal(("Your turn", "Vez de Bruno"), (Narration.Turn(null, "English"), Narration.Turn("Bruno", "Portuguese")));
    }
}
