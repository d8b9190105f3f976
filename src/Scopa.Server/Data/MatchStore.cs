using System.Data.Common;
using Dapper;
using Scopa.Server.Http;
using Scopa.Server.Ratings;

namespace Scopa.Server.Data;

/// <summary>
/// Matches: their decks (made, downloaded), their plays and chat lines, the table upload, the end-of-match
/// reports and the reads of the match state. Every change wakes the move checks held on the match.
/// </summary>
public sealed class MatchStore(Db db, TimeProvider clock, LobbyCache lobby, MatchChanges changes, TableStore tables, TurnClock turns, ServerOptions options)
{
    public const int GameOver = 2, TimeOut = 4, Abandoned = 5;

    private readonly Plays.RecentMatches _recent = new();

    /// <summary>States of the online results: 3 a finished match (shown by the app), 4 an abandoned one.</summary>
    public const int ResultFinished = 3, ResultAbandoned = 4;

    /// <summary>
    /// The deck of the match (made now when it has none): a four-player table's for a player seated there, a
    /// two-player match's for one of its two players.
    /// </summary>
    public Task<string> CreateDeckAsync(string key, int players, IReadOnlyList<string> mine)
    {
        long now = clock.NowMs();
        if (players == 4)
            return db.WriteAsync(async (c, tx) =>
            {
                var table = await TableStore.LockAsync(c, tx, db.Dialect, key) ?? throw RequestError.NotFound("no such table");
                if (!mine.Any(p => table.ChairOf(p) > 0)) throw RequestError.Forbidden("not at this table");
                var match = await Matches.GetAsync(c, 4, key, tx);
                if (match is { Deck: { } deck, Ended: 0 }) return match.Sealed ? InvitationStore.SealedDeck : deck;
                string made = await Matches.RestartAsync(c, tx, 4, key, table.Seats, table.FirstChair, now, keepDeck: false, table.Variant, rated: table.Rated != 0);
                return table.Rated != 0 ? InvitationStore.SealedDeck : made;
            });
        return db.WriteAsync(async (c, tx) =>
        {
            var match = await Matches.GetAsync(c, 2, key, tx) ?? throw RequestError.NotFound("no accepted invitation");
            if (!mine.Any(p => match.PlaceOf(p) > 0)) throw RequestError.Forbidden("not in this match");
            string deck = match.Deck ?? await Matches.EnsureDeckAsync(c, tx, key, now);
            return match.Sealed && match.Ended == 0 ? InvitationStore.SealedDeck : deck;
        });
    }

    /// <summary>The match's deck for one of its players ("" when there is no match); a four-player table starts once every chair has it.</summary>
    public async Task<string> DownloadAsync(string key, int players, IReadOnlyList<string> mine)
    {
        MatchRow? match;
        TableRow? table = null;
        await using (var c = await db.OpenAsync())
        {
            match = await Matches.GetAsync(c, players, key);
            if (players == 4) table = await TableStore.GetAsync(c, key);
        }
        if (match is null) return "";
        bool member = mine.Any(p => match.PlaceOf(p) > 0 || (table?.ChairOf(p) ?? 0) > 0);
        if (!member) throw RequestError.Forbidden("not in this match");
        if (match.Sealed && match.Ended == 0) throw RequestError.Forbidden("sealed deal");
        await MarkDealtAsync(table, key, mine);
        return match.Deck ?? "";
    }

    /// <summary>A four-player table starts for the lobby once every chair has its cards: the deck, or its sealed view.</summary>
    private async Task MarkDealtAsync(TableRow? table, string key, IReadOnlyList<string> mine)
    {
        if (table is not { Status: 0, FirstChair: > 0 } || !table.Full) return;
        int bits = 0;
        foreach (string p in mine) if (table.ChairOf(p) is int ch and > 0) bits |= 1 << (ch - 1);
        await tables.MarkDownloadedAsync(key, bits);
    }

    /// <summary>
    /// What one member of a sealed match may see of it now, refereed from the deck and the stored plays: null when
    /// he is in no sealed match of that key. The four-player table counts it as his deck download.
    /// </summary>
    public async Task<(MatchRow Match, Scopa.Cards.RefereedMatch Referee, int Plays)?> SealedViewAsync(int players, string key, string pushId)
    {
        MatchRow? match;
        List<StoredPlay> plays;
        TableRow? table = null;
        await using (var c = await db.OpenAsync())
        {
            match = await Matches.GetAsync(c, players, key);
            if (match is null || !match.Sealed || match.PlaceOf(pushId) == 0) return null;
            plays = await Plays.ListAsync(c, players, key);
            if (players == 4) table = await TableStore.GetAsync(c, key);
        }
        var referee = Plays.Replay(match, plays);
        if (referee is null) return null;
        await MarkDealtAsync(table, key, [pushId]);
        return (match, referee, plays.Count);
    }

    /// <summary>A chat line, or a play refereed against the deck and the plays before it (<see cref="Plays.RecordAsync"/>).</summary>
    public async Task SendAsync(int players, string key, string myid, bool chat, string text, int? number)
    {
        long now = clock.NowMs();
        bool timedOut;
        try
        {
            timedOut = await lobby.Changing(db.WriteAsync(async (c, tx) =>
            {
                var match = await Matches.LockAsync(c, tx, db.Dialect, players, key) ?? throw RequestError.NotFound("no such match");
                int place = match.PlaceOf(myid);
                if (place == 0) throw RequestError.Forbidden("not in this match");
                await Matches.NotifyAsync(c, tx, players, key);
                if (chat) await Matches.ChatAsync(c, tx, players, key, place, text, now);
                // A play that comes after its turn ran out on the server's clock ends the match by that time-out
                // (kept), and the play is refused once the time-out is stored.
                else if (turns.Overdue(match))
                {
                    await EndByTimeOutAsync(c, tx, match, now);
                    return true;
                }
                // The last play of a sealed match ends it on the server, which rates it from its own totals.
                else if (await Plays.RecordAsync(c, tx, _recent, match, myid, text, number, now) && match.Sealed && match.Ended == 0)
                    await EndAsync(c, tx, match, GameOver, myid, now, clock.ListDate());
                else await StandInPlaysAsync(c, tx, match, now);
                return false;
            }));
        }
        finally
        {
            changes.Changed(players, key);
        }
        if (timedOut) throw RequestError.Conflict("match over");
    }

    /// <summary>
    /// Ends the match by the time-out of its seat to play when that turn is over on the server's clock; true when
    /// this call stored it. Read paths call it when they find the turn over, so that whoever asks first records it
    /// (once: of two at once, the second finds the match ended).
    /// </summary>
    public async Task<bool> TimeOutIfOverdueAsync(MatchRow seen)
    {
        if (!turns.Overdue(seen)) return false;
        long now = clock.NowMs();
        bool stored;
        try
        {
            stored = await lobby.Changing(db.WriteAsync(async (c, tx) =>
            {
                var match = await Matches.LockAsync(c, tx, db.Dialect, seen.Players, seen.Mkey);
                if (match is null || !turns.Overdue(match)) return false;
                await Matches.NotifyAsync(c, tx, match.Players, match.Mkey);
                return await EndByTimeOutAsync(c, tx, match, now);
            }));
        }
        finally
        {
            changes.Changed(seen.Players, seen.Mkey);
        }
        return stored;
    }

    /// <summary>
    /// The device of the seat to play went away during its turn (its held check was dropped): the moment is kept, so
    /// that the seat gets back the time it had left should it come back within the turn's time and grace.
    /// </summary>
    public Task SeatLostAsync(MatchRow seen, string pushId)
    {
        if (!turns.Keeps || TurnClock.TurnChair(seen) is not (> 0 and int chair) || seen.PlaceOf(pushId) != chair) return Task.CompletedTask;
        long now = clock.NowMs();
        return db.WriteAsync((c, tx) => c.ExecuteAsync(
            """
            UPDATE matches SET lost_at = @now
            WHERE players = @players AND mkey = @key AND move_seq = @seq AND ended = 0 AND timed_out = 0 AND lost_at = 0
            """, new { now, players = seen.Players, key = seen.Mkey, seq = seen.MoveSeq }, tx));
    }

    /// <summary>
    /// The seat to play, gone during its turn, asks again before its turn ran out: the turn's clock moves on by the
    /// time it was away, so it has what it had left when it went. True when the match changed.
    /// </summary>
    public async Task<bool> SeatBackAsync(MatchRow seen, string pushId)
    {
        if (seen.LostAt == 0 || turns.Overdue(seen) || TurnClock.TurnChair(seen) is not (> 0 and int chair) || seen.PlaceOf(pushId) != chair) return false;
        long now = clock.NowMs();
        int changed;
        try
        {
            changed = await db.WriteAsync((c, tx) => c.ExecuteAsync(
                """
                UPDATE matches SET turn_at = turn_at + (@now - lost_at), lost_at = 0, updated_at = @now
                WHERE players = @players AND mkey = @key AND move_seq = @seq AND ended = 0 AND timed_out = 0 AND lost_at = @lost AND lost_at <= @now
                """, new { now, players = seen.Players, key = seen.Mkey, seq = seen.MoveSeq, lost = seen.LostAt }, tx));
        }
        finally
        {
            changes.Changed(seen.Players, seen.Mkey);
        }
        return changed > 0;
    }

    /// <summary>The time-out of the seat to play in a live match, stored as that seat's own time-out report would be.</summary>
    private async Task<bool> EndByTimeOutAsync(DbConnection c, DbTransaction tx, MatchRow match, long now)
    {
        int chair = TurnClock.TurnChair(match);
        if (chair == 0 || match.Members[chair - 1] is not { } late) return false;
        if (await StandInAsync(c, tx, match, chair, now)) return true;
        return await EndAsync(c, tx, match, TimeOut, late, now, clock.ListDate());
    }

    /// <summary>
    /// A report that would end a running four-player match hands the reporter's chair to the stand-in instead: an
    /// abandonment, an early game over or a time-out (his device has left the match). False when the match keeps the old ending (stand-in off, or not such a match).
    /// </summary>
    private async Task<bool> StandInForReportAsync(DbConnection c, DbTransaction tx, MatchRow match, int action, string me, long now)
    {
        int chair = action switch
        {
            // A device reports its own time-out (no other device is told "timeout" while the stand-in is on).
            Abandoned or GameOver or TimeOut => match.PlaceOf(me),
            _ => 0,
        };
        return chair != 0 && await StandInAsync(c, tx, match, chair, now);
    }

    /// <summary>Gives <paramref name="chair"/> to the stand-in and lets it play at once when it is that chair's turn; false when the match may not have one.</summary>
    private async Task<bool> StandInAsync(DbConnection c, DbTransaction tx, MatchRow match, int chair, long now)
    {
        // With nobody left at the table, the match ends as it would without the stand-in.
        if ((match.StoodIn | StandIns.Bit(chair)) == 0b1111 || !await StandIns.AllowedAsync(c, tx, match, options)) return false;
        await StandIns.MarkAsync(c, tx, match, chair, on: true, now);
        await StandInPlaysAsync(c, tx, match, now);
        return true;
    }

    /// <summary>The stand-in's plays, one after the other, while the chair to play is one it plays.</summary>
    private async Task StandInPlaysAsync(DbConnection c, DbTransaction tx, MatchRow seen, long now)
    {
        if (seen.Players != 4) return;
        for (int i = 0; i < Scopa.Cards.Protocol.TurnOrder.PlaysPerMatch; i++)
        {
            var match = await Matches.GetAsync(c, 4, seen.Mkey, tx);
            if (match is null) return;
            int chair = TurnClock.TurnChair(match);
            if (chair == 0 || !StandIns.Plays(match, chair) || match.Members[chair - 1] is not { } member) return;
            if (await Plays.ComputerMoveAsync(c, tx, _recent, match) is not { } move) return;
            await Plays.RecordAsync(c, tx, _recent, match, member, move, null, now);
        }
    }

    /// <summary>
    /// The player of a chair the stand-in plays asks for the match again: the chair is his from its next turn.
    /// True when the match changed.
    /// </summary>
    public async Task<bool> TakeBackAsync(MatchRow seen, string pushId)
    {
        int chair = seen.PlaceOf(pushId);
        if (!StandIns.Plays(seen, chair)) return false;
        long now = clock.NowMs();
        try
        {
            return await db.WriteAsync(async (c, tx) =>
            {
                await Matches.NotifyAsync(c, tx, 4, seen.Mkey);
                return await StandIns.MarkAsync(c, tx, seen, chair, on: false, now) > 0;
            });
        }
        finally
        {
            changes.Changed(4, seen.Mkey);
        }
    }

    /// <summary>The cards on the table as a player's device uploaded them; false when he is in no match of that key.</summary>
    public Task<bool> UploadTableAsync(string key, string cards, IReadOnlyList<string> mine)
    {
        long now = clock.NowMs();
        return db.WriteAsync(async (c, tx) =>
        {
            int changed = 0;
            foreach (string me in mine)
                changed += await c.ExecuteAsync(
                    """
                    UPDATE matches SET table_cards = @cards, updated_at = @now
                    WHERE mkey = @key AND (member1 = @me OR member2 = @me OR member3 = @me OR member4 = @me)
                    """, new { cards, now, key, me }, tx);
            return changed > 0;
        });
    }

    /// <summary>
    /// The end-of-match reports: 2 game over, 4 time-out, 5 abandonment. Any of them ends the match and frees
    /// its table; a time-out also makes every later check answer "timeout". Only a member may report, and only
    /// the first report of a match records its result.
    /// </summary>
    public async Task ReportAsync(string key, int action, int players, IReadOnlyList<string> mine)
    {
        long now = clock.NowMs();
        string date = clock.ListDate();
        try
        {
            await lobby.Changing(db.WriteAsync(async (c, tx) =>
            {
                var match = await Matches.GetAsync(c, players, key, tx) ?? throw RequestError.NotFound("no such match");
                string? me = mine.FirstOrDefault(p => match.PlaceOf(p) > 0);
                // A rated result comes only from a device that plays the match, not from one merely seated at its table.
                if (me is null && players == 4 && !match.Sealed && await TableStore.GetAsync(c, key, tx) is { } t)
                    me = mine.FirstOrDefault(p => t.ChairOf(p) > 0);
                if (me is null) throw RequestError.Forbidden("not in this match");
                await Matches.NotifyAsync(c, tx, players, key);
                if (match.Sealed && match.Ended == 0)
                {
                    // The referee decides a rated match: a game over before its last play is refused, and a report
                    // made after the turn ran out on the server's clock is that turn's time-out.
                    if (turns.Overdue(match)) action = TimeOut;
                    else if (action == GameOver && Plays.Replay(match, await Plays.ListAsync(c, players, key, tx)) is not { IsOver: true })
                        throw RequestError.Conflict("match not over");
                }
                if (!await StandInForReportAsync(c, tx, match, action, me, now)) await EndAsync(c, tx, match, action, me, now, date);
                return 0;
            }));
        }
        finally
        {
            changes.Changed(players, key);
        }
    }

    /// <summary>
    /// Ends a match by a report (2 game over, 4 time-out, 5 abandonment) of <paramref name="me"/>; only the first
    /// end of a match records its result (true then).
    /// </summary>
    private async Task<bool> EndAsync(DbConnection c, DbTransaction tx, MatchRow match, int action, string me, long now, string date)
    {
        int players = match.Players;
        string key = match.Mkey;
        // Whoever reports a time-out, the player who ran out of time is the one whose turn it was.
        if (action == TimeOut && Plays.Replay(match, await Plays.ListAsync(c, players, key, tx)) is { TurnChair: > 0 and int turn }
            && match.Members[turn - 1] is { } late)
            me = late;
        if (action == TimeOut)
            await c.ExecuteAsync(
                """
                UPDATE matches SET timed_out = 1, updated_at = @now,
                    timed_out_by = CASE WHEN timed_out_by IS NULL THEN @me ELSE timed_out_by END
                WHERE players = @players AND mkey = @key
                """, new { now, me, players, key }, tx);
        // Only the first report ends the match: of two at once, the other finds it ended and does nothing more.
        bool first = await c.ExecuteAsync(
            "UPDATE matches SET ended = 1, updated_at = @now WHERE players = @players AND mkey = @key AND ended = 0",
            new { now, players, key }, tx) == 1;
        if (!first) return false;
        if (match.Sealed) await RatedResults.RecordAsync(c, tx, match, action, me, Seasons.Current(clock), now);
        if (players == 4)
        {
            await TableStore.FreeAsync(c, tx, key, now);
            return true;
        }

        await c.ExecuteAsync("UPDATE invitations SET status = 2, updated_at = @now WHERE ikey = @key AND status = 1", new { now, key }, tx);
        if (match.Member1 is { } a && match.Member2 is { } b)
        {
            (int pa, int pb, int state) = action switch
            {
                // The side that ran out of time shows -1, the other 0.
                TimeOut => me == a ? (-1, 0, ResultFinished) : (0, -1, ResultFinished),
                Abandoned => (0, 0, ResultAbandoned),
                _ => await Plays.PointsAsync(c, tx, match) is (int x, int y) ? (x, y, ResultFinished) : (0, 0, ResultAbandoned),
            };
            await c.ExecuteAsync(
                """
                INSERT INTO results (mkey, player_a, player_b, points_a, points_b, state, date, created_at)
                VALUES (@key, @a, @b, @pa, @pb, @state, @date, @now)
                """, new { key, a, b, pa, pb, state, date, now }, tx);
        }
        return true;
    }

    /// <summary>The match of (players, key) with its stored plays, when <paramref name="pushId"/> is one of its members.</summary>
    public async Task<(MatchRow Match, List<StoredPlay> Plays)?> ReadForMemberAsync(int players, string key, string pushId)
    {
        await using var c = await db.OpenAsync();
        var match = await Matches.GetAsync(c, players, key);
        if (match is null || match.PlaceOf(pushId) == 0) return null;
        return (match, await Plays.ListAsync(c, players, key));
    }
}
