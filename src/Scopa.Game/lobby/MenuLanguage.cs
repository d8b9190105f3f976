namespace Scopa.Game.Lobby;

/// <summary>The language selector's options and the mapping between a language name and its option.</summary>
public static class MenuLanguage
{
    /// <summary>The option order of the language selector.</summary>
    public static readonly IReadOnlyList<string> Options = ["English", "Spanish", "Italian", "Portuguese"];

    /// <summary>Each language's own name, as the selector shows it.</summary>
    public static readonly IReadOnlyList<string> NativeNames = ["English", "Español", "Italiano", "Português"];

    /// <summary>The option of a language name; anything that is not one of the four selects English (0).</summary>
    public static int OptionOf(string? language) => language switch
    {
        "English" => 0,
        "Spanish" => 1,
        "Italian" => 2,
        "Portuguese" => 3,
        _ => 0,
    };

    /// <summary>The language of an option; an option outside the list is English.</summary>
    public static string LanguageOf(int option) => option >= 0 && option < Options.Count ? Options[option] : Options[0];
}
