using System.Globalization;

namespace Scopa.Game.Lobby;

/// <summary>
/// One table of the lobby's answer ("/getallnotifications4.php"): records separated by "#", fields by ",", empty
/// pieces dropped; at least 16 fields: 0 not read, 1 the table number, 2-5 the chairs' occupants (a push id, or
/// "sedia1".."sedia4" while free), 6-9 their names, 10-13 their points, 14 the status ("0" before the match), 15 the
/// chair that plays first ("0" while there is no deck); 16 the table's rules, from a device that said it knows the
/// variants.
/// </summary>
public sealed record TableRecord(string Number, string[] Chairs, string[] Names, string[] Points, string Status, string First,
    Scopa.Cards.Variants.Variant? Rules = null)
{
    public Scopa.Cards.Variants.Variant Variant => Rules ?? Scopa.Cards.Variants.Variant.Standard;

    public const int MinFields = 16;

    /// <summary>A rated table: its match is dealt sealed and rated.</summary>
    public bool Rated { get; init; }

    /// <summary>A rated table's chairs' ratings as the list gives them ("-" for none); empty on other tables.</summary>
    public string[] Ratings { get; init; } = [];

    /// <summary>The empty name of chair c (1 to 4).</summary>
    public static string EmptyChair(int c) => "sedia" + c.ToString(CultureInfo.InvariantCulture);

    public bool IsFree(int chair) => Chairs[chair - 1] == EmptyChair(chair);
    public int Taken => Enumerable.Range(1, 4).Count(c => !IsFree(c));
    public bool Full => Taken == 4;
    public bool Waiting => Status == "0";

    /// <summary>The chair (1 to 4) of a push id, 0 when it sits elsewhere (an empty chair's name is nobody's).</summary>
    public int ChairOf(string pushId)
    {
        int c = Array.IndexOf(Chairs, pushId) + 1;
        return c > 0 && !IsFree(c) ? c : 0;
    }

    /// <summary>The first chair as a number; null when field 15 is not a decimal whole number.</summary>
    public int? FirstChair => int.TryParse(First, NumberStyles.None, CultureInfo.InvariantCulture, out int f) ? f : null;

    /// <summary>
    /// Reads an answer. Returns false at the first record that is too short, or that is a full table whose field
    /// 15 is not a number: the records before it are given, and the caller keeps the older answer. With
    /// <paramref name="variants"/> (the list was asked for with the variants) field 16 is the table's rules, and a
    /// table of rules this device does not know is left out.
    /// </summary>
    public static bool TryParse(string answer, out List<TableRecord> records, bool variants = false)
    {
        records = [];
        foreach (string piece in answer.Split('#', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = piece.Split(',', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < MinFields + (variants ? 1 : 0)) return false;
            Scopa.Cards.Variants.Variant? rules = null;
            if (variants && (rules = OnlineVariants.FromList(f[MinFields])) is null) continue;
            // A rated table ends with "1" and its four chairs' ratings.
            bool rated = f.Length >= MinFields + (variants ? 6 : 5) && f[^5] == "1";
            var r = new TableRecord(f[1], f[2..6], f[6..10], f[10..14], f[14], f[15], rules) { Rated = rated, Ratings = rated ? f[^4..] : [] };
            if (r.Full && r.FirstChair is null) return false;
            records.Add(r);
        }
        return true;
    }

    /// <summary>Where the local player's chair sees the turn start: the seat of chair 1 on this device.</summary>
    public static int ActiveSeatFor(int chair) => chair switch { 2 => 4, 3 => 3, 4 => 2, _ => 1 };
}
