using System.Globalization;
using System.Text;

namespace Scopa.Cards;

/// <summary>One stored match result: the sud side's and the other side's points, the date text and the names.</summary>
/// <param name="SudPoints">Own (sud side's) points; −1 when the sud side lost by time-out.</param>
/// <param name="OtherPoints">The other side's points; −1 when it lost by time-out.</param>
/// <param name="Date">"dd/MM/yyyy HH:mm" as stored.</param>
/// <param name="Names">The opponent's name (two-player match) or the names shown at nord, est and ovest (four-player match).</param>
public sealed record ScoreRecord(int SudPoints, int OtherPoints, string Date, IReadOnlyList<string> Names)
{
    /// <summary>True for a four-player record (three names).</summary>
    public bool FourPlayer => Names.Count == 3;
}

/// <summary>
/// The local results history kept under "Scores": records, newest first, each introduced by ";", with fields
/// separated by ",": sud side's points, other side's points, date "dd/MM/yyyy HH:mm", then the opponent's name or
/// the names at nord, est and ovest. Names are written with their "," and ";" replaced by blanks, so that a name
/// can never split a record.
/// </summary>
public static class ScoreRecords
{
    /// <summary>Date form of the records.</summary>
    public const string DateFormat = "dd/MM/yyyy HH:mm";

    /// <summary>The date text of a record.</summary>
    public static string DateText(DateTime time) => time.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// One record: ";" sud points "," other points "," date "," and the names each preceded by "," after the first.
    /// </summary>
    public static string Format(int sudPoints, int otherPoints, DateTime time, params IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (names.Count is not (1 or 3)) throw new ArgumentException("a record names one opponent or three players", nameof(names));
        var text = new StringBuilder(";");
        text.Append(sudPoints.ToString(CultureInfo.InvariantCulture)).Append(',')
            .Append(otherPoints.ToString(CultureInfo.InvariantCulture)).Append(',')
            .Append(DateText(time));
        foreach (string name in names) text.Append(',').Append(CleanName(name));
        return text.ToString();
    }

    /// <summary>Puts a new record in front of the stored history (an absent history counts as empty).</summary>
    public static string Prepend(string? history, string record) => record + (history ?? "");

    /// <summary>
    /// Reads the history: split at ";" dropping empty pieces, each record at "," dropping empty pieces; records
    /// with 4 fields are two-player results, with 6 fields four-player results. Records of another shape or with
    /// points that are not whole numbers are skipped, so a damaged history still shows what it can.
    /// </summary>
    public static List<ScoreRecord> Parse(string? history)
    {
        var records = new List<ScoreRecord>();
        if (string.IsNullOrEmpty(history)) return records;
        foreach (string piece in history.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] fields = piece.Split(',', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length is not (4 or 6)) continue;
            if (!int.TryParse(fields[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int sud)) continue;
            if (!int.TryParse(fields[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int other)) continue;
            records.Add(new ScoreRecord(sud, other, fields[2], fields[3..]));
        }
        return records;
    }

    /// <summary>A name with the record separators "," and ";" (and line breaks) replaced by blanks; empty becomes "-".</summary>
    public static string CleanName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "-";
        var text = new StringBuilder(name.Length);
        foreach (char c in name) text.Append(c is ',' or ';' or '\n' or '\r' ? ' ' : c);
        string clean = text.ToString().Trim();
        return clean.Length == 0 ? "-" : clean;
    }

    /// <summary>
    /// A side's score text: one line per point, "label: point", for denari, diecibello, settebello, carte and
    /// primiera, then the sweep label, ": " and the sweeps; lines joined by "\n" with none after the last.
    /// <paramref name="label"/> gives the shown text of a label key ("denari", "diecibello", "settebello",
    /// "carte", "primiera", "scopa"); <paramref name="header"/>, when given, is the first line.
    /// </summary>
    public static string ScoreText(SideScore side, Func<string, string> label, string? header = null)
    {
        ArgumentNullException.ThrowIfNull(label);
        var text = new StringBuilder();
        if (header is not null) text.Append(header).Append('\n');
        text.Append(label("denari")).Append(": ").Append(side.DenariPoint).Append('\n')
            .Append(label("diecibello")).Append(": ").Append(side.DiecibelloPoint).Append('\n')
            .Append(label("settebello")).Append(": ").Append(side.SettebelloPoint).Append('\n')
            .Append(label("carte")).Append(": ").Append(side.CartePoint).Append('\n')
            .Append(label("primiera")).Append(": ").Append(side.PrimieraPoint).Append('\n')
            .Append(label("scopa")).Append(": ").Append(side.Sweeps);
        return text.ToString();
    }
}
