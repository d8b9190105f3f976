using System.Collections;
using System.Globalization;
using Scopa.Cards;
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;
using Scopa.Engine.Storage;
using Scopa.Game.Lobby;

namespace Scopa.Game.History;

/// <summary>
/// The replay of one row of the results lists: a row of the local results opens the kept match it records (found
/// by its end, to the minute, and its points), a row of the online results the match the server keeps under its
/// number (read once and kept as <c>oNUMBER</c>).
/// </summary>
public static class ResultReplays
{
    private static MatchHistory History(EngineHost host) =>
        new(host.Services.TryGet<AppFolders>() ?? MenuServices.Ensure(host).Folders);

    /// <summary>The kept match a local results row records, or null (a time-out, or a match no longer kept).</summary>
    public static MatchRecord? KeptFor(IEnumerable<MatchRecord> kept, ResultRecord row, TimeZoneInfo zone)
    {
        if (!DateTime.TryParseExact(row.Date, "dd/MM/yyyy HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.None, out var shown)) return null;
        foreach (var r in kept)
        {
            if (r.Totals is not var (one, other)) continue;
            var (mine, theirs) = r.OwnChair % 2 == 1 ? (one, other) : (other, one);
            if (mine.ToString(CultureInfo.InvariantCulture) != row.MyScore || theirs.ToString(CultureInfo.InvariantCulture) != row.EnemyScore) continue;
            var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(r.Ended, DateTimeKind.Utc), zone);
            // The row's time is taken in the same frame as the record's; a minute's turn between them is allowed.
            if (Math.Abs((new DateTime(local.Year, local.Month, local.Day, local.Hour, local.Minute, 0) - shown).TotalMinutes) <= 1) return r;
        }
        return null;
    }

    /// <summary>The kept matches of <paramref name="host"/>, read once for a whole list of rows.</summary>
    public static KeptMatches Kept(EngineHost host) =>
        new(History(host).All(), (host.Services.TryGet<TimeProvider>() ?? host.Clock.TimeProvider).LocalTimeZone);

    public sealed record KeptMatches(IReadOnlyList<MatchRecord> All, TimeZoneInfo Zone)
    {
        public MatchRecord? Find(ResultRecord row) => KeptFor(All, row, Zone);
    }

    /// <summary>
    /// Opens the replay screen on the online result <paramref name="resultId"/> against <paramref name="enemy"/>, read
    /// from the server when it is not kept yet (the server's match has no names: the row's are kept with it).
    /// </summary>
    public static IEnumerator OpenOnline(EngineHost host, string resultId, string enemy, Action<string> failed)
    {
        string id = OnlineReplay.RecordId(resultId);
        var history = History(host);
        if (history.Find(id) is null)
        {
            var read = OnlineReplay.Read(host, resultId);
            while (!read.IsCompleted) yield return null;
            if (read.Result.Record is not { } record)
            {
                failed(read.Result.Error ?? "no match");
                yield break;
            }
            if (record.Players == 2)
            {
                var names = new[] { "", "", "", "", "" };
                names[record.OwnChair] = DuelMatch.PlayerName(host);
                names[3 - record.OwnChair] = enemy;
                history.Save(record with { Names = names });
            }
        }
        ReplayRequest.Open(host, id, ReplayRequest.Opening);
    }
}
