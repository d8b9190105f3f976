using System.Collections;

namespace Scopa.Engine.Localization;

/// <summary>One phrase in the four languages; a null text is missing (and falls back to English).</summary>
public sealed record Phrase(string Key, string? English, string? Italian, string? Spanish, string? Portuguese)
{
    /// <summary>The text in <paramref name="language"/> (one of <see cref="Languages.All"/>), null when missing.</summary>
    public string? In(string language) => language switch
    {
        Languages.Italian => Italian,
        Languages.Spanish => Spanish,
        Languages.Portuguese => Portuguese,
        _ => English,
    };
}

/// <summary>
/// A table of phrases, built with a collection initializer and handed to <see cref="Localizer.Add(PhraseTable)"/>:
/// <code>new PhraseTable { { "punti", "Points", "Punti", "puntos", "pontos" } }</code>
/// </summary>
public sealed class PhraseTable : IEnumerable<Phrase>
{
    private readonly List<Phrase> _phrases = [];

    /// <summary>Adds a phrase with its English, Italian, Spanish and Portuguese texts, exactly as given.</summary>
    public void Add(string key, string? english, string? italian, string? spanish, string? portuguese)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("a phrase key is a non-empty text", nameof(key));
        _phrases.Add(new Phrase(key, english, italian, spanish, portuguese));
    }

    /// <summary>Adds a phrase.</summary>
    public void Add(Phrase phrase)
    {
        ArgumentNullException.ThrowIfNull(phrase);
        Add(phrase.Key, phrase.English, phrase.Italian, phrase.Spanish, phrase.Portuguese);
    }

    /// <summary>Number of phrases.</summary>
    public int Count => _phrases.Count;

    public IEnumerator<Phrase> GetEnumerator() => _phrases.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
