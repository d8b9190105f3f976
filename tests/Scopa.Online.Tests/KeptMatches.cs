using Scopa.Cards;
using Scopa.Engine.Storage;
using Scopa.Game.History;

namespace Scopa.Online.Tests;

/// <summary>The history each device keeps of an online match, checked against the trace of that match.</summary>
internal static class KeptMatches
{
    private static bool TracedLine(string l) => l.StartsWith("play ", StringComparison.Ordinal) || l.StartsWith("total ", StringComparison.Ordinal);

    /// <summary>
    /// Every device kept the match in its history, from its own chair, and its replay says the plays and the totals
    /// in the words of the trace; the coach grades each of the device's own plays and no other.
    /// </summary>
    public static void AssertKeptAsTraced(IReadOnlyList<IApp> apps, IReadOnlyList<string> trace)
    {
        var chairs = new HashSet<int>();
        foreach (var a in apps)
        {
            var record = new MatchHistory(AppFolders.Create(a.DataDir)).Last();
            Assert.NotNull(record);
            Assert.True(record!.Online);
            chairs.Add(record.OwnChair);
            var lines = ReplayReport.Lines(MatchReplay.Of(record), new Coach()).ToList();
            Assert.Equal(trace.Where(TracedLine), lines.Where(TracedLine).Select(l => l.Split(" sweep")[0].Split(" grade=")[0]));
            int own = lines.Count(l => l.StartsWith("play ", StringComparison.Ordinal) && l.Contains($" chair={record.OwnChair} ", StringComparison.Ordinal));
            Assert.Equal(40 / apps.Count, own);
            Assert.Equal(own, lines.Count(l => l.Contains(" grade=", StringComparison.Ordinal)));
        }
        Assert.Equal(apps.Count, chairs.Count);
    }
}
