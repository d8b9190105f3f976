namespace Scopa.Cards.Variants;

/// <summary>How the cards are dealt.</summary>
public enum DealKind
{
    /// <summary>The standard game: ten cards to every hand, none to the table (with four players, scopone scientifico).</summary>
    Standard,
    /// <summary>Three cards to each hand and four face up on the table, the hands dealt again three at a time.</summary>
    TreCarte,
    /// <summary>Four players: nine cards to each hand and four on the table, no second deal.</summary>
    Scopone,
}

/// <summary>
/// A match's rules: its deal and the switches that add to any deal. Written as a comma-separated list of names, the
/// deal first: "standard", "tre-carte", "scopone", then any of "asso-piglia-tutto", "re-bello", "napola".
/// </summary>
public sealed record Variant(DealKind Deal, bool AssoPigliaTutto = false, bool ReBello = false, bool Napola = false)
{
    public static readonly Variant Standard = new(DealKind.Standard);

    public const string StandardName = "standard";
    public const string TreCarteName = "tre-carte";
    public const string ScoponeName = "scopone";
    public const string AssoPigliaTuttoName = "asso-piglia-tutto";
    public const string ReBelloName = "re-bello";
    public const string NapolaName = "napola";

    /// <summary>Every name <see cref="TryParse"/> takes, for usage texts.</summary>
    public static readonly IReadOnlyList<string> Names = [StandardName, TreCarteName, ScoponeName, AssoPigliaTuttoName, ReBelloName, NapolaName];

    public bool IsStandard => this == Standard;

    /// <summary>Cards dealt to each hand at every deal.</summary>
    public int HandSize => Deal switch { DealKind.TreCarte => 3, DealKind.Scopone => 9, _ => 10 };

    /// <summary>Cards laid face up on the table before the first play.</summary>
    public int TableAtStart => Deal == DealKind.Standard ? 0 : 4;

    /// <summary>The plays of a whole match: one for every card not laid on the table at the start.</summary>
    public int Plays => CardCode.DeckSize - TableAtStart;

    /// <summary>
    /// Whether the king of coins is a point. The standard game always counts it; the other deals count it only with
    /// the "re bello" switch.
    /// </summary>
    public bool KingOfCoinsScores => Deal == DealKind.Standard || ReBello;

    /// <summary>Whether a match of <paramref name="players"/> players can be played with these rules.</summary>
    public bool Allows(int players) => players is 2 or 4 && (Deal != DealKind.Scopone || players == 4);

    public string Name
    {
        get
        {
            var parts = new List<string>(4)
            {
                Deal switch { DealKind.TreCarte => TreCarteName, DealKind.Scopone => ScoponeName, _ => StandardName },
            };
            if (AssoPigliaTutto) parts.Add(AssoPigliaTuttoName);
            if (ReBello) parts.Add(ReBelloName);
            if (Napola) parts.Add(NapolaName);
            return string.Join(',', parts);
        }
    }

    public override string ToString() => Name;

    /// <summary>
    /// Reads a list of names. The deal may be left out (standard), named once at most; a switch at most once.
    /// "parts" is taken as another name of the standard deal.
    /// </summary>
    public static bool TryParse(string? text, out Variant variant, out string error)
    {
        variant = Standard;
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "no variant named"; return false; }
        DealKind? deal = null;
        bool asso = false, re = false, napola = false;
        foreach (string raw in text.Split(','))
        {
            string name = raw.Trim().ToLowerInvariant();
            DealKind? d = name switch
            {
                StandardName or "parts" => DealKind.Standard,
                TreCarteName => DealKind.TreCarte,
                ScoponeName => DealKind.Scopone,
                _ => null,
            };
            if (d is not null)
            {
                if (deal is not null) { error = $"two deals named: {text}"; return false; }
                deal = d;
                continue;
            }
            ref bool flag = ref asso;
            switch (name)
            {
                case AssoPigliaTuttoName: flag = ref asso; break;
                case ReBelloName: flag = ref re; break;
                case NapolaName: flag = ref napola; break;
                default:
                    error = $"unknown variant '{raw.Trim()}' (known: {string.Join(", ", Names)})";
                    return false;
            }
            if (flag) { error = $"'{name}' named twice"; return false; }
            flag = true;
        }
        variant = new Variant(deal ?? DealKind.Standard, asso, re, napola);
        return true;
    }

    public static Variant Parse(string text) =>
        TryParse(text, out var v, out string error) ? v : throw new FormatException(error);
}
