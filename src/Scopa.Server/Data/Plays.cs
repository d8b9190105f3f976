using System.Data.Common;
using System.Globalization;
using Dapper;
using Scopa.Cards;
using Scopa.Server.Http;

namespace Scopa.Server.Data;

/// <summary>One stored play: its number in the match (1 to 40), who made it, and its move string.</summary>
public sealed class StoredPlay
{
    public int Seq { get; set; }
    public string PushId { get; set; } = "";
    public string Move { get; set; } = "";
}

/// <summary>
/// The plays of a match, refereed: each one is checked against the match's deck and the plays before it, a
/// repeat of a play already stored is taken once, and nothing is stored that the rules do not allow.
/// </summary>
public static class Plays
{
    public static async Task<List<StoredPlay>> ListAsync(DbConnection c, int players, string key, DbTransaction? tx = null) =>
        (await c.QueryAsync<StoredPlay>(
            "SELECT seq, push_id, move FROM moves WHERE players = @players AND mkey = @key ORDER BY seq",
            new { players, key }, tx)).AsList();

    /// <summary>
    /// The match replayed from its deck and its stored plays; null when it cannot be (no deck, no first chair
    /// yet, or plays stored before they were refereed that the rules do not take).
    /// </summary>
    public static RefereedMatch? Replay(MatchRow m, IReadOnlyList<StoredPlay> plays)
    {
        if (m.Deck is null || m.LeadingChair < 1 || m.LeadingChair > m.Players) return null;
        RefereedMatch match;
        try { match = RefereedMatch.Start(m.Deck, m.Players, m.LeadingChair); }
        catch (FormatException) { return null; }
        foreach (var p in plays)
            if (match.Play(m.PlaceOf(p.PushId), p.Move, out _) != PlayVerdict.Ok) return null;
        return match;
    }

    /// <summary>
    /// Records the play <paramref name="text"/> of <paramref name="pushId"/> in the match (locked by the caller's
    /// transaction), as play <paramref name="number"/> when the client numbers its plays. A play already stored
    /// under that number (or, unnumbered, the same play by the same player) is answered as done and stored once;
    /// anything the referee refuses is a 409 and stores nothing.
    /// </summary>
    public static async Task RecordAsync(DbConnection c, DbTransaction tx, MatchRow match, string pushId, string text, int? number, long now)
    {
        int chair = match.PlaceOf(pushId);
        var plays = await ListAsync(c, match.Players, match.Mkey, tx);
        var referee = Replay(match, plays) ?? throw RequestError.Conflict("match cannot take plays");
        if (IsRepeat(plays, pushId, text, number, match)) return;
        if (number is int n && n != plays.Count + 1)
            throw RequestError.Conflict(n > plays.Count + 1
                ? $"play {n.ToString(CultureInfo.InvariantCulture)} is not due: {plays.Count.ToString(CultureInfo.InvariantCulture)} made"
                : $"play {n.ToString(CultureInfo.InvariantCulture)} was another");
        if (match.Ended != 0) throw RequestError.Conflict("match over");
        var verdict = referee.Play(chair, text, out var record);
        if (verdict != PlayVerdict.Ok) throw RequestError.Conflict(Refusal(verdict));
        string move = record!.MoveString;
        int seq = plays.Count + 1;
        await c.ExecuteAsync(
            $"""
            UPDATE matches SET last_move = @move, move{chair} = @move, move_seq = @seq, turn_at = @now, updated_at = @now
            WHERE players = @players AND mkey = @key
            """, new { move, seq, now, players = match.Players, key = match.Mkey }, tx);
        await c.ExecuteAsync(
            "INSERT INTO moves (players, mkey, seq, push_id, move, created_at) VALUES (@players, @key, @seq, @pushId, @move, @now)",
            new { players = match.Players, key = match.Mkey, seq, pushId, move, now }, tx);
    }

    /// <summary>
    /// A play sent again after its answer went astray: the same player and the same play (read the rules' way,
    /// so "05_spade," repeats "05_spade") as the stored play of that number, or, unnumbered, as any stored play:
    /// a card is played once a match, so the same play twice is one play.
    /// </summary>
    private static bool IsRepeat(List<StoredPlay> plays, string pushId, string text, int? number, MatchRow match)
    {
        if (!MoveString.TryParse(text, out string card, out var taken)) return false;
        bool Same(StoredPlay p) =>
            p.PushId == pushId && MoveString.TryParse(p.Move, out string c2, out var t2) && c2 == card && t2.SequenceEqual(taken);
        if (number is int n) return n >= 1 && n <= plays.Count && Same(plays[n - 1]);
        return plays.Any(Same);
    }

    private static string Refusal(PlayVerdict v) => v switch
    {
        PlayVerdict.NotYourTurn => "not your turn",
        PlayVerdict.NotInHand => "card not in hand",
        PlayVerdict.NotOnTable => "card not on the table",
        PlayVerdict.NotAllowed => "the rules do not take that capture",
        PlayVerdict.MatchOver => "match over",
        _ => "not a move",
    };

    /// <summary>The points of (member 1, member 2) of a whole two-player match; null when its plays do not make one.</summary>
    public static async Task<(int, int)?> PointsAsync(DbConnection c, DbTransaction tx, MatchRow match)
    {
        var referee = Replay(match, await ListAsync(c, match.Players, match.Mkey, tx));
        return referee is { IsOver: true } ? referee.FinalPoints() : null;
    }
}
