using System.Globalization;

namespace Scopa.Game.Lobby;

/// <summary>A challenge waiting for the player: who sent it, its key, its score ("0" while it can be accepted), and
/// the rules it is played by.</summary>
public sealed record ReceivedChallenge(string From, string Key, string Score, Scopa.Cards.Variants.Variant? Rules = null)
{
    public Scopa.Cards.Variants.Variant Variant => Rules ?? Scopa.Cards.Variants.Variant.Standard;

    public bool CanAccept => Score == "0";
}

/// <summary>
/// An invitation the player sent: the other player's name ("qualcuno" while a random request waits), its key,
/// its accepted flag, and the other player's push id (a single blank when the server gave none).
/// </summary>
public sealed record SentInvitation(string To, string Key, string Accepted, string EnemyId);

/// <summary>The answer to a random-opponent request that found someone: the deck, the key, the opponent.</summary>
public sealed record RandomMatch(string Deck, string Key, string EnemyId, string EnemyName);

/// <summary>One line of the high-score list.</summary>
public sealed record HighScore(int Rank, string Name, string Score, string Age, string Country, string Province);

/// <summary>
/// The server's answers about invitations and scores, read without trusting them: a record that lacks a field the
/// app needs, or whose key is not a key, is skipped, so a broken answer can never stop a list or crash a screen.
/// </summary>
public static class DuelRecords
{
    /// <summary>The name the server shows for a random request nobody has taken yet.</summary>
    public const string Someone = "qualcuno";

    private static string[] Records(string? answer, char separator) =>
        (answer ?? "").Split(separator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static string[] Fields(string record, char separator) =>
        record.Split(separator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The records of an answer as the lists compare them ("null" never equals a real answer).</summary>
    public static List<string> Split(string? answer) => [.. Records(answer, ';')];

    /// <summary>A key: a whole number from 1 up, in at most 12 digits and without leading zeros.</summary>
    public static bool IsKey(string text) => text.Length is > 0 and <= 12 && text[0] != '0' && text.All(char.IsAsciiDigit);

    /// <summary>List 0: "name,key,score;…", with <paramref name="variants"/> (the list was asked for with the
    /// variants) "name,key,score,rules;…", where a challenge of rules this device does not know is left out.</summary>
    public static List<ReceivedChallenge> Received(string? answer, bool variants = false)
    {
        var list = new List<ReceivedChallenge>();
        foreach (var r in Records(answer, ';'))
        {
            var f = Fields(r, ',');
            if (f.Length < 3 || !IsKey(f[1])) continue;
            Scopa.Cards.Variants.Variant? rules = null;
            if (variants && (f.Length < 4 || (rules = OnlineVariants.FromList(f[3])) is null)) continue;
            list.Add(new ReceivedChallenge(f[0], f[1], f[2], rules));
        }
        return list;
    }

    /// <summary>List 1: "name,key,accepted[,push id];…".</summary>
    public static List<SentInvitation> Sent(string? answer)
    {
        var list = new List<SentInvitation>();
        foreach (var r in Records(answer, ';'))
        {
            var f = Fields(r, ',');
            if (f.Length < 3 || !IsKey(f[1])) continue;
            list.Add(new SentInvitation(f[0], f[1], f[2], f.Length > 3 ? f[3] : " "));
        }
        return list;
    }

    /// <summary>List 2: the number of records "not read,status,push id" addressed to <paramref name="pushId"/> and pending.</summary>
    public static int BadgeCount(string? answer, string pushId)
    {
        int n = 0;
        foreach (var r in Records(answer, ';'))
        {
            var f = r.Split(',', StringSplitOptions.TrimEntries);
            if (f.Length >= 3 && f[2] == pushId && f[1] == "0") n++;
        }
        return n;
    }

    /// <summary>The accepted check: "flag#name"; null when the answer has no name (the check ends there).</summary>
    public static (bool Accepted, string Name)? AcceptedCheck(string? answer)
    {
        var f = (answer ?? "").Split('#');
        if (f.Length < 2) return null;
        return (f[0].Trim() != "0", f[1].Trim());
    }

    /// <summary>The random request's answer: "0" (waiting) gives null, as does anything that is not a whole match.</summary>
    public static RandomMatch? Random(string? answer)
    {
        var f = (answer ?? "").Trim().Split('#');
        if (f.Length < 4 || !IsKey(f[1].Trim()) || f[0].Trim().Length == 0 || f[2].Trim().Length == 0) return null;
        return new RandomMatch(f[0].Trim(), f[1].Trim(), f[2].Trim(), string.Join("#", f[3..]).Trim());
    }

    /// <summary>"name,score,age,country,province;…"; empty country or province become "-", age "0" too.</summary>
    public static List<HighScore> HighScores(string? answer)
    {
        var list = new List<HighScore>();
        int rank = 0;
        foreach (var r in Records(answer, ';'))
        {
            var f = r.Split(',', StringSplitOptions.TrimEntries);
            if (f.Length < 2 || f[0].Length == 0) continue;
            rank++;
            string At(int i) => i < f.Length && f[i].Length > 0 ? f[i] : "-";
            string age = At(2) == "0" ? "-" : At(2);
            list.Add(new HighScore(rank, f[0], f[1], age, At(3), At(4)));
        }
        return list;
    }

    /// <summary>
    /// The online results the server keeps, "id;opponent's points;opponent;own points;date;state,…", merged into the
    /// stored list: every record not already stored whose state reads 3 goes in front. Answers the new stored list
    /// and whether anything was added; records with too few fields or points that are not numbers are left out.
    /// </summary>
    public static (string Stored, bool Changed) MergeResults(string? stored, string? answer)
    {
        var list = Records(stored, ',').ToList();
        // The server lists the newest first: the new ones go to the front in its order, so the list stays newest
        // first as the results panel's list is.
        var added = new List<string>();
        foreach (var r in Records(answer, ','))
        {
            if (list.Contains(r) || added.Contains(r)) continue;
            // Only a finished match is kept; any other record changes nothing, so it redraws nothing either.
            if (OnlineResult(r) is { State: 3 }) added.Add(r);
        }
        list.InsertRange(0, added);
        return (string.Join(",", list), added.Count > 0);
    }

    /// <summary>One stored online result: own points, the opponent's, the date, the opponent's name, its state and its number on the server.</summary>
    public sealed record Result(string Mine, string Theirs, string Date, string Enemy, int State, string Id = "");

    public static Result? OnlineResult(string record)
    {
        var f = Fields(record, ';');
        if (f.Length < 6) return null;
        if (!int.TryParse(f[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            || !int.TryParse(f[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            || !int.TryParse(f[5], NumberStyles.None, CultureInfo.InvariantCulture, out var state)) return null;
        return new Result(f[3], f[1], ShownDate(f[4]), f[2], state, f[0]);
    }

    /// <summary>A date of the server ("2026-12-24 21:27:05") in the form the local results use ("24/12/2026 21:27"); any other text as it is.</summary>
    public static string ShownDate(string date) =>
        DateTime.TryParseExact(date, ["yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd HH:mm"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d.ToString("dd/MM/yyyy HH:mm", CultureInfo.InvariantCulture) : date;

    /// <summary>The stored online results, newest first, each usable record once.</summary>
    public static List<Result> StoredResults(string? stored) =>
        [.. Records(stored, ',').Select(OnlineResult).OfType<Result>()];
}
