using Scopa.Cards;
using Scopa.Cards.Protocol;
using Scopa.Engine.Hosting;
using Scopa.Engine.Storage;
using Scopa.Engine.Web;

namespace Scopa.Game.History;

/// <summary>
/// <c>--replay ID</c> for a match of the online results list (ID its number there), or <c>--replay tN</c> for the
/// last four-player match of table N: the match is read whole from the game server ("/match_replay.php", its
/// players only, or anyone when all of them allow it, once it is over), kept in the history as <c>oID</c>, and
/// printed as <see cref="ReplayReport"/> prints a kept match.
/// </summary>
public static class OnlineReplay
{
    /// <summary>
    /// True when <paramref name="which"/> names a match the server keeps: a match of the online results list (its
    /// number) or the last four-player match of a table ("t" and the table's number).
    /// </summary>
    public static bool IsResultId(string? which) => which is { Length: > 0 and <= 18 } && which.All(char.IsAsciiDigit) || IsTableId(which);

    /// <summary>True when <paramref name="which"/> is "t" and a table's number: that table's last four-player match.</summary>
    public static bool IsTableId(string? which) => which is { Length: > 1 and <= 10 } && which[0] == 't' && which.Skip(1).All(char.IsAsciiDigit);

    /// <summary>The kept record's id for a result of the online list.</summary>
    public static string RecordId(string resultId) => "o" + resultId;

    /// <summary>Reads the match from the server, keeps it and reports its lines through the unattended run.</summary>
    public static async Task Fetch(EngineHost host, string resultId)
    {
        var run = host.Services.TryGet<UnattendedRun>();
        var (record, error) = await Read(host, resultId);
        if (record is null)
        {
            run?.Error(error ?? "no match");
            return;
        }
        var lines = ReplayReport.Lines(MatchReplay.Of(record), new Coach()).ToList();
        foreach (var line in lines.Take(lines.Count - 1)) run?.Note(line);
        run?.Done(lines[^1]);
    }

    /// <summary>Reads the match from the server and keeps it in the history; the record, or why there is none.</summary>
    public static async Task<(MatchRecord? Record, string? Error)> Read(EngineHost host, string resultId)
    {
        var server = Lobby.GameServer.For(host);
        string me = Lobby.DuelMatch.PushId(host);
        if (me.Length == 0) return (null, "this device is not registered: there is no online match to read");
        var fields = IsTableId(resultId)
            ? new FormFields { { "myid", me }, { "numero_giocatori", 4 }, { "password_game", resultId[1..] } }
            : new FormFields { { "result_id", resultId }, { "myid", me } };
        var answer = await server.Post("/match_replay.php", fields).Task;
        if (!answer.Ok || MatchState.TryParse(answer.Value) is not { } state)
            return (null, answer.StatusCode == 404 ? $"the server has no finished match {resultId} of this player" : "the server could not be reached or gave no match");
        try
        {
            var record = MatchRecord.FromState(state, RecordId(resultId));
            MatchReplay.Of(record);
            var folders = host.Services.TryGet<AppFolders>() ?? Lobby.MenuServices.Ensure(host).Folders;
            new MatchHistory(folders).Save(record);
            return (record, null);
        }
        catch (ArgumentException e)
        {
            return (null, "the server's match does not replay: " + e.Message);
        }
    }
}
