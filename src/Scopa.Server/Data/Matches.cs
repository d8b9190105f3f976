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

/// <summary>Reading and (re)starting match rows.</summary>
public static class Matches
{
    public const string Columns =
        "players, mkey, deck, first_chair, member1, member2, member3, member4, last_move, move_seq, move1, move2, move3, move4, " +
        "chat1, chat2, chat3, chat4, timed_out, timed_out_by, ended";

    /// <summary>A fresh deck text, shuffled with a cryptographic generator so that no player can foresee it.</summary>
    public static string NewDeckText()
    {
        var deck = Scopa.Cards.Deck.GenerateDeck();
        Scopa.Cards.Deck.Shuffle(deck, new CryptoRandom());
        return Scopa.Cards.Deck.ToText(deck);
    }

    public static Task<MatchRow?> GetAsync(DbConnection c, int players, string key, DbTransaction? tx = null) =>
        c.QuerySingleOrDefaultAsync<MatchRow>($"SELECT {Columns} FROM matches WHERE players = @players AND mkey = @key",
            new { players, key }, tx);

    /// <summary>
    /// Starts the match afresh: new members, no moves, chat or time-out. The deck is kept when
    /// <paramref name="keepDeck"/> holds one that no match has used; otherwise a new one is made.
    /// </summary>
    public static async Task<string> RestartAsync(DbConnection c, DbTransaction tx, int players, string key,
        string?[] members, int firstChair, long now, bool keepDeck)
    {
        var old = await GetAsync(c, players, key, tx);
        string deck = keepDeck && old is { Deck: { } d, Ended: 0, MoveSeq: 0 } ? d : NewDeckText();
        await c.ExecuteAsync("DELETE FROM matches WHERE players = @players AND mkey = @key", new { players, key }, tx);
        await c.ExecuteAsync("DELETE FROM moves WHERE players = @players AND mkey = @key", new { players, key }, tx);
        await c.ExecuteAsync(
            """
            INSERT INTO matches (players, mkey, deck, first_chair, member1, member2, member3, member4, created_at, updated_at)
            VALUES (@players, @key, @deck, @firstChair, @m1, @m2, @m3, @m4, @now, @now)
            """,
            new { players, key, deck, firstChair, m1 = members.ElementAtOrDefault(0), m2 = members.ElementAtOrDefault(1),
                  m3 = members.ElementAtOrDefault(2), m4 = members.ElementAtOrDefault(3), now }, tx);
        return deck;
    }

    /// <summary>Whether <paramref name="text"/> is a move string: a played card, then the captured cards.</summary>
    public static bool IsMoveString(string text)
    {
        if (text.Length is 0 or > 120) return false;
        string[] pieces = text.Split(',');
        if (pieces.Length > 12) return false;
        int last = pieces.Length - 1;
        // The several-card capture form ends with "," and so with one empty piece.
        if (pieces.Length >= 3 && pieces[last].Length == 0) last--;
        ulong seen = 0;
        for (int i = 0; i <= last; i++)
        {
            if (!CardCode.TryGetIndex(pieces[i], out int index)) return false;
            ulong bit = 1UL << index;
            if ((seen & bit) != 0) return false;
            seen |= bit;
        }
        return true;
    }

    /// <summary>Whether <paramref name="text"/> is card codes joined by "," (or empty: a bare table).</summary>
    public static bool IsCardList(string text)
    {
        if (text.Length == 0) return true;
        if (text.Length > 400) return false;
        foreach (string piece in text.Split(',')) if (!CardCode.IsValid(piece)) return false;
        return true;
    }

    /// <summary>A draw of 1 to <paramref name="max"/> from the system's cryptographic generator.</summary>
    public static int Draw(int max) => RandomNumberGenerator.GetInt32(max) + 1;

    private sealed class CryptoRandom : Random
    {
        public override int Next(int maxValue) => RandomNumberGenerator.GetInt32(maxValue);
        public override int Next(int minValue, int maxValue) => RandomNumberGenerator.GetInt32(minValue, maxValue);
        public override int Next() => RandomNumberGenerator.GetInt32(int.MaxValue);
    }
}
