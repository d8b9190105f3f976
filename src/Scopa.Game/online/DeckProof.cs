using System.Security.Cryptography;
using System.Text;
using Scopa.Cards;

namespace Scopa.Game.Online;

/// <summary>
/// The server's proof that the deck of a match was fixed before the first card was dealt: it stored
/// commit = SHA-256(salt + "|" + deck) when it made the deck and shows salt and deck once the match is over.
/// </summary>
public static class DeckProof
{
    /// <summary>
    /// True when the answer of "/deck_proof.php" holds a commit, a salt and a deck whose hash is that commit, and the
    /// deck is the one this device dealt from (<paramref name="playedDeck"/>, card codes joined by ",").
    /// </summary>
    public static bool Verifies(string? answer, string playedDeck)
    {
        if (string.IsNullOrEmpty(answer)) return false;
        string? commit = null, salt = null, deck = null;
        foreach (var raw in answer.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            string value = line[(eq + 1)..];
            switch (line[..eq])
            {
                case "commit": commit = value; break;
                case "salt": salt = value; break;
                case "deck": deck = value; break;
            }
        }
        if (commit is not { Length: 64 } || salt is not { Length: > 0 } || deck is null) return false;
        string hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(salt + "|" + deck)));
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(hash), Encoding.ASCII.GetBytes(commit))) return false;
        return Deck.TryParse(deck, out var served, out _) && Deck.TryParse(playedDeck, out var played, out _)
            && served!.SequenceEqual(played!);
    }
}
