using System.Data.Common;
using System.Security.Cryptography;
using Dapper;
using Scopa.Cards;

namespace Scopa.Server.Data;

/// <summary>
/// The state of one match on the server, named by its player count (2 or 4) and its key: the two key spaces are
/// apart, so four-player table 17 and invitation 17 never meet.
/// </summary>
public sealed class MatchRow
{
    public int Players { get; set; }
    public string Mkey { get; set; } = "";
    public string? Deck { get; set; }
    public int FirstChair { get; set; }
    public string? Member1 { get; set; }
    public string? Member2 { get; set; }
    public string? Member3 { get; set; }
    public string? Member4 { get; set; }
    public string LastMove { get; set; } = "";
    public int MoveSeq { get; set; }
    public string Move1 { get; set; } = "";
    public string Move2 { get; set; } = "";
    public string Move3 { get; set; } = "";
    public string Move4 { get; set; } = "";
    public string Chat1 { get; set; } = "";
    public string Chat2 { get; set; } = "";
    public string Chat3 { get; set; } = "";
    public string Chat4 { get; set; } = "";
    public int TimedOut { get; set; }
    public string? TimedOutBy { get; set; }
    public int Ended { get; set; }
    public string? DeckSalt { get; set; }
    public string? DeckCommit { get; set; }
    public long TurnAt { get; set; }
    /// <summary>When the device of the seat to play went away during its turn (Unix ms); 0 while it is there.</summary>
    public long LostAt { get; set; }
    /// <summary>The chairs the server plays for with the computer's rule, bit c - 1 for chair c.</summary>
    public int StoodIn { get; set; }
    /// <summary>1 once the match has its deck (the move check reads this instead of the deck itself).</summary>
    public int Dealt { get; set; }
    /// <summary>The variant name the match is refereed by; null for the standard game.</summary>
    public string? Variant { get; set; }

    /// <summary>The rules of the match (the standard ones for a name no longer known).</summary>
    public Scopa.Cards.Variants.Variant Rules => Matches.RulesOf(Variant);

    /// <summary>Whether <paramref name="plays"/> plays are the whole match by its rules.</summary>
    public bool AllPlayed(int plays) => plays >= Rules.Plays;

    /// <summary>1 for a rated match: dealt sealed (no device sees the deck before the end) and rated at its end.</summary>
    public int Rated { get; set; }

    public bool Sealed => Rated != 0;
    /// <summary>Whether the deck may be shown: any time in an open match, once it is over in a sealed one.</summary>
    public bool DeckShown(int plays) => !Sealed || Ended != 0 || AllPlayed(plays);

    public bool HasDeck => Deck is not null || Dealt != 0;

    /// <summary>The chair that makes the first play: the invitee in the two-player game, the drawn chair in the four-player game.</summary>
    public int LeadingChair => Players == 2 ? 2 : FirstChair;

    public string?[] Members => [Member1, Member2, Member3, Member4];

    /// <summary>The place (1 to 4) of <paramref name="pushId"/> among the members, 0 when he is none of them.</summary>
    public int PlaceOf(string pushId)
    {
        var m = Members;
        for (int i = 0; i < m.Length; i++) if (m[i] == pushId) return i + 1;
        return 0;
    }

    public string MoveOf(int chair) => chair switch { 1 => Move1, 2 => Move2, 3 => Move3, 4 => Move4, _ => "" };
    public string ChatOf(int place) => place switch { 1 => Chat1, 2 => Chat2, 3 => Chat3, 4 => Chat4, _ => "" };
}

/// <summary>A deck text with its secret salt and its commitment.</summary>
public readonly record struct DeckDraw(string Deck, string Salt, string Commit);

/// <summary>Reading and (re)starting match rows.</summary>
public static class Matches
{
    public const string Columns =
        "players, mkey, deck, first_chair, member1, member2, member3, member4, last_move, move_seq, move1, move2, move3, move4, " +
        "chat1, chat2, chat3, chat4, timed_out, timed_out_by, ended, deck_salt, deck_commit, turn_at, lost_at, variant, rated, stood_in, " +
        "CASE WHEN deck IS NULL THEN 0 ELSE 1 END AS dealt";

    /// <summary>
    /// A fresh deck text, shuffled with a cryptographic generator so that no player can foresee it, with the
    /// secret salt and the commitment that is shown while the match runs.
    /// </summary>
    public static DeckDraw NewDeck(string? variant = null, int players = 2)
    {
        var deck = Scopa.Cards.Deck.GenerateDeck();
        var random = new CryptoRandom();
        Scopa.Cards.Deck.Shuffle(deck, random);
        // A deal the variant throws in is never handed out: the deck is shuffled again.
        Scopa.Cards.Variants.VariantDeal.MakePlayable(RulesOf(variant), players, deck, random);
        string text = Scopa.Cards.Deck.ToText(deck);
        string salt = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        return new DeckDraw(text, salt, Scopa.Cards.Protocol.DeckProof.Commitment(salt, text));
    }

    /// <summary>
    /// Gives the two-player match its deck when it has none yet (a match of two accepted players is made
    /// without one); answers the deck the match holds.
    /// </summary>
    public static async Task<string> EnsureDeckAsync(DbConnection c, DbTransaction tx, string key, long now)
    {
        string? variant = await c.QuerySingleOrDefaultAsync<string?>("SELECT variant FROM matches WHERE players = 2 AND mkey = @key", new { key }, tx);
        var draw = NewDeck(variant, 2);
        await c.ExecuteAsync(
            """
            UPDATE matches SET deck = @deck, deck_salt = @salt, deck_commit = @commit, turn_at = @now, updated_at = @now
            WHERE players = 2 AND mkey = @key AND deck IS NULL
            """, new { deck = draw.Deck, salt = draw.Salt, commit = draw.Commit, now, key }, tx);
        return await c.QuerySingleAsync<string>("SELECT deck FROM matches WHERE players = 2 AND mkey = @key", new { key }, tx);
    }

    /// <summary>
    /// The match row, locked until the transaction ends on PostgreSQL (SQLite runs one writer at a time), so
    /// that two plays sent at once are refereed one after the other.
    /// </summary>
    public static Task<MatchRow?> LockAsync(DbConnection c, DbTransaction tx, Dialect dialect, int players, string key) =>
        c.QuerySingleOrDefaultAsync<MatchRow>(
            $"SELECT {Columns} FROM matches WHERE players = @players AND mkey = @key" + (dialect == Dialect.Postgres ? " FOR UPDATE" : ""),
            new { players, key }, tx);

    public static Task<MatchRow?> GetAsync(DbConnection c, int players, string key, DbTransaction? tx = null) =>
        c.QuerySingleOrDefaultAsync<MatchRow>($"SELECT {Columns} FROM matches WHERE players = @players AND mkey = @key",
            new { players, key }, tx);

    /// <summary>
    /// Starts the match afresh: new members, no moves, chat or time-out. The deck is kept when
    /// <paramref name="keepDeck"/> holds one that no match has used; otherwise a new one is made.
    /// </summary>
    public static async Task<string> RestartAsync(DbConnection c, DbTransaction tx, int players, string key,
        string?[] members, int firstChair, long now, bool keepDeck, string? variant = null, bool rated = false)
    {
        var old = await GetAsync(c, players, key, tx);
        var draw = keepDeck && old is { Deck: { } d, Ended: 0, MoveSeq: 0, DeckSalt: { } salt, DeckCommit: { } commit }
                && !Scopa.Cards.Variants.VariantDeal.IsVoid(RulesOf(variant), players, Scopa.Cards.Deck.Parse(d))
            ? new DeckDraw(d, salt, commit) : NewDeck(variant, players);
        await c.ExecuteAsync("DELETE FROM matches WHERE players = @players AND mkey = @key", new { players, key }, tx);
        await c.ExecuteAsync("DELETE FROM moves WHERE players = @players AND mkey = @key", new { players, key }, tx);
        await c.ExecuteAsync(
            """
            INSERT INTO matches (players, mkey, deck, deck_salt, deck_commit, first_chair, member1, member2, member3, member4,
                turn_at, created_at, updated_at, variant, rated)
            VALUES (@players, @key, @deck, @salt, @commit, @firstChair, @m1, @m2, @m3, @m4, @now, @now, @now, @variant, @rated)
            """,
            new { players, key, deck = draw.Deck, salt = draw.Salt, commit = draw.Commit, firstChair, variant, rated = rated ? 1 : 0,
                  m1 = members.ElementAtOrDefault(0), m2 = members.ElementAtOrDefault(1),
                  m3 = members.ElementAtOrDefault(2), m4 = members.ElementAtOrDefault(3), now }, tx);
        return draw.Deck;
    }

    /// <summary>Keeps the chat line of the member at <paramref name="place"/>.</summary>
    public static Task ChatAsync(DbConnection c, DbTransaction tx, int players, string key, int place, string text, long now) =>
        c.ExecuteAsync($"UPDATE matches SET chat{place} = @text, updated_at = @now WHERE players = @players AND mkey = @key",
            new { text, now, players, key }, tx);

    /// <summary>Tells the other instances on the same PostgreSQL database that the match changed (sent at commit).</summary>
    public static Task NotifyAsync(DbConnection c, DbTransaction tx, int players, string key) =>
        c is Npgsql.NpgsqlConnection
            ? c.ExecuteAsync("SELECT pg_notify(@channel, @payload)", new { channel = MatchChanges.Channel, payload = MatchChanges.Payload(players, key) }, tx)
            : Task.CompletedTask;

    /// <summary>Longest move string taken, and most pieces: far above any capture the rules allow.</summary>
    public const int MaxMoveLength = 120, MaxMovePieces = 12;

    /// <summary>Whether <paramref name="text"/> is a move string: the rules' own reading of one, within the length caps.</summary>
    public static bool IsMoveString(string text) =>
        text.Length is > 0 and <= MaxMoveLength && text.Count(ch => ch == ',') < MaxMovePieces && MoveString.TryParse(text, out _, out _);

    /// <summary>Whether <paramref name="text"/> is card codes joined by "," (or empty: a bare table).</summary>
    public static bool IsCardList(string text)
    {
        if (text.Length == 0) return true;
        if (text.Length > 400) return false;
        foreach (string piece in text.Split(',')) if (!CardCode.IsValid(piece)) return false;
        return true;
    }

    /// <summary>The rules of a stored variant name: the standard game for none, or for a name no longer known.</summary>
    public static Scopa.Cards.Variants.Variant RulesOf(string? variant) =>
        variant is not null && Scopa.Cards.Variants.Variant.TryParse(variant, out var v, out _) ? v : Scopa.Cards.Variants.Variant.Standard;

    /// <summary>A draw of 1 to <paramref name="max"/> from the system's cryptographic generator.</summary>
    public static int Draw(int max) => RandomNumberGenerator.GetInt32(max) + 1;

    private sealed class CryptoRandom : Random
    {
        public override int Next(int maxValue) => RandomNumberGenerator.GetInt32(maxValue);
        public override int Next(int minValue, int maxValue) => RandomNumberGenerator.GetInt32(minValue, maxValue);
        public override int Next() => RandomNumberGenerator.GetInt32(int.MaxValue);
    }
}
