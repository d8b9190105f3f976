using System.Globalization;
using Scopa.Cards;
using Scopa.Engine.Storage;

namespace Scopa.Game.History;

/// <summary>
/// The unattended replay (<c>--replay last|ID</c>): every play of a kept match in the words of the match trace
/// (<c>play N chair=C MOVE</c>), a sweep marked, the own player's plays with the coach's grade and the better play
/// when there was one, then the totals and one line counting the grades.
/// </summary>
public static class ReplayReport
{
    /// <summary>Finds the record ("last" or an id), prints it and returns the exit status (1 with a line on <paramref name="errors"/> when there is none).</summary>
    public static int Run(AppFolders folders, string which, TextWriter output, TextWriter errors)
    {
        var history = new MatchHistory(folders);
        var record = which == "last" ? history.Last() : history.Find(which);
        if (record is null)
        {
            errors.WriteLine(which == "last" ? "scopa: no finished match is kept on this device" : $"scopa: no kept match has the id {which}");
            return 1;
        }
        List<string> lines;
        try
        {
            lines = [.. Lines(MatchReplay.Of(record), new Coach())];
        }
        catch (ArgumentException e)
        {
            errors.WriteLine($"scopa: the kept match {record.Id} does not replay: {e.Message}");
            return 1;
        }
        foreach (var line in lines) output.WriteLine(line);
        return 0;
    }

    public static IEnumerable<string> Lines(MatchReplay replay, Coach coach)
    {
        var grades = replay.GradeOwnPlays(coach);
        var r = replay.Record;
        yield return Inv($"replay {r.Id} players={r.Players} own-chair={r.OwnChair}");
        var counts = new int[4];
        for (int i = 0; i < replay.Plays.Count; i++)
        {
            var p = replay.Plays[i];
            string line = Inv($"play {i + 1} chair={replay.ChairOf(p.Seat)} {p.MoveString}");
            if (p.Sweep) line += " sweep";
            if (grades.TryGetValue(i, out var g))
            {
                counts[(int)g.Grade]++;
                line += " grade=" + Word(g.Grade);
                if (g.HadBetter) line += " better=" + replay.BetterMove(i, g);
            }
            yield return line;
        }
        if (r.Totals is { } t) yield return Inv($"total {t.ChairOneSide} {t.OtherSide}");
        yield return Inv($"grades best={counts[0]} good={counts[1]} inaccuracy={counts[2]} mistake={counts[3]}");
    }

    /// <summary>The grade's word as the coach names it.</summary>
    public static string Word(PlayGrade grade) => grade.ToString().ToLowerInvariant();

    private static string Inv(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
