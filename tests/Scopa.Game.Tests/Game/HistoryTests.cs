using Scopa.Cards;
using Scopa.Engine.Storage;
using Scopa.Game.History;

namespace Scopa.Game.Tests.Game;

/// <summary>The history kept at the end of a match against the computer, and its replay with the coach.</summary>
public sealed class HistoryTests
{
    [Theory]
    [InlineData("computer2", 3)]
    [InlineData("computer4", 5)]
    public void A_finished_match_is_kept_and_its_replay_equals_the_trace_play_by_play(string play, int seed)
    {
        using var f = new GameFixture(play, seed: seed, autoplay: true);
        string trace = Path.Combine(f.DataDir, "trace.txt");
        f.Host.Services.Set(new MatchTrace(trace));
        Assert.True(f.Host.AdvanceUntil(() => f.Game.Result is not null, 600));

        var history = new MatchHistory(AppFolders.Create(f.DataDir));
        var record = history.Last();
        Assert.NotNull(record);
        Assert.Equal(f.Game.HistoryId, record!.Id);
        Assert.Equal(record, history.Find(record.Id), RecordComparer.Instance);

        var lines = ReplayReport.Lines(MatchReplay.Of(record), new Coach()).ToList();
        var traced = File.ReadAllLines(trace).Where(l => l.StartsWith("play ", StringComparison.Ordinal) || l.StartsWith("total ", StringComparison.Ordinal));
        var replayed = lines.Where(l => l.StartsWith("play ", StringComparison.Ordinal) || l.StartsWith("total ", StringComparison.Ordinal))
            .Select(l => l.Split(" sweep")[0].Split(" grade=")[0]);
        Assert.Equal(traced, replayed);

        // One grade for each of the own player's plays, and the counts add up to them.
        int own = lines.Count(l => l.StartsWith("play ", StringComparison.Ordinal) && l.Contains(" chair=1 ", StringComparison.Ordinal));
        Assert.Equal(play == "computer2" ? 20 : 10, own);
        Assert.Equal(own, lines.Count(l => l.Contains(" grade=", StringComparison.Ordinal)));
        var counts = lines[^1].Split(' ').Skip(1).Select(kv => int.Parse(kv.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.StartsWith("grades best=", lines[^1]);
        Assert.Equal(own, counts.Sum());
    }

    [Fact]
    public void The_replay_command_names_a_missing_match_and_passes_over_a_damaged_file()
    {
        string root = Path.Combine(Path.GetTempPath(), "scopa-history-" + Guid.NewGuid().ToString("N"));
        try
        {
            var folders = AppFolders.Create(root);
            Directory.CreateDirectory(folders.DataPath("history"));
            File.WriteAllText(folders.DataPath("history", "broken.txt"), "scopa-match 1\nid broken\nplayers 7\n");
            var output = new StringWriter();
            var errors = new StringWriter();
            Assert.Equal(1, ReplayReport.Run(folders, "last", output, errors));
            Assert.Contains("no finished match", errors.ToString());
            Assert.Equal(1, ReplayReport.Run(folders, "c20260101-000000-0000", output, errors));
            Assert.Empty(output.ToString());
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>Records compared by their text: the lists inside them are compared item by item.</summary>
    private sealed class RecordComparer : IEqualityComparer<MatchRecord?>
    {
        public static readonly RecordComparer Instance = new();
        public bool Equals(MatchRecord? x, MatchRecord? y) => x?.ToText() == y?.ToText();
        public int GetHashCode(MatchRecord? r) => r?.ToText().GetHashCode(StringComparison.Ordinal) ?? 0;
    }
}
