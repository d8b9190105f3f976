using Scopa.Cards;
using Scopa.Cards.Variants;
using Scopa.Engine.Settings;

namespace Scopa.Game;

/// <summary>
/// The player's choices for matches against the computer, kept in the settings store: the computer's level, the
/// hint button and the level whose play it shows, and how long a match lasts (one hand, or hands until a side reaches 11 or 21 points). A stored
/// value that is not one of the choices reads as the default.
/// </summary>
public static class ComputerOptions
{
    /// <summary>Settings key of the level: 0 Normal, 1 Expert, 2 Master.</summary>
    public const string KeyLevel = "livello_computer";
    /// <summary>Settings key of the level whose play the hint shows: 0 Expert, 1 Master.</summary>
    public const string KeyHintLevel = "livello_suggerimento";

    /// <summary>The levels in the order the settings panel shows them; the stored value is the position.</summary>
    public static readonly IReadOnlyList<PlayerLevel> Levels = [PlayerLevel.Normal, PlayerLevel.Expert, PlayerLevel.Master];

    /// <summary>The levels the hint may show, in the order the settings panel shows them; the stored value is the position.</summary>
    public static readonly IReadOnlyList<PlayerLevel> HintLevels = [PlayerLevel.Expert, PlayerLevel.Master];
    /// <summary>Settings key of the hint button: 0 or 1.</summary>
    public const string KeyHint = "ToggleValueHint";
    /// <summary>Settings key of the match length: 0 one hand, 11 or 21 points.</summary>
    public const string KeyMatchTarget = "punti_partita";

    /// <summary>The match lengths in the order the settings panel shows them: points to reach, 0 for one hand.</summary>
    public static readonly IReadOnlyList<int> Targets = [0, 11, 21];

    /// <summary>The phrase key of each target, in the order of <see cref="Targets"/>.</summary>
    public static readonly IReadOnlyList<string> TargetPhrases = ["length_one_hand", "length_to_11", "length_to_21"];

    /// <summary>Settings key of the rules of the matches against the computer: a variant name ("standard" when absent).</summary>
    public const string KeyVariant = "variante";

    /// <summary>The deals in the order the settings panel shows them.</summary>
    public static readonly IReadOnlyList<DealKind> Deals = [DealKind.Standard, DealKind.TreCarte, DealKind.Scopone];

    /// <summary>The phrase key of each deal, in the order of <see cref="Deals"/>.</summary>
    public static readonly IReadOnlyList<string> DealPhrases = ["variant_standard", "variant_tre_carte", "variant_scopone"];

    /// <summary>The house rules the settings panel offers, as (asso piglia tutto, re bello, napola), in its order.</summary>
    public static readonly IReadOnlyList<(bool Asso, bool ReBello, bool Napola)> Extras =
        [(false, false, false), (true, false, false), (false, true, false), (false, false, true),
         (false, true, true), (true, true, false), (true, false, true), (true, true, true)];

    /// <summary>The phrase key of each choice of <see cref="Extras"/>.</summary>
    public static readonly IReadOnlyList<string> ExtraPhrases =
        ["variant_no_extras", "variant_asso", "variant_re_bello", "variant_napola",
         "variant_re_bello_napola", "variant_asso_re_bello", "variant_asso_napola", "variant_all_extras"];

    /// <summary>The rules chosen for matches against the computer; the standard game when none or an unreadable one is stored.</summary>
    public static Variant Variant(SettingsStore? settings) =>
        settings is not null && settings.TryGetString(KeyVariant, out string name) && Cards.Variants.Variant.TryParse(name, out var v, out _)
            ? v : Cards.Variants.Variant.Standard;

    public static void SetVariant(SettingsStore settings, Variant variant) => settings.SetString(KeyVariant, variant.Name);

    /// <summary>
    /// The rules a match of <paramref name="players"/> is played by under <paramref name="chosen"/>: scopone is a
    /// four-player deal, so two players play its house rules on the standard deal.
    /// </summary>
    public static Variant ForPlayers(Variant chosen, int players) =>
        chosen.Allows(players) ? chosen : chosen with { Deal = DealKind.Standard };

    /// <summary>The phrase key of each level.</summary>
    public static string LevelPhrase(PlayerLevel level) => level switch
    {
        PlayerLevel.Expert => "level_expert",
        PlayerLevel.Master => "level_master",
        _ => "level_normal",
    };

    public static PlayerLevel Level(SettingsStore? settings) => Read(settings, KeyLevel, Levels);

    public static void SetLevel(SettingsStore settings, PlayerLevel level) => Write(settings, KeyLevel, Levels, level);

    /// <summary>The level whose play the hint shows: Expert unless the player chose Master for it.</summary>
    public static PlayerLevel HintLevel(SettingsStore? settings) => Read(settings, KeyHintLevel, HintLevels);

    public static void SetHintLevel(SettingsStore settings, PlayerLevel level) => Write(settings, KeyHintLevel, HintLevels, level);

    static PlayerLevel Read(SettingsStore? settings, string key, IReadOnlyList<PlayerLevel> choices) =>
        settings is not null && settings.TryGetInt(key, out int v) && v >= 0 && v < choices.Count ? choices[v] : choices[0];

    static void Write(SettingsStore settings, string key, IReadOnlyList<PlayerLevel> choices, PlayerLevel level) =>
        settings.SetInt(key, Math.Max(0, choices.ToList().IndexOf(level)));

    public static bool Hint(SettingsStore? settings) => settings is not null && settings.TryGetInt(KeyHint, out int v) && v == 1;

    public static void SetHint(SettingsStore settings, bool on) => settings.SetInt(KeyHint, on ? 1 : 0);

    public static int MatchTarget(SettingsStore? settings) =>
        settings is not null && settings.TryGetInt(KeyMatchTarget, out int v) && Targets.Contains(v) ? v : 0;

    public static void SetMatchTarget(SettingsStore settings, int target) =>
        settings.SetInt(KeyMatchTarget, Targets.Contains(target) ? target : 0);
}
