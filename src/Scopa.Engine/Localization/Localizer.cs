using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Settings;

namespace Scopa.Engine.Localization;

/// <summary>
/// The phrases of the app in English, Italian, Spanish and Portuguese, and the current language.
/// <para>
/// Phrase tables are added by key (several parts of the game add their own; a later text for the same key
/// replaces the earlier one). <see cref="Get(string)"/> answers the text in the current language, falling back to
/// English when that language lacks the phrase, and to the key itself when English lacks it too.
/// </para>
/// <para>
/// The current language is kept in the settings store under <see cref="LanguageKey"/>. With nothing stored the
/// language follows the system's (<see cref="DeviceLanguage"/>); a stored value that is not one of the four names
/// means English. Changing it stores it and raises <see cref="LanguageChanged"/>, so every shown text can follow.
/// Used from the main loop.
/// </para>
/// </summary>
public sealed class Localizer
{
    /// <summary>The settings key of the current language.</summary>
    public const string LanguageKey = "lingua_corrente";

    private readonly Dictionary<string, Phrase> _phrases = new(StringComparer.Ordinal);
    private readonly SettingsStore? _settings;
    private readonly ILogger _log;
    private string _current;

    /// <summary>
    /// A localizer storing its language in <paramref name="settings"/> (none: kept in memory only), guessing from
    /// <paramref name="systemLanguage"/> (a code like "it" or "pt-BR", as <c>IPlatformServices.SystemLanguage</c>).
    /// </summary>
    public Localizer(SettingsStore? settings, string? systemLanguage, ILogger? logger = null)
    {
        _settings = settings;
        _log = logger ?? NullLogger.Instance;
        DeviceLanguage = Languages.FromSystemLanguage(systemLanguage);
        _current = ResolveStored();
    }

    /// <summary>The language guessed from the system's language: Italian, Spanish, Portuguese or English.</summary>
    public string DeviceLanguage { get; }

    /// <summary>The stored language text as it is in the settings (any text), or null when none is stored.</summary>
    public string? StoredLanguage =>
        _settings is not null && _settings.TryGetString(LanguageKey, out var stored) ? stored : null;

    /// <summary>
    /// The language texts are shown in: always one of <see cref="Languages.All"/>. Setting it stores it; a name
    /// outside the four becomes English. <see cref="LanguageChanged"/> is raised when it changes.
    /// </summary>
    public string CurrentLanguage
    {
        get => _current;
        set
        {
            string language = value;
            if (!Languages.IsKnown(language))
            {
                _log.LogWarning("Unknown language {Language}; using English", value);
                language = Languages.English;
            }
            _settings?.SetString(LanguageKey, language);
            if (language == _current) return;
            _current = language;
            LanguageChanged?.Invoke(language);
        }
    }

    /// <summary>Raised with the new language after <see cref="CurrentLanguage"/> changes.</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>Adds or replaces the phrases of <paramref name="table"/>.</summary>
    public void Add(PhraseTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        foreach (var phrase in table) Add(phrase);
    }

    /// <summary>Adds or replaces one phrase.</summary>
    public void Add(Phrase phrase)
    {
        ArgumentNullException.ThrowIfNull(phrase);
        if (_phrases.TryGetValue(phrase.Key, out var old) && old != phrase)
            _log.LogDebug("Phrase {Key} registered again with other texts; the later ones win", phrase.Key);
        _phrases[phrase.Key] = phrase;
    }

    /// <summary>Adds or replaces one phrase from its four texts.</summary>
    public void Add(string key, string? english, string? italian, string? spanish, string? portuguese) =>
        Add(new Phrase(key, english, italian, spanish, portuguese));

    /// <summary>The keys of every registered phrase, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys => _phrases.Keys;

    /// <summary>
    /// Every (key, language) whose text is missing or blank, sorted by key then language: a test over the game's
    /// tables can require none.
    /// </summary>
    public IReadOnlyList<(string Key, string Language)> MissingTexts() =>
        _phrases.Values
            .SelectMany(p => Languages.All.Where(l => string.IsNullOrWhiteSpace(p.In(l))).Select(l => (p.Key, l)))
            .OrderBy(x => x.Key, StringComparer.Ordinal).ThenBy(x => Languages.Index(x.l))
            .ToArray();

    /// <summary>True when a phrase is registered under <paramref name="key"/>.</summary>
    public bool Has(string key) => !string.IsNullOrEmpty(key) && _phrases.ContainsKey(key);

    /// <summary>The phrase in the current language (fallbacks: English, then the key).</summary>
    public string Get(string key) => Get(key, _current);

    /// <summary>The phrase in the current language (fallbacks: English, then the key).</summary>
    public string this[string key] => Get(key, _current);

    /// <summary>The phrase in <paramref name="language"/> (fallbacks: English, then the key).</summary>
    public string Get(string key, string language)
    {
        if (string.IsNullOrEmpty(key)) return "";
        if (!_phrases.TryGetValue(key, out var phrase))
        {
            _log.LogDebug("Missing phrase {Key}", key);
            return key;
        }
        return phrase.In(Languages.IsKnown(language) ? language : Languages.English) ?? phrase.English ?? key;
    }

    /// <summary>
    /// Keeps a text bound to a phrase: calls <paramref name="apply"/> now and after every language change, with the
    /// phrase passed through <paramref name="format"/> when given. Dispose the binding to stop.
    /// </summary>
    public PhraseBinding Bind(string key, Action<string> apply, Func<string, string>? format = null) =>
        new(this, key, apply, format);

    private string ResolveStored()
    {
        string? stored = StoredLanguage;
        if (stored is null) return DeviceLanguage;
        return Languages.IsKnown(stored) ? stored : Languages.English;
    }
}

/// <summary>A text kept on a phrase across language changes; made by <see cref="Localizer.Bind"/>.</summary>
public sealed class PhraseBinding : IDisposable
{
    private readonly Localizer _localizer;
    private readonly Action<string> _apply;
    private readonly Func<string, string>? _format;
    private string _key;
    private bool _disposed;

    internal PhraseBinding(Localizer localizer, string key, Action<string> apply, Func<string, string>? format)
    {
        ArgumentNullException.ThrowIfNull(apply);
        _localizer = localizer;
        _key = key;
        _apply = apply;
        _format = format;
        localizer.LanguageChanged += OnChanged;
        Refresh();
    }

    /// <summary>The phrase key the text follows; setting it shows the new phrase at once.</summary>
    public string Key
    {
        get => _key;
        set { _key = value; Refresh(); }
    }

    /// <summary>Applies the phrase in the current language again.</summary>
    public void Refresh()
    {
        if (_disposed) return;
        string text = _localizer.Get(_key);
        _apply(_format is null ? text : _format(text));
    }

    private void OnChanged(string _) => Refresh();

    /// <summary>Stops following language changes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _localizer.LanguageChanged -= OnChanged;
    }
}
