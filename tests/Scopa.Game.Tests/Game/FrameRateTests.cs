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
    /// A card of nord moving on its own, watched every frame from its start: where it is at each moment (in 720ths of
    /// a second, of which every host's frames are whole numbers) and when each part of the movement ends. A throw
    /// drops out of the hand and flies on to the other side's pile; a discard travels to a free spot of the table.
    /// </summary>
    static (Dictionary<long, Vector2> Path, List<double> Ends) Watch(string movement, double frameStep, double seconds)
    {
        using var f = new GameFixture("computer2", seed: 3, frameStep: frameStep);
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn());
        f.Rig(["01_coppe", "03_spade"], ["05_basto", "06_denar"], nord: ["10_coppe"]);
        var g = f.Game;
        var card = f.CardNode("10_coppe");
        var ends = new List<double>();
        g.CardSettled += c => { if (c == card) ends.Add(f.Host.Clock.Now); };
        double start = f.Host.Clock.Time;
        if (movement == "throw") g.StartCoroutine(g.getta_carta_da_nord(card));
        else
        {
            card.SetParent(g.carte_in_terra_tavolo, keepWorldPosition: true);
            g.StartCoroutine(g.muoviCartaalCentroDelTavolo1(card));
        }
        var path = new Dictionary<long, Vector2>();
        while (f.Host.Clock.Time - start < seconds)
        {
            path[(long)Math.Round((f.Host.Clock.Time - start) * 720)] = card.Position;
            f.Host.AdvanceFrames(1);
        }
        return (path, ends.Select(e => e - start).ToList());
    }

    [Theory]
    [InlineData("throw", 3.0, 2)]   // the stop out of the hand, the arrival in the pile
    [InlineData("discard", 1.0, 1)]
    public void A_movement_keeps_its_path_and_its_moments_at_every_frame_rate(string movement, double seconds, int parts)
    {
        var (path, ends) = Watch(movement, 1.0 / 60, seconds);
        Assert.Equal(parts, ends.Count);
        Assert.True(path.Values.Distinct().Count() > 5, "the card moved");
        foreach (double step in new[] { 1.0 / 30, 1.0 / 144 })
        {
            var (otherPath, otherEnds) = Watch(movement, step, seconds);
            int shared = 0;
            foreach (var (moment, at) in otherPath)
            {
                if (!path.TryGetValue(moment, out var tuned)) continue;
                shared++;
                Assert.True(Vector2.Distance(tuned, at) < 0.05f, $"at {moment}/720 s: {at} at 1/{1 / step:F0} s, {tuned} at 1/60 s");
            }
            Assert.True(shared >= seconds * 12, $"only {shared} moments shared");
            Assert.Equal(ends.Count, otherEnds.Count);
            for (int i = 0; i < ends.Count; i++) Assert.Equal(ends[i], otherEnds[i], 6);
        }
    }
}
