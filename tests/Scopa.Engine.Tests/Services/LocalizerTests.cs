/*
 * Pins down how Localizer picks a language, looks up phrases and tells listeners about a change. A
 * stored choice decides first, and even an unknown one counts, as English; without one the
 * system's language code decides. Tests about storage give it a SettingsStore on a file in a
 * temporary folder, while the others pass null settings and load phrases with Add. A restart is
 * imitated by opening a second store on the same file.
 */
using Scopa.Engine.Localization;
using Scopa.Engine.Settings;

namespace Scopa.Engine.Tests.Services;

public sealed class LocalizerTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Each call opens settings.txt anew, so a second store sees what the first one wrote to disk
    /// and not its memory.
    /// </summary>
    private SettingsStore OpenSettings() => SettingsStore.Open(_dir.File("settings.txt"));

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The columns after the key are English, Italian, Spanish and Portuguese. The last two rows
    /// have gaps: one has no translations to show, the other has no English text to fall back to.
    /// </summary>
    private static readonly PhraseTable Menu = new()
    {
        { "punti", "Points", "Punti", "puntos", "pontos" },
        { "in_attesa_di", "Waiting for ", "In attesa di ", "deseando ", "ansioso para " },
        { "solo_inglese", "Only English", null, null, null },
        { "senza_inglese", null, "Solo italiano", null, null },
    };

    [Theory]
    [InlineData("it", "Italian")]
    [InlineData("it-IT", "Italian")]
    [InlineData("it_CH.UTF-8", "Italian")]
    [InlineData("es", "Spanish")]
    [InlineData("ES-mx", "Spanish")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("en", "English")]
    [InlineData("fr", "English")]
    [InlineData("de_DE", "English")]
    [InlineData("", "English")]
    [InlineData(null, "English")]
    public void With_nothing_stored_the_language_follows_the_system(string? system, string expected)
    {
        var loc = new Localizer(OpenSettings(), system);
        Assert.Equal(expected, loc.DeviceLanguage);
        Assert.Equal(expected, loc.CurrentLanguage);
        // Detection alone stores nothing, so StoredLanguage stays null and can tell a chosen
        // language from a guessed one.
        Assert.Null(loc.StoredLanguage);
    }

    [Theory]
    [InlineData("Spanish", "Spanish")]
    [InlineData("Klingon", "English")]
    [InlineData("italian", "English")]
    [InlineData("", "English")]
    public void A_stored_language_wins_over_the_system_and_an_unknown_one_means_english(string stored, string expected)
    {
        var settings = OpenSettings();
        settings.SetString(Localizer.LanguageKey, stored);
        var loc = new Localizer(settings, "it");
        // The system says Italian here, so an English result shows that an unknown stored name
        // does not fall through to the system. Names are matched by case, which makes "italian"
        // unknown.
        Assert.Equal(expected, loc.CurrentLanguage);
        Assert.Equal(stored, loc.StoredLanguage);
    }

    [Theory]
    [InlineData("Italian", "punti", "Punti")]
    [InlineData("Portuguese", "in_attesa_di", "ansioso para ")]
    [InlineData("Spanish", "solo_inglese", "Only English")]
    [InlineData("Spanish", "senza_inglese", "senza_inglese")]
    [InlineData("Italian", "senza_inglese", "Solo italiano")]
    [InlineData("Italian", "chiave_mancante", "chiave_mancante")]
    public void Missing_texts_fall_back_to_english_then_to_the_key(string language, string key, string expected)
    {
        var loc = new Localizer(null, "en");
        loc.Add(Menu);
        loc.CurrentLanguage = language;
        // With Spanish, "senza_inglese" has neither a Spanish nor an English text, so the key
        // itself comes back; its Italian text is not tried.
        Assert.Equal(expected, loc.Get(key));
        Assert.Equal(expected, loc[key]);
    }

    [Fact]
    public void The_chosen_language_is_stored_and_survives_a_restart()
    {
        var loc = new Localizer(OpenSettings(), "en");
        loc.CurrentLanguage = Languages.Portuguese;

        // The system code differs from the stored language: were the choice lost, this would come
        // up Italian.
        var after = new Localizer(OpenSettings(), "it");
        Assert.Equal(Languages.Portuguese, after.CurrentLanguage);
        Assert.Equal(Languages.Portuguese, after.StoredLanguage);
    }

    [Fact]
    public void Setting_an_unknown_language_selects_and_stores_english()
    {
        var settings = OpenSettings();
        var loc = new Localizer(settings, "it");
        loc.CurrentLanguage = "Klingon";
        Assert.Equal(Languages.English, loc.CurrentLanguage);
        // The name is replaced by English before it is stored, so "Klingon" does not reach the
        // settings.
        Assert.Equal(Languages.English, settings.GetString(Localizer.LanguageKey));
    }

    [Fact]
    public void Later_tables_add_phrases_and_replace_same_keys()
    {
        var loc = new Localizer(null, "it");
        loc.Add(Menu);
        loc.Add(new PhraseTable { { "punti", "Score", "Punteggio", null, null }, { "nuova", "New", "Nuova", "Nueva", "Nova" } });
        Assert.Equal("Punteggio", loc.Get("punti"));
        Assert.Equal("Nuova", loc.Get("nuova"));
        Assert.Equal("In attesa di ", loc.Get("in_attesa_di"));
        // The newer row replaces the older one whole. Its Spanish cell is null, so the answer is
        // the new English "Score" and not the "puntos" of the first table.
        Assert.Equal("Score", loc.Get("punti", Languages.Spanish));
    }

    [Fact]
    public void Missing_texts_are_listed_by_key_and_language()
    {
        var loc = new Localizer(null, "en");
        loc.Add(Menu);
        loc.Add("vuota", "Empty", "  ", "Vacía", "Vazia");
        // The list is ordered by key, then English, Italian, Spanish, Portuguese, although Menu
        // adds "solo_inglese" before "senza_inglese". The Italian text of "vuota" is only blanks
        // and counts as missing.
        Assert.Equal(
        [
            ("senza_inglese", Languages.English), ("senza_inglese", Languages.Spanish), ("senza_inglese", Languages.Portuguese),
            ("solo_inglese", Languages.Italian), ("solo_inglese", Languages.Spanish), ("solo_inglese", Languages.Portuguese),
            ("vuota", Languages.Italian),
        ], loc.MissingTexts());
    }

    [Fact]
    public void Bound_texts_follow_every_language_change_until_disposed()
    {
        var loc = new Localizer(null, "en");
        loc.Add(Menu);
        var changes = new List<string>();
        loc.LanguageChanged += changes.Add;
        string shown1 = "", shown2 = "";
        // Bind calls the setter at once with the current text, which is why both strings are
        // filled before any language change.
        using var plain = loc.Bind("punti", t => shown1 = t);
        var formatted = loc.Bind("in_attesa_di", t => shown2 = t + "Mario");
        Assert.Equal(("Points", "Waiting for Mario"), (shown1, shown2));

        loc.CurrentLanguage = Languages.Italian;
        Assert.Equal(("Punti", "In attesa di Mario"), (shown1, shown2));

        formatted.Dispose();
        loc.CurrentLanguage = Languages.Italian; // the same language again: no event
        loc.CurrentLanguage = Languages.Spanish;
        // The disposed binding keeps its last Italian text while the live one moves on to Spanish.
        Assert.Equal(("puntos", "In attesa di Mario"), (shown1, shown2));
        Assert.Equal([Languages.Italian, Languages.Spanish], changes);

        // Giving a binding another key refreshes its text at once, without a language change.
        plain.Key = "in_attesa_di";
        Assert.Equal("deseando ", shown1);
    }
}
