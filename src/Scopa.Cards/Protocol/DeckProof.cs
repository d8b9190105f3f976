using System.Security.Cryptography;
using System.Text;

namespace Scopa.Cards.Protocol;

/// <summary>
/// The server's proof that the deck of a match was fixed before the first card was dealt: it stores
/// commit = SHA-256(salt + "|" + deck) when it makes the deck, shows the commit while the match runs and salt and
/// deck once the match is over, as lines of key=value ("/deck_proof.php").
/// </summary>
public static class DeckProof
{
    /// <summary>The commitment to a deck: lowercase hex SHA-256 of the UTF-8 bytes of salt + "|" + deck text.</summary>
    public static string Commitment(string salt, string deck) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(salt + "|" + deck)));

    /// <summary>The answer's text: the commit alone while the match runs, with salt and deck once it is over.</summary>
    public static string Format(string commit, string? salt = null, string? deck = null)
    {
        var sb = new StringBuilder("commit=").Append(commit);
        if (salt is not null && deck is not null) sb.Append("\nsalt=").Append(salt).Append("\ndeck=").Append(deck);
        return sb.ToString();
    }

    /// <summary>
    /// True when the answer holds a commit, a salt and a deck whose hash is that commit, and the deck is the one
    /// this device dealt from (<paramref name="playedDeck"/>, card codes joined by ",").
    /// </summary>
    public static bool Verifies(string? answer, string playedDeck)
    {
        if (string.IsNullOrEmpty(answer)) return false;
        var lines = KeyLines.Read(answer);
        if (lines.Get("commit") is not { Length: 64 } commit || lines.Get("salt") is not { Length: > 0 } salt
            || lines.Get("deck") is not { } deck) return false;
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Commitment(salt, deck)), Encoding.ASCII.GetBytes(commit))) return false;
        return Deck.TryParse(deck, out var served, out _) && Deck.TryParse(playedDeck, out var played, out _)
            && served!.SequenceEqual(played!);
    }
}
