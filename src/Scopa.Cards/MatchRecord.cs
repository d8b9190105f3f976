using System.Globalization;
using System.Text;

namespace Scopa.Cards;

/// <summary>One play of a kept match: the table chair that played and its move string.</summary>
public readonly record struct RecordedPlay(int Chair, string Move);

/// <summary>
/// A finished match as a device keeps it in its history: who sat where, the deck before the first deal, the
/// leader and every play by chair, and the totals. The text form is one field a line ("key value"); unknown keys
/// are skipped so a newer record still reads, and a record that cannot be replayed is refused when read.
/// </summary>
public sealed record MatchRecord
{
    public const string Header = "scopa-match 1";

    /// <summary>The record's name in the history: letters, digits, '-' and '_' only (a file name).</summary>
    public required string Id { get; init; }
    /// <summary>When the match ended (UTC).</summary>
    public DateTime Ended { get; init; }
    /// <summary>2 or 4.</summary>
    public required int Players { get; init; }
    /// <summary>The chair of this device's player, shown at sud.</summary>
    public int OwnChair { get; init; } = 1;
    /// <summary>True when the match was online (four players online are dealt in chair order).</summary>
    public bool Online { get; init; }
    /// <summary>The chair that played first.</summary>
    public required int LeaderChair { get; init; }
    /// <summary>The deck before the first deal, top card last.</summary>
    public required IReadOnlyList<string> Deck { get; init; }
    /// <summary>The rules the match was played by; a record without the line is of the standard game.</summary>
    public Variants.Variant Variant { get; init; } = Variants.Variant.Standard;
    /// <summary>The players' names by chair (index 0 unused); an empty name where unknown.</summary>
    public IReadOnlyList<string> Names { get; init; } = ["", "", "", "", ""];
    public required IReadOnlyList<RecordedPlay> Plays { get; init; }
    /// <summary>The totals of chair 1's side and of the other side; null when the record does not say.</summary>
    public (int ChairOneSide, int OtherSide)? Totals { get; init; }

    /// <summary>
    /// The record of a finished online match as the server gives it whole (<see cref="Protocol.MatchState"/>), seen
    /// from the asker's chair.
    /// </summary>
    /// <exception cref="ArgumentException">The id cannot name a record.</exception>
    public static MatchRecord FromState(Protocol.MatchState state, string id)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!IsValidId(id)) throw new ArgumentException("not a record id", nameof(id));
        return new MatchRecord
        {
            Id = id, Players = state.Players, OwnChair = state.Chair, Online = true, LeaderChair = state.First,
            Deck = Cards.Deck.Parse(state.Deck), Plays = [.. state.Plays.Select(p => new RecordedPlay(p.Chair, p.Move))],
        };
    }

    /// <summary>True when <paramref name="id"/> can name a record (and its file).</summary>
    public static bool IsValidId(string? id) =>
        id is { Length: > 0 and <= 64 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>The name shown for a chair: the kept name, else the chair's number.</summary>
    public string NameOf(int chair) =>
        chair >= 1 && chair < Names.Count && Names[chair].Length > 0 ? Names[chair] : "chair " + chair.ToString(CultureInfo.InvariantCulture);

    public string ToText()
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        Line(text, "id", Id);
        Line(text, "ended", Ended.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
        Line(text, "players", Players);
        Line(text, "own-chair", OwnChair);
        Line(text, "online", Online ? 1 : 0);
        Line(text, "leader-chair", LeaderChair);
        Line(text, "deck", Cards.Deck.ToText(Deck));
        if (!Variant.IsStandard) Line(text, "variant", Variant.Name);
        for (int c = 1; c < Names.Count; c++)
            if (Names[c].Length > 0) Line(text, "name", c.ToString(CultureInfo.InvariantCulture) + " " + Names[c].ReplaceLineEndings(" "));
        foreach (var p in Plays) Line(text, "play", p.Chair.ToString(CultureInfo.InvariantCulture) + " " + p.Move);
        if (Totals is { } t) Line(text, "totals", FormattableString.Invariant($"{t.ChairOneSide} {t.OtherSide}"));
        return text.ToString();
    }

    private static void Line(StringBuilder text, string key, object value) =>
        text.Append(key).Append(' ').Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\n');

    /// <summary>
    /// Reads a record and checks that it replays: the header, a valid id, 2 or 4 players, chairs of the table, a
    /// deck of 40 codes and plays that the rules allow in turn. False with the reason in one line otherwise.
    /// </summary>
    public static bool TryParse(string? text, out MatchRecord? record, out string error)
    {
        record = null;
        error = "";
        var lines = (text ?? "").Split('\n', StringSplitOptions.TrimEntries);
        if (lines.Length == 0 || lines[0] != Header) { error = "not a match record"; return false; }
        string id = "";
        DateTime ended = default;
        int players = 0, own = 1, leader = 0, online = 0;
        List<string>? deck = null;
        var names = new string[] { "", "", "", "", "" };
        var plays = new List<RecordedPlay>();
        var variant = Variants.Variant.Standard;
        (int, int)? totals = null;
        foreach (var line in lines.Skip(1))
        {
            if (line.Length == 0) continue;
            int space = line.IndexOf(' ');
            string key = space < 0 ? line : line[..space], value = space < 0 ? "" : line[(space + 1)..];
            switch (key)
            {
                case "id": id = value; break;
                case "ended": DateTime.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out ended); break;
                case "players": int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out players); break;
                case "own-chair": int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out own); break;
                case "online": int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out online); break;
                case "leader-chair": int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out leader); break;
                case "deck":
                    if (!Cards.Deck.TryParse(value, out deck, out var deckError)) { error = "deck: " + deckError; return false; }
                    break;
                case "variant":
                    if (!Variants.Variant.TryParse(value, out variant, out var variantError)) { error = "variant: " + variantError; return false; }
                    break;
                case "name" when ChairAndRest(value, out int c, out string name) && c is >= 1 and <= 4: names[c] = name; break;
                case "play" when ChairAndRest(value, out int c, out string move): plays.Add(new RecordedPlay(c, move)); break;
                case "play": error = "a play line is not a chair and a move"; return false;
                case "totals":
                    var parts = value.Split(' ');
                    if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
                        && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int b)) totals = (a, b);
                    break;
            }
        }
        if (!IsValidId(id)) { error = "the record has no valid id"; return false; }
        if (players is not (2 or 4)) { error = "the record does not say 2 or 4 players"; return false; }
        if (own < 1 || own > players || leader < 1 || leader > players) { error = "a chair is not one of the table"; return false; }
        if (deck is null) { error = "the record has no deck"; return false; }
        var read = new MatchRecord
        {
            Id = id, Ended = ended, Players = players, OwnChair = own, Online = online == 1, LeaderChair = leader,
            Deck = deck, Variant = variant, Names = names, Plays = plays, Totals = totals,
        };
        try
        {
            _ = MatchReplay.Of(read);
        }
        catch (ArgumentException e)
        {
            error = e.Message;
            return false;
        }
        record = read;
        return true;
    }

    private static bool ChairAndRest(string value, out int chair, out string rest)
    {
        int space = value.IndexOf(' ');
        rest = space < 0 ? "" : value[(space + 1)..];
        return int.TryParse(space < 0 ? value : value[..space], NumberStyles.None, CultureInfo.InvariantCulture, out chair) && rest.Length > 0;
    }
}
