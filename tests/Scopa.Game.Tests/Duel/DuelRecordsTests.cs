/*
 * Feeds text answers to DuelRecords and TableRecord and checks the records read from them.
 * Challenges, invitations and high scores put semicolons between records and commas between
 * fields, while match results do the reverse; tables and random matches use # as a separator. A
 * broken record is left out without spoiling its neighbours. MergeResults returns the string to
 * store, and StoredResults reads that string back for display.
 */
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Duel;

public class DuelRecordsTests
{
    [Fact]
    public void Received_challenges_keep_whole_records_and_skip_broken_ones()
    {
        // Dropped are the second record with its empty flag, the third with a key that is not a
        // number and the fifth without a name. A flag of 0 means the challenge can be accepted, 1
        // that it cannot, and an extra field is ignored.
        var list = DuelRecords.Received("Anna,12,0;Bob,7;;Carla,x9,0;Dino,33,1;,44,0;Ezio,55,0,extra");
        Assert.Equal([("Anna", "12", true), ("Dino", "33", false), ("Ezio", "55", true)],
            list.Select(c => (c.From, c.Key, c.CanAccept)));
    }

    [Fact]
    public void Received_challenges_asked_with_the_variants_carry_their_rules_and_leave_out_unknown_ones()
    {
        // Rules arrive joined by plus signs and are named with commas. The third record has an
        // unknown rule and the last has no rules field, so neither is kept.
        var list = DuelRecords.Received("Anna,12,0,standard;Bob,7,0,tre-carte+napola;Carla,9,0,briscola;Dino,33,0", variants: true);
        Assert.Equal([("Anna", "standard"), ("Bob", "tre-carte,napola")], list.Select(c => (c.From, c.Variant.Name)));
    }

    [Fact]
    public void Tables_asked_with_the_variants_carry_their_rules_and_leave_out_unknown_ones()
    {
        // The rules are the seventeenth field, after the number, four seats, four dashes and six
        // zeros; fields beyond it are accepted, as the third table shows.
        string Row(string number, string rules) => $"0,{number},sedia1,sedia2,sedia3,sedia4,-,-,-,-,0,0,0,0,0,0,{rules}";
        Assert.True(TableRecord.TryParse(string.Join('#', Row("5", "scopone+re-bello"), Row("6", "briscola"), Row("7", "standard") + ",1,-,-,-,-"),
            out var tables, variants: true));
        Assert.Equal([("5", "scopone,re-bello"), ("7", "standard")], tables.Select(t => (t.Number, t.Variant.Name)));
        // Without the variants the same fields are the rated table's, and every table plays the standard game.
        Assert.True(TableRecord.TryParse(Row("8", "1"), out var plain));
        Assert.True(Assert.Single(plain).Variant.IsStandard);
    }

    [Fact]
    public void Sent_invitations_take_a_blank_for_a_missing_push_id_and_skip_broken_records()
    {
        // The first record has three fields, so its EnemyId becomes a single space rather than
        // null or empty. The third has only a name and the fourth an empty key, so both are
        // skipped.
        var list = DuelRecords.Sent("qualcuno,10000123,0;Bea,45,1,pBEA;Carlo;Dario,,0,pD");
        Assert.Equal([("qualcuno", "10000123", "0", " "), ("Bea", "45", "1", "pBEA")],
            list.Select(s => (s.To, s.Key, s.Accepted, s.EnemyId)));
    }

    /// <summary>
    /// The second field is 0 while a challenge is pending and the third is the addressee; records
    /// too short to hold both are not counted.
    /// </summary>
    [Theory]
    [InlineData("5,0,me;6,0,me;7,1,me", 2)]
    [InlineData("5,0,other;6,0,me", 1)]
    [InlineData("", 0)]
    [InlineData("garbage;5,0", 0)]
    public void The_badge_counts_pending_challenges_addressed_to_the_player(string answer, int count) =>
        Assert.Equal(count, DuelRecords.BadgeCount(answer, "me"));

    [Theory]
    [InlineData("1#Bea", true, "Bea")]
    [InlineData("0#qualcuno", false, "qualcuno")]
    public void The_accepted_check_reads_its_flag_and_name(string answer, bool accepted, string name) =>
        Assert.Equal((accepted, name), DuelRecords.AcceptedCheck(answer));

    [Theory]
    [InlineData("0")]
    [InlineData("")]
    [InlineData("<html>error</html>")]
    public void A_check_without_a_name_ends_there(string answer) => Assert.Null(DuelRecords.AcceptedCheck(answer));

    /// <summary>
    /// All four parts must be usable: an empty deck or an empty id gives null, and so do four plain
    /// words in the right places.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("")]
    [InlineData("deck#key#id#name")]
    [InlineData("#12#pA#Ann")]
    [InlineData("c1,c2#12##Ann")]
    public void A_random_answer_that_is_not_a_whole_match_starts_nothing(string answer) => Assert.Null(DuelRecords.Random(answer));

    [Fact]
    public void A_random_match_gives_deck_key_and_opponent()
    {
        // The line break at the end of the answer must not become part of the opponent's name.
        var m = DuelRecords.Random("01_basto,02_coppe#10004567#pAB12#Ann\n");
        Assert.Equal(new RandomMatch("01_basto,02_coppe", "10004567", "pAB12", "Ann"), m);
    }

    [Fact]
    public void High_scores_are_ranked_in_order_with_blanks_shown_as_dashes()
    {
        // Empty fields turn into dashes, but an empty record or a lone name gives no row.
        var rows = DuelRecords.HighScores("Ivo,900,33,Italia,Roma;Lea,20,0,,;;Max");
        Assert.Equal([new HighScore(1, "Ivo", "900", "33", "Italia", "Roma"), new HighScore(2, "Lea", "20", "-", "-", "-")], rows);
    }

    [Fact]
    public void Only_new_finished_online_matches_are_stored_at_the_front()
    {
        string stored = "1;4;Carlo;11;2026-12-24 19:40:00;3";
        var (same, unchanged) = DuelRecords.MergeResults(stored, stored);
        Assert.False(unchanged);
        Assert.Equal(stored, same);

        // Only the first record is added. The second has state 4, the third a score that is not a
        // number, the fourth lacks its last field, and the fifth is already stored.
        var (merged, changed) = DuelRecords.MergeResults(stored,
            "2;6;Bea;7;2026-12-24 20:00:00;3,3;0;Dino;0;2026-12-24 20:10:00;4,4;x;Ezio;3;d;3,5;1;Fabio;2;d,1;4;Carlo;11;2026-12-24 19:40:00;3");
        Assert.True(changed);
        Assert.Equal("2;6;Bea;7;2026-12-24 20:00:00;3," + stored, merged);
        // The second field is the opponent's score and the fourth the player's own, so "2;6;Bea;7"
        // reads as 7 to 6.
        Assert.Equal([("7", "6", "Bea", "24/12/2026 20:00"), ("11", "4", "Carlo", "24/12/2026 19:40")],
            DuelRecords.StoredResults(merged).Select(r => (r.Mine, r.Theirs, r.Enemy, r.Date)));

        // A first fill from the server's answer, newest first, keeps that order.
        var (first, _) = DuelRecords.MergeResults("",
            "9;5;Gina;11;2026-12-25 21:00:00;3,8;11;Bea;2;2026-12-25 20:00:00;3,7;3;Carlo;11;2026-12-25 19:00:00;3");
        Assert.Equal(["Gina", "Bea", "Carlo"], DuelRecords.StoredResults(first).Select(r => r.Enemy));

        // An answer with only other states changes nothing, so nothing is redrawn.
        Assert.False(DuelRecords.MergeResults(merged, "3;0;Dino;0;d;4").Changed);
    }
}
