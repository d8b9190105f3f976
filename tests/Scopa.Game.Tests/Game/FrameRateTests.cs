using System.Numerics;
using Scopa.Game;

namespace Scopa.Game.Tests.Game;

/// <summary>
/// The same match against the computer (both seats played by its rule, the same seed) on hosts stepping 30, 60 and
/// 144 frames a second: the cards move by time, not by frames, so the plays, the places every movement leaves its
/// card and the length of the match agree.
/// </summary>
public sealed class FrameRateTests
{
    sealed record Run(double Seconds, List<string> Plays, List<(string Card, Vector2 At)> Settled);

    static Run PlayAt(string play, int seed, double frameStep)
    {
        using var f = new GameFixture(play, seed: seed, autoplay: true, frameStep: frameStep);
        var settled = new List<(string, Vector2)>();
        f.Game.CardSettled += card => settled.Add((card.Name, card.Position));
        Assert.True(f.Host.AdvanceUntil(() => f.Game.Result is not null, 600), "the match never ended");
        var plays = f.Game.Plays.Select(p => p.MoveString).ToList();
        return new Run(f.Host.Clock.Time, plays, settled);
    }

    static Dictionary<string, List<Vector2>> Ends(Run run) =>
        run.Settled.GroupBy(s => s.Card).ToDictionary(g => g.Key, g => g.Select(s => s.At).ToList());

    [Theory]
    [InlineData("computer2", 3)]
    [InlineData("computer2", 8)]
    [InlineData("computer4", 5)]
    public void A_match_looks_and_lasts_the_same_at_30_60_and_144_frames_a_second(string play, int seed)
    {
        var tuned = PlayAt(play, seed, 1.0 / 60);
        Assert.Equal(40, tuned.Plays.Count);
        foreach (double step in new[] { 1.0 / 30, 1.0 / 144 })
        {
            var other = PlayAt(play, seed, step);
            Assert.Equal(tuned.Plays, other.Plays);
            // Cards that end within a frame of each other may end in either order (and so swap places in their pile's
            // stack, a hair apart); each card's own ends agree.
            var ends = Ends(tuned);
            var otherEnds = Ends(other);
            Assert.Equal(ends.Keys.Order(), otherEnds.Keys.Order());
            foreach (var (card, at) in ends)
            {
                Assert.Equal(at.Count, otherEnds[card].Count);
                for (int i = 0; i < at.Count; i++)
                    Assert.True(Vector2.Distance(at[i], otherEnds[card][i]) < 1.5f,
                        $"{card} ended at {otherEnds[card][i]} at 1/{1 / step:F0} s, at {at[i]} at 1/60 s");
            }
            // Every movement and wait is timed to its moment; what is left is where a frame notices a change (the
            // start of the match, a hand shown card by card, the results): a few frames of the slower host.
            double tolerance = 8 * Math.Max(step, 1.0 / 60);
            Assert.InRange(other.Seconds, tuned.Seconds - tolerance, tuned.Seconds + tolerance);
        }
    }

    /// <summary>
    /// Nord's capturing card dropping out of the hand, then flying to the other side's pile, watched every sixth of a
    /// second (a moment every host shows) from its start: where it is, and when each part ends.
    /// </summary>
    static (List<Vector2> Path, List<double> Ends) WatchThrow(double frameStep)
    {
        using var f = new GameFixture("computer2", seed: 3, frameStep: frameStep);
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn());
        f.Rig(["01_coppe", "03_spade"], ["05_basto", "06_denar"], nord: ["10_coppe"]);
        var card = f.CardNode("10_coppe");
        var ends = new List<double>();
        f.Game.CardSettled += c => { if (c == card) ends.Add(f.Host.Clock.Now); };
        double start = f.Host.Clock.Time;
        f.Game.StartCoroutine(f.Game.getta_carta_da_nord(card));
        var path = new List<Vector2>();
        for (int sixth = 0; sixth <= 24; sixth++)
        {
            path.Add(card.Position);
            f.Host.Advance(1.0 / 6);
        }
        return (path, ends.Select(e => e - start).ToList());
    }

    [Fact]
    public void A_throw_and_its_flight_keep_their_path_and_their_moments_at_every_frame_rate()
    {
        var (path, ends) = WatchThrow(1.0 / 60);
        Assert.Equal(2, ends.Count); // the stop out of the hand, the arrival in the pile
        Assert.True(path[0].Y > path[1].Y && path[^1] != path[0], "the card moved");
        foreach (double step in new[] { 1.0 / 30, 1.0 / 144 })
        {
            var (otherPath, otherEnds) = WatchThrow(step);
            for (int i = 0; i < path.Count; i++)
                Assert.True(Vector2.Distance(path[i], otherPath[i]) < 0.05f, $"at {i}/6 s: {otherPath[i]} at 1/{1 / step:F0} s, {path[i]} at 1/60 s");
            Assert.Equal(ends.Count, otherEnds.Count);
            for (int i = 0; i < ends.Count; i++) Assert.Equal(ends[i], otherEnds[i], 6);
        }
    }
}
