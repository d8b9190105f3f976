using System.Globalization;
using Scopa.Cards;
using Scopa.Engine.Storage;
using Scopa.Game.History;

namespace Scopa.Game;

// The kept record of each finished match: the deck as it was before the first deal, every play by chair, the
// names and the totals, written to the device's history when the match is scored.
public sealed partial class GameManager
{
    /// <summary>The deck before the first deal, kept for the history; null until the match is dealt.</summary>
    List<string>? historyDeck;

    /// <summary>The id of the record this match was kept under, once it was scored.</summary>
    public string? HistoryId { get; private set; }

    void KeepDeckForHistory() => historyDeck = [.. deck];

    void KeepInHistory(in MatchScore score)
    {
        if (historyDeck is null || Plays.Count != CardCode.DeckSize) return;
        var folders = Host.Services.TryGet<AppFolders>() ?? Lobby.MenuServices.Ensure(Host).Folders;
        var ended = (Host.Services.TryGet<TimeProvider>() ?? TimeProvider.System).GetUtcNow().UtcDateTime;
        string id = (contro_computer ? "c" : "o") + ended.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)
                    + "-" + Random.Shared.Next(0x10000).ToString("x4", CultureInfo.InvariantCulture);
        var names = new string[5];
        for (int chair = 0; chair < 5; chair++) names[chair] = "";
        foreach (int seat in Players == 2 ? new[] { Seats.Sud, Seats.Nord } : [1, 2, 3, 4]) names[ChairOfSeat(seat)] = SeatName(seat).Trim();
        bool chairOneIsSud = Seats.SideOf(SeatOfChair(1), Players) == Seats.SudSide;
        var record = new MatchRecord
        {
            Id = id, Ended = ended, Players = Players, OwnChair = ChairOfSeat(Seats.Sud), Online = !contro_computer,
            LeaderChair = ChairOfSeat(Plays[0].Seat), Deck = historyDeck, Names = names,
            Plays = [.. Plays.Select(p => new RecordedPlay(ChairOfSeat(p.Seat), p.MoveString))],
            Totals = chairOneIsSud ? (score.Sud.Total, score.Other.Total) : (score.Other.Total, score.Sud.Total),
        };
        if (new MatchHistory(folders).Save(record)) HistoryId = id;
        else Log("the match could not be kept in the history");
    }
}
