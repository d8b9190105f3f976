namespace Scopa.Engine.Localization;

/// <summary>The four languages of the app, by the names the settings and the language selector use.</summary>
public static class Languages
{
    public const string English = "English";
    public const string Italian = "Italian";
    public const string Spanish = "Spanish";
    public const string Portuguese = "Portuguese";

    /// <summary>The four names, English first.</summary>
    public static IReadOnlyList<string> All { get; } = [English, Italian, Spanish, Portuguese];

    /// <summary>True for exactly one of the four names (case matters, as in the stored setting).</summary>
    public static bool IsKnown(string? name) => name is English or Italian or Spanish or Portuguese;

    /// <summary>
    /// The language to use for a system language: Italian for "it", Spanish for "es", Portuguese for "pt", English
    /// for anything else. Takes a two-letter code or a locale such as "pt-BR" or "it_IT.UTF-8".
    /// </summary>
    public static string FromSystemLanguage(string? systemLanguage)
    {
        if (string.IsNullOrWhiteSpace(systemLanguage)) return English;
        var code = systemLanguage.Trim();
        int cut = code.IndexOfAny(['-', '_', '.', '@']);
        if (cut >= 0) code = code[..cut];
        return code.ToLowerInvariant() switch
        {
            "it" or "ita" => Italian,
            "es" or "spa" => Spanish,
            "pt" or "por" => Portuguese,
            _ => English,
        };
    }

    /// <summary>The two-letter code of one of the four names ("en", "it", "es", "pt"); "en" for anything else.</summary>
    public static string Code(string language) => language switch
    {
        Italian => "it",
        Spanish => "es",
        Portuguese => "pt",
        _ => "en",
    };

    internal static int Index(string language) => language switch
    {
        Italian => 1,
        Spanish => 2,
        Portuguese => 3,
        _ => 0,
    };
}
