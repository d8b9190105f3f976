using Scopa.Cards.Variants;
using Scopa.Engine.Hosting;
using Scopa.Engine.Settings;

namespace Scopa.Game.Lobby;

/// <summary>
/// The rules of online play on one device: the rules the player chose for the four-seat tables he opens and the
/// challenges he sends (kept with the settings), the rules of each challenge he sent, and the rules of the online
/// match being started. The device tells the server it knows the variants (<see cref="ListField"/>), so its lists
/// carry each table's and challenge's rules.
/// </summary>
public sealed class OnlineVariants
{
    public const string KeyChosen = "variante_online";

    /// <summary>The field a device that knows the variants adds, as 1, to the lists it asks for.</summary>
    public const string ListField = "variants";

    private readonly Dictionary<string, Variant> _sent = [];

    /// <summary>The rules of the online match the game screen is about to deal.</summary>
    public Variant Match { get; set; } = Variant.Standard;

    /// <summary>For a run without the menu's choice (the command line's <c>--variant</c>): these rules instead of the stored ones.</summary>
    public Variant? Override { get; set; }

    /// <summary>The device's online rules, made the first time they are asked for.</summary>
    public static OnlineVariants Of(EngineHost host)
    {
        if (host.Services.TryGet<OnlineVariants>() is { } known) return known;
        var made = new OnlineVariants();
        host.Services.Set(made);
        return made;
    }

    /// <summary>The rules chosen for online play as they are kept, whatever the number of players: the standard
    /// game when none or unreadable ones are stored (a name of any deal and house rules reads).</summary>
    public Variant Stored(SettingsStore? settings) => Override
        ?? (settings is not null && settings.TryGetString(KeyChosen, out string name) && Variant.TryParse(name, out var v, out _) ? v : Variant.Standard);

    /// <summary>The rules chosen for a match of <paramref name="players"/> players (scopone's house rules on the
    /// standard deal for two).</summary>
    public Variant Chosen(SettingsStore? settings, int players) => ComputerOptions.ForPlayers(Stored(settings), players);

    public static void SetChosen(SettingsStore settings, Variant variant) => settings.SetString(KeyChosen, variant.Name);

    /// <summary>The form value of a table's or a challenge's rules: null for the standard game, which is sent as
    /// a device of the first protocol sends it, with no field.</summary>
    public static string? FormValue(Variant variant) => variant.IsStandard ? null : variant.Name;

    /// <summary>
    /// Reads the rules field of a list: "standard" or the names joined by "+"; null for rules this device does
    /// not know (a newer server), which it then does not offer.
    /// </summary>
    public static Variant? FromList(string field) =>
        Variant.TryParse(field.Replace('+', ','), out var v, out _) ? v : null;

    /// <summary>The phrase of a variant's deal.</summary>
    public static string DealPhrase(Variant v) => ComputerOptions.DealPhrases[Math.Max(0, ComputerOptions.Deals.ToList().IndexOf(v.Deal))];

    /// <summary>The phrase of the house rules a variant adds to its deal; null for none.</summary>
    public static string? ExtrasPhrase(Variant v)
    {
        int at = ComputerOptions.Extras.ToList().IndexOf((v.AssoPigliaTutto, v.ReBello, v.Napola));
        return at > 0 ? ComputerOptions.ExtraPhrases[at] : null;
    }

    /// <summary>A variant as the player reads it: its deal, and after it the house rules it adds.</summary>
    public static string Describe(Variant v, Func<string, string> phrase) =>
        ExtrasPhrase(v) is { } extras ? phrase(DealPhrase(v)) + " + " + phrase(extras) : phrase(DealPhrase(v));

    /// <summary>Keeps the rules a challenge went out with, for its match once it is accepted.</summary>
    public void Sent(string key, Variant variant) => _sent[key] = variant;

    /// <summary>The rules of a challenge this device sent; the standard game for one it does not remember.</summary>
    public Variant SentWith(string key) => _sent.TryGetValue(key, out var v) ? v : Variant.Standard;
}
