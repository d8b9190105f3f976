using System.Globalization;
using Scopa.Cards;
using Scopa.Engine.Scene;
using Scopa.Engine.Storage;
using Scopa.Game.History;

namespace Scopa.Game;

// The kept record of each finished match: the deck as it was before the first deal, every play by chair, the
// names and the totals, written to the device's history when the match is scored; and the coach's summary of it.
public sealed partial class GameManager
{
    /// <summary>The id of the record this match was kept under, once it was scored.</summary>
    public string? HistoryId { get; private set; }

    void KeepInHistory(in MatchScore score)
    {
        // Only a match played to its end is kept: every card but those the deal laid on the table was played.
        if (Match.StartingDeck.Count != CardCode.DeckSize || Match.Plays.Count != CardCode.DeckSize - Match.Variant.TableAtStart) return;
        var folders = Host.Services.TryGet<AppFolders>() ?? Lobby.MenuServices.Ensure(Host).Folders;
        var ended = (Host.Services.TryGet<TimeProvider>() ?? TimeProvider.System).GetUtcNow().UtcDateTime;
        string id = (Setup.contro_computer ? "c" : "o") + ended.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)
                    + "-" + Random.Shared.Next(0x10000).ToString("x4", CultureInfo.InvariantCulture);
        var names = new string[5];
        for (int chair = 0; chair < 5; chair++) names[chair] = "";
        foreach (int seat in Players == 2 ? new[] { Seats.Sud, Seats.Nord } : [1, 2, 3, 4]) names[Match.ChairOf(seat)] = SeatName(seat).Trim();
        bool chairOneIsSud = Match.SideOf(Match.SeatOf(1)) == Seats.SudSide;
        var record = new MatchRecord
        {
            Id = id, Ended = ended, Players = Players, OwnChair = Match.SudChair, Online = !Setup.contro_computer,
            LeaderChair = Match.ChairOf(Match.Plays[0].Seat), Deck = Match.StartingDeck, Variant = Match.Variant, Names = names,
            Plays = [.. Match.Plays.Select(p => new RecordedPlay(Match.ChairOf(p.Seat), p.MoveString))],
            Totals = chairOneIsSud ? (score.Sud.Total, score.Other.Total) : (score.Other.Total, score.Sud.Total),
        };
        if (new MatchHistory(folders).Save(record)) HistoryId = id;
        else Log("the match could not be kept in the history");
        StartCoroutine(ShowCoachSummary(record));
    }

    /// <summary>The coach's summary on the results panel ("2 mistakes, 1 inaccuracy"); a press opens the replay at the first of them.</summary>
    public Node coach_summary = null!;

    /// <summary>The coach's grades of this match's own plays, once worked out.</summary>
    public IReadOnlyDictionary<int, GradedPlay>? CoachGrades { get; private set; }

    System.Collections.IEnumerator ShowCoachSummary(MatchRecord record)
    {
        // The grades take a moment of search: worked out away from the frame, shown when ready.
        var grading = Task.Run(() => MatchReplay.Of(record).GradeOwnPlays(new Coach()));
        while (!grading.IsCompleted) yield return null;
        if (!grading.IsCompletedSuccessfully || coach_summary is null || coach_summary.IsDestroyed) yield break;
        CoachGrades = grading.Result;
        if (Localizer is { } l) Assets.Phrases.ReplayPhrases.AddTo(l);
        SetText(coach_summary.GetChild(0), CoachSummary(CoachGrades, key => Localizer?.Get(key) ?? key));
        coach_summary.SetActive(true);
    }

    /// <summary>"2 mistakes, 1 inaccuracy", "1 mistake", "No mistakes": the plays to look at again, in the player's language.</summary>
    public static string CoachSummary(IReadOnlyDictionary<int, GradedPlay> grades, Func<string, string> phrase)
    {
        int mistakes = grades.Values.Count(g => g.Grade == PlayGrade.Mistake), inaccuracies = grades.Values.Count(g => g.Grade == PlayGrade.Inaccuracy);
        string Count(int n, string what) => n == 1 ? phrase($"coach_{what}_one") : string.Format(CultureInfo.InvariantCulture, phrase($"coach_{what}_many"), n);
        var parts = new List<string>();
        if (mistakes > 0) parts.Add(Count(mistakes, "mistakes"));
        if (inaccuracies > 0) parts.Add(Count(inaccuracies, "inaccuracies"));
        return parts.Count == 0 ? phrase("coach_clean") : string.Join(", ", parts);
    }

    /// <summary>The coach's summary was pressed: the replay of this match at its first mistake (else its first inaccuracy).</summary>
    public void OpenCoachReplay()
    {
        if (HistoryId is null || Host is null) return;
        ReplayRequest.Open(Host, HistoryId, CoachGrades is { } g ? ReplayRequest.FirstToLookAt(g) : ReplayRequest.Opening);
    }
}
