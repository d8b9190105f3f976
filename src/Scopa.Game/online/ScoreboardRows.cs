using System.Globalization;
using Scopa.Cards;

namespace Scopa.Game;

/// <summary>
/// One line of the score screen: a point's label, what each side scored for it and, where the point comes from a
/// count (cards, coins, primiera), each side's count beside it.
/// </summary>
public readonly record struct ScoreboardRow(string Key, string Label, int Sud, int Other, string SudDetail = "", string OtherDetail = "")
{
    /// <summary>The side that took the row: 1 the sud side, 2 the other side, 0 nobody.</summary>
    public int Taker => Sud > Other ? 1 : Other > Sud ? 2 : 0;
}

/// <summary>The score screen's lines, read from a scored match: the points in their order, then the sweeps.</summary>
public static class ScoreboardRows
{
    /// <summary>The row keys in the order the screen shows them.</summary>
    public static readonly string[] Keys = ["denari", "diecibello", "settebello", "carte", "primiera", "scopa"];

    /// <summary>The line some variants add after those of <see cref="Keys"/>.</summary>
    public const string NapolaKey = "napola";

    /// <summary>Every line the screen can show, in order.</summary>
    public static readonly string[] AllKeys = [.. Keys, NapolaKey];

    /// <summary>The lines of a score; the napola line only where the rules count it (<paramref name="napola"/>).</summary>
    public static ScoreboardRow[] From(in MatchScore score, Func<string, string> phrase, bool napola = false)
    {
        var s = score.Sud;
        var o = score.Other;
        ScoreboardRow[] rows =
        [
            new("denari", phrase("denari"), s.DenariPoint, o.DenariPoint, Count(s.Denari), Count(o.Denari)),
            new("diecibello", phrase("diecibello"), s.DiecibelloPoint, o.DiecibelloPoint),
            new("settebello", phrase("settebello"), s.SettebelloPoint, o.SettebelloPoint),
            new("carte", phrase("carte"), s.CartePoint, o.CartePoint, Count(s.Cards), Count(o.Cards)),
            new("primiera", phrase("primiera"), s.PrimieraPoint, o.PrimieraPoint, Count(s.Primiera), Count(o.Primiera)),
            new("scopa", phrase("scopa").Trim(), s.Sweeps, o.Sweeps),
        ];
        return napola ? [.. rows, new(NapolaKey, phrase(NapolaKey), s.NapolaPoints, o.NapolaPoints)] : rows;
    }

    static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
