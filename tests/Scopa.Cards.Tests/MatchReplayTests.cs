/*
 * Plays whole computer-against-computer matches, keeps each as a MatchRecord, and checks that the
 * record is enough to rebuild them. Played makes the record, the live plays and the live score
 * from one seed. The tests pass the record through its text or straight into MatchReplay and
 * compare the outcome with the live match. Damaged records must be refused while parsing, and the
 * coach must grade exactly the own player's steps.
 */
namespace Scopa.Cards.Tests;

/// <summary>Kept matches: the record's text, the replay of its plays against the match as it was played, and the coach over it.</summary>
public class MatchReplayTests
{
    /// <summary>A computer-against-computer match kept as a record, with the match's plays as they were made.</summary>
    private static (MatchRecord Record, List<PlayRecord> Plays, MatchScore Score) Played(int players, int leader, int seed, int ownChair = 1,
        bool online = false, string variantName = "standard")
    {
        var variant = Scopa.Cards.Variants.Variant.Parse(variantName);
        var deck = Deck.Shuffled(seed);
        // This must come before Begin: the same deck list is dealt and then stored in the record,
        // so the replay starts from the cards really dealt.
        Scopa.Cards.Variants.VariantDeal.MakePlayable(variant, players, deck, new Random(seed));
        var match = new ScopaMatch(players, ownChair, dealInChairOrder: online, variant: variant);
        match.Begin(deck, leader);
        var plays = new List<PlayRecord>();
        while (!match.IsOver) plays.Add(match.PlayComputer());
        // Cards left on the table are taken only here, so this has to run after the loop and
        // before Score.
        match.TakeLastCards();
        // The record stores chairs while the match works in seats, so the leader and each play are
        // converted.
        int Chair(int seat) => match.ChairOf(seat);
        var record = new MatchRecord
        {
            Id = "m" + seed, Players = players, OwnChair = ownChair, Online = online, LeaderChair = Chair(leader), Deck = deck, Variant = variant,
            Plays = [.. plays.Select(p => new RecordedPlay(Chair(p.Seat), p.MoveString))],
            Ended = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc),
        };
        return (record, plays, match.Score());
    }

    [Theory]
    [InlineData(2, Seats.Sud, 1, 1, false)]
    [InlineData(2, Seats.Nord, 2, 1, false)]
    [InlineData(4, Seats.Est, 3, 1, false)]
    [InlineData(2, Seats.Sud, 7, 2, true)]
    [InlineData(4, Seats.Ovest, 8, 3, true)]
    [InlineData(2, Seats.Sud, 9, 1, false, "tre-carte,napola")]
    [InlineData(4, Seats.Nord, 10, 2, true, "scopone,asso-piglia-tutto")]
    public void A_replay_read_back_from_its_text_equals_the_match_play_by_play(int players, int leader, int seed, int ownChair, bool online,
        string variant = "standard")
    {
        var (record, plays, score) = Played(players, leader, seed, ownChair, online, variant);
        Assert.True(MatchRecord.TryParse(record.ToText(), out var read, out var error), error);
        Assert.Equal(record.Variant, read!.Variant);
        var replay = MatchReplay.Of(read!);
        // Taken is joined to text so that the tuples compare its cards and their order, not list
        // references.
        Assert.Equal(plays.Select(p => (p.Seat, p.MoveString, p.Sweep, string.Join(",", p.Taken))),
                     replay.Plays.Select(p => (p.Seat, p.MoveString, p.Sweep, string.Join(",", p.Taken))));
        // PositionAt(n) is the position before play n, so the play count itself gives the end
        // position.
        var end = replay.PositionAt(replay.Plays.Count);
        Assert.Equal(score, Scopa.Cards.Variants.VariantRules.ScoreMatch(record.Variant, Scoring.Mask(end.SudPile), Scoring.Mask(end.OtherPile),
            end.SudSweeps, end.OtherSweeps));
        // Every card is somewhere at every step, and each play's card was in the hand of the seat that played it.
        for (int i = 0; i < replay.Plays.Count; i++)
        {
            var p = replay.PositionAt(i);
            Assert.Equal(40, p.Hands.Sum(h => h.Count) + p.Table.Count + p.Stock.Count + p.SudPile.Count + p.OtherPile.Count);
            Assert.Contains(replay.Plays[i].Card, p.Hand(replay.Plays[i].Seat));
        }
    }

    [Fact]
    public void The_own_player_at_chair_two_sits_at_sud()
    {
        var (record, plays, _) = Played(2, Seats.Sud, 4);
        var replay = MatchReplay.Of(record with { OwnChair = 2 });
        // The recorded chairs stay the same and only the own chair changes. Chair 1 sat at Sud in
        // the live match and now sits opposite, so a play by Sud replays as Nord.
        Assert.Equal(plays.Select(p => p.Seat == Seats.Sud ? Seats.Nord : Seats.Sud), replay.Plays.Select(p => p.Seat));
    }

    [Theory]
    [InlineData("a missing play", 0)]
    [InlineData("a play out of turn", 1)]
    [InlineData("a card that is not in the hand", 2)]
    [InlineData("a broken header", 3)]
    [InlineData("an id that is no file name", 4)]
    public void A_record_that_does_not_replay_is_refused_with_a_reason(string fault, int which)
    {
        var (record, _, _) = Played(2, Seats.Sud, 5);
        // Cases 0 to 2 are well-formed text whose plays fail: one play short, the wrong chair
        // leading, and the leader opening with the fortieth move, whose card is dealt only in the
        // second deal. The other two spoil the text itself.
        string text = which switch
        {
            0 => (record with { Plays = record.Plays.Take(record.Plays.Count - 1).ToList() }).ToText(),
            1 => (record with { Plays = [record.Plays[1], record.Plays[0], .. record.Plays.Skip(2)] }).ToText(),
            2 => (record with { Plays = [new RecordedPlay(record.Plays[0].Chair, record.Plays[^1].Move), .. record.Plays.Skip(1)] }).ToText(),
            3 => record.ToText().Replace(MatchRecord.Header, "scopa-match 9"),
            _ => record.ToText().Replace("id m5", "id ../m5"),
        };
        Assert.False(MatchRecord.TryParse(text, out var read, out var error), fault);
        Assert.Null(read);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void The_coach_grades_every_own_play_and_names_a_better_play_only_when_there_was_one()
    {
        var (record, _, _) = Played(2, Seats.Nord, 6);
        var replay = MatchReplay.Of(record);
        var grades = replay.GradeOwnPlays(new Coach());
        Assert.Equal(replay.OwnSteps(), grades.Keys.Order());
        // Forty plays shared by two seats make twenty each.
        Assert.Equal(20, grades.Count);
        foreach (var (step, g) in grades)
        {
            // BetterMove gives back the played move when there was nothing better, so the strings
            // differ exactly when HadBetter is true.
            string better = replay.BetterMove(step, g);
            Assert.Equal(g.HadBetter, better != replay.Plays[step].MoveString);
        }
    }
}
