using System.Security.Cryptography;
using System.Text;
using Scopa.Cards;
using Scopa.Cards.Protocol;

namespace Scopa.Cards.Tests;

/// <summary>The proof of an online match's deck: the hash of salt and deck must be the stored commit, and the deck the one dealt.</summary>
public sealed class DeckProofTests
{
    static readonly string Played = string.Join(",", Deck.GenerateDeck());
    const string Salt = "0123456789abcdef0123456789abcdef";

    static string Commit(string salt, string deck) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(salt + "|" + deck)));

    static string Answer(string commit, string salt, string deck) => $"commit={commit}\nsalt={salt}\ndeck={deck}";

    public static TheoryData<string, bool> Answers()
    {
        var other = Deck.GenerateDeck();
        (other[0], other[1]) = (other[1], other[0]);
        string otherText = string.Join(",", other);
        return new()
        {
            { Answer(Commit(Salt, Played), Salt, Played), true },
            // The commit of another deck, or of another salt.
            { Answer(Commit(Salt, otherText), Salt, Played), false },
            { Answer(Commit("ff" + Salt[2..], Played), Salt, Played), false },
            // A proof that holds, but for a deck this device did not deal.
            { Answer(Commit(Salt, otherText), Salt, otherText), false },
            // While the match runs only the commit is shown.
            { "commit=" + Commit(Salt, Played), false },
            { "", false },
            { "<html>502</html>", false },
        };
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_proof_holds_only_for_the_committed_deck_that_was_dealt(string answer, bool holds) =>
        Assert.Equal(holds, DeckProof.Verifies(answer, Played));
}
