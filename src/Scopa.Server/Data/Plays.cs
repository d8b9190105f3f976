using System.Collections.Concurrent;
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
        try { match = RefereedMatch.Start(m.Deck, m.Players, m.LeadingChair, m.Rules); }
        catch (Exception e) when (e is FormatException or ArgumentException) { return null; }
        foreach (var p in plays)
            if (match.Play(m.PlaceOf(p.PushId), p.Move, out _) != PlayVerdict.Ok) return null;
        return match;
    }

    /// <summary>A match as refereed after its latest stored play, with who made each play and its move string.</summary>
    internal sealed class Refereed(RefereedMatch referee, string deck, List<StoredPlay> plays)
    {
        public readonly RefereedMatch Referee = referee;
        public readonly string Deck = deck;
        public readonly List<StoredPlay> Plays = plays;
    }

    /// <summary>
    /// The refereed matches of the latest plays of one storage, so that a play needs neither the stored plays nor
    /// a replay. An entry is used only while it holds exactly the plays the locked match row counts (a play whose
    /// transaction rolled back, a match started again, or another instance's play makes it stale) and the same deck.
    /// </summary>
    public sealed class RecentMatches
    {
        internal readonly ConcurrentDictionary<(int, string), Refereed> Entries = new();
    }

    private const int MaxRecent = 100_000;

    private static async Task<Refereed?> RefereedAsync(DbConnection c, DbTransaction tx, MatchRow match, ConcurrentDictionary<(int, string), Refereed> entries)
    {
        if (entries.TryGetValue((match.Players, match.Mkey), out var r) && r.Referee.Plays == match.MoveSeq && r.Deck == match.Deck)
            return r;
        var plays = await ListAsync(c, match.Players, match.Mkey, tx);
        var referee = Replay(match, plays);
        return referee is null ? null : new Refereed(referee, match.Deck!, plays);
    }

    /// <summary>
    /// Records the play <paramref name="text"/> of <paramref name="pushId"/> in the match (locked by the caller's
    /// transaction), as play <paramref name="number"/> when the client numbers its plays. A play already stored
    /// under that number (or, unnumbered, the same play by the same player) is answered as done and stored once;
    /// anything the referee refuses is a 409 and stores nothing. Answers whether the match is over after it.
    /// </summary>
    public static async Task<bool> RecordAsync(DbConnection c, DbTransaction tx, RecentMatches recent, MatchRow match, string pushId, string text, int? number, long now)
    {
        var entries = recent.Entries;
        int chair = match.PlaceOf(pushId);
        // The entry leaves the cache while it is worked on, and comes back with this play only once it is stored.
        entries.TryRemove((match.Players, match.Mkey), out _);
        var refereed = await RefereedAsync(c, tx, match, entries) ?? throw RequestError.Conflict("match cannot take plays");
        var plays = refereed.Plays;
        if (IsRepeat(plays, pushId, text, number))
        {
            Remember(entries, match, refereed);
            return refereed.Referee.IsOver;
        }
        if (number is int n && n != plays.Count + 1)
            throw RequestError.Conflict(n > plays.Count + 1
                ? $"play {n.ToString(CultureInfo.InvariantCulture)} is not due: {plays.Count.ToString(CultureInfo.InvariantCulture)} made"
                : $"play {n.ToString(CultureInfo.InvariantCulture)} was another");
        if (match.Ended != 0) throw RequestError.Conflict("match over");
        var verdict = refereed.Referee.Play(chair, text, out var record);
        if (verdict != PlayVerdict.Ok) throw RequestError.Conflict(Refusal(verdict));
        string move = record!.MoveString;
        int seq = plays.Count + 1;
        await c.ExecuteAsync(
            $"""
            UPDATE matches SET last_move = @move, move{chair} = @move, move_seq = @seq, turn_at = @now, lost_at = 0, updated_at = @now
            WHERE players = @players AND mkey = @key
            """, new { move, seq, now, players = match.Players, key = match.Mkey }, tx);
        await c.ExecuteAsync(
            "INSERT INTO moves (players, mkey, seq, push_id, move, created_at) VALUES (@players, @key, @seq, @pushId, @move, @now)",
            new { players = match.Players, key = match.Mkey, seq, pushId, move, now }, tx);
        plays.Add(new StoredPlay { Seq = seq, PushId = pushId, Move = move });
        // Kept for the next play; should the commit fail, the row's count no longer matches and it is rebuilt.
        Remember(entries, match, refereed);
        return refereed.Referee.IsOver;
    }

    /// <summary>
    /// The play the computer's rule makes for the chair to play in the match (locked by the caller's transaction);
    /// null when the match is over or cannot take plays.
    /// </summary>
    public static async Task<string?> ComputerMoveAsync(DbConnection c, DbTransaction tx, RecentMatches recent, MatchRow match)
    {
        var refereed = await RefereedAsync(c, tx, match, recent.Entries);
        if (refereed is null || refereed.Referee.IsOver) return null;
        var referee = refereed.Referee;
        var hand = referee.Hand(referee.TurnChair).ToList();
        var table = referee.Table.ToList();
        var choice = Computer.Choose(hand, table);
        return Captures.MoveString(hand[choice.HandIndex], choice.Capture, table);
    }

    private static void Remember(ConcurrentDictionary<(int, string), Refereed> entries, MatchRow match, Refereed refereed)
    {
        if (entries.Count >= MaxRecent) entries.Clear();
        entries[(match.Players, match.Mkey)] = refereed;
    }

    /// <summary>
    /// A play sent again after its answer went astray: the same player and the same play (read the rules' way,
    /// so "05_spade," repeats "05_spade") as the stored play of that number, or, unnumbered, as any stored play:
    /// a card is played once a match, so the same play twice is one play.
    /// </summary>
    private static bool IsRepeat(List<StoredPlay> plays, string pushId, string text, int? number)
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
