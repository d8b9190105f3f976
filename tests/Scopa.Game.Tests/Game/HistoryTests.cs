/*
 * Checks that a finished match against the computer can be read back from its data folder and gone
 * through again with graded plays. Two tests autoplay a seeded match in a GameFixture: one
 * compares the text replay with the trace written during play, the other goes from the results
 * panel into the replay scene and steps through it. The remaining two need no game screen: one
 * feeds hand-made grades to the summary, the other runs the replay command on a temporary folder.
 * In the match tests the history and grades are read only after Result is set.
 */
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
        // The trace must be in the services before the match is advanced, or the plays would not
        // be written to the file compared below.
        f.Host.Services.Set(new MatchTrace(trace));
        Assert.True(f.Host.AdvanceUntil(() => f.Game.Result is not null, 600));

        // A new MatchHistory is opened on the fixture's data folder, so the record is found
        // through that folder and not through an object the game holds.
        var history = new MatchHistory(AppFolders.Create(f.DataDir));
        var record = history.Last();
        Assert.NotNull(record);
        Assert.Equal(f.Game.HistoryId, record!.Id);
        Assert.Equal(record, history.Find(record.Id), RecordComparer.Instance);

        var lines = ReplayReport.Lines(MatchReplay.Of(record), new Coach()).ToList();
        var traced = File.ReadAllLines(trace).Where(l => l.StartsWith("play ", StringComparison.Ordinal) || l.StartsWith("total ", StringComparison.Ordinal));
        // The replay adds to its play lines, so the text from " sweep" on and then from " grade="
        // on is cut off before the comparison with the trace.
        var replayed = lines.Where(l => l.StartsWith("play ", StringComparison.Ordinal) || l.StartsWith("total ", StringComparison.Ordinal))
            .Select(l => l.Split(" sweep")[0].Split(" grade=")[0]);
        Assert.Equal(traced, replayed);

        // One grade for each of the own player's plays, and the counts add up to them.
        int own = lines.Count(l => l.StartsWith("play ", StringComparison.Ordinal) && l.Contains(" chair=1 ", StringComparison.Ordinal));
        // The 40 cards are shared out evenly: 20 plays for each of two players, 10 for each of
        // four.
        Assert.Equal(play == "computer2" ? 20 : 10, own);
        Assert.Equal(own, lines.Count(l => l.Contains(" grade=", StringComparison.Ordinal)));
        // The last line is a word followed by name=number pairs. Skip(1) drops the word, and
        // "best=17" would give 17.
        var counts = lines[^1].Split(' ').Skip(1).Select(kv => int.Parse(kv.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.StartsWith("grades best=", lines[^1]);
        Assert.Equal(own, counts.Sum());
    }

    [Fact]
    public void The_results_panel_sums_up_the_grades_and_opens_the_replay_at_the_first_of_them()
    {
        using var f = new GameFixture("computer2", seed: 3, autoplay: true);
        Assert.True(f.Host.AdvanceUntil(() => f.Game.Result is not null, 600));
        // The grades are worked out on a worker thread: the frames go on in real time until they are shown.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The sleep gives the worker real time and the frame lets the screen take up its result.
        // After 30 seconds the loop gives up, so a missing summary fails the next assertion and
        // does not hang the run.
        while (!f.Game.coach_summary.ActiveSelf && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(20);
            f.Host.AdvanceFrames(1);
        }
        Assert.True(f.Game.coach_summary.ActiveSelf);
        var grades = f.Game.CoachGrades!;
        Assert.Equal(20, grades.Count);
        string summary = f.Game.coach_summary.GetChild(0).GetComponent<Scopa.Engine.Widgets.Label>()!.Text;
        // The expected text comes from the same CoachSummary with the running game's Localizer, so
        // this checks which grades the panel shows. The wording itself is checked by the theory
        // below.
        Assert.Equal(GameManager.CoachSummary(grades, key => f.Host.Services.Get<Scopa.Engine.Localization.Localizer>().Get(key)), summary);

        string? id = f.Game.HistoryId;
        f.Host.Click(f.Game.coach_summary);
        f.Host.AdvanceFrames(3);
        Assert.Equal(ScopaApp.ReplayScene, f.Host.Scenes.Current);
        var view = f.Host.Get("replay").GetComponent<ReplayView>()!;
        Assert.Equal(ReplayRequest.FirstToLookAt(grades), view.Step);
        Assert.Equal(id, view.Replay!.Record.Id);

        // The keys of the table step through the match, and the ends hold.
        f.Host.Key(Scopa.Engine.Input.Key.Home);
        Assert.Equal(0, view.Step);
        f.Host.Key(Scopa.Engine.Input.Key.Left);
        Assert.Equal(0, view.Step);
        f.Host.Key(Scopa.Engine.Input.Key.Right);
        f.Host.Key(Scopa.Engine.Input.Key.Down);
        Assert.Equal(2, view.Step);
        f.Host.Key(Scopa.Engine.Input.Key.End);
        // Steps count the plays already made: 0 is the deal and 40 the end, after all the cards
        // are played.
        Assert.Equal(40, view.Step);
        f.Host.AdvanceFrames(1);
        // Every card of the end lies in a pile: no card node is left on the felt.
        Assert.DoesNotContain(view.Cards.Children, c => c.Tag == GameManager.CardTag);
        f.Host.Key(Scopa.Engine.Input.Key.Up);
        f.Host.AdvanceFrames(1);
        // Before the last play: the card still to play and the two hands' last cards and the table are shown face up.
        var last = view.Replay.PositionAt(39);
        // At step 39 only one card is still in a hand. Seats 1 and 3 are the two players of this
        // match, so their hands and the table give the number of card nodes expected.
        Assert.Equal(last.Hand(1).Count + last.Hand(3).Count + last.Table.Count, view.Cards.Children.Count(c => c.Tag == GameManager.CardTag));
    }

    [Theory]
    [InlineData(0, 0, "No mistakes")]
    [InlineData(1, 0, "1 mistake")]
    [InlineData(2, 1, "2 mistakes, 1 inaccuracy")]
    [InlineData(0, 3, "3 inaccuracies")]
    public void The_summary_counts_mistakes_and_inaccuracies(int mistakes, int inaccuracies, string expected)
    {
        var grades = new Dictionary<int, GradedPlay>();
        int step = 0;
        // Steps go up by two across the groups: 2 mistakes and 1 inaccuracy land on 2, 4 and 6,
        // and the two best plays on 8 and 10, where they must add nothing to the summary.
        foreach (var (grade, n) in new[] { (PlayGrade.Mistake, mistakes), (PlayGrade.Inaccuracy, inaccuracies), (PlayGrade.Best, 2) })
            for (int i = 0; i < n; i++) grades[step += 2] = new GradedPlay(grade, 0, 0, Capture.None, 0, 0);
        var english = Scopa.Game.Assets.Phrases.ReplayPhrases.All.ToDictionary(p => p.Key, p => p.English);
        Assert.Equal(expected, GameManager.CoachSummary(grades, key => english[key]));
        // The first mistake, or with no mistakes the first inaccuracy, sits at step 2. With
        // neither, the replay opens at 0 although the best plays have steps of their own.
        Assert.Equal(mistakes > 0 ? 2 : inaccuracies > 0 ? 2 * mistakes + 2 : 0, ReplayRequest.FirstToLookAt(grades));
    }

    [Fact]
    public void The_replay_command_names_a_missing_match_and_passes_over_a_damaged_file()
    {
        string root = Path.Combine(Path.GetTempPath(), "scopa-history-" + Guid.NewGuid().ToString("N"));
        try
        {
            var folders = AppFolders.Create(root);
            Directory.CreateDirectory(folders.DataPath("history"));
            // The record breaks off after an impossible number of players. As the only file in the
            // folder it must count as no match at all, not stop the command with an exception.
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
            // An IOException while deleting is swallowed, so that a file still held open cannot
            // hide the result of the test.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>Records compared by their text: the lists inside them are compared item by item.</summary>
    private sealed class RecordComparer : IEqualityComparer<MatchRecord?>
    {
        public static readonly RecordComparer Instance = new();
        /// <summary>
        /// Two nulls count as equal, and a null never equals a record that has text. The hash is
        /// taken from the same text, so equal records hash alike.
        /// </summary>
        public bool Equals(MatchRecord? x, MatchRecord? y) => x?.ToText() == y?.ToText();
        public int GetHashCode(MatchRecord? r) => r?.ToText().GetHashCode(StringComparison.Ordinal) ?? 0;
    }
}
