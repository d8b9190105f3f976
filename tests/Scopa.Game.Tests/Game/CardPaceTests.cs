using Scopa.Game;

namespace Scopa.Game.Tests.Game;

/// <summary>The paces of the card movements against the once-a-frame steps they were tuned as at 60 frames a second.</summary>
public sealed class CardPaceTests
{
    const double Frame = 1.0 / 60;

    /// <summary>
    /// The tuned rule: a step every frame, the first on the frame the movement starts, each frame looking first whether
    /// the card is already within <paramref name="stopShort"/> of the end. Gives the distance after every frame's step
    /// and the frame whose look finds the card there.
    /// </summary>
    static (List<double> Travelled, int ArrivalFrame) Stepped(Func<int, double> stepOfFrame, double length, double stopShort)
    {
        var travelled = new List<double>();
        double d = 0;
        for (int frame = 0; ; frame++)
        {
            if (length - d <= stopShort) return (travelled, frame);
            d = Math.Min(length, d + stepOfFrame(frame));
            travelled.Add(d);
        }
    }

    public static TheoryData<string, double, double> Movements => new()
    {
        { "flight", 40, 5 }, { "flight", 430, 5 }, { "flight", 1100, 5 }, { "flight", 3, 5 },
        { "discard", 12, 5 }, { "discard", 260, 5 }, { "discard", 900, 5 },
        { "throw", 61, 0 }, { "throw", 400, 0 }, { "throw", 0, 0 },
    };

    static (CardPace Pace, Func<int, double> Step) Rule(string movement) => movement switch
    {
        // 100 units a second on the first frame, 100 more every frame.
        "flight" => (CardPace.Flight(100), f => (100 + 100 * f) * Frame),
        // A frame's time on the first frame, doubling every frame.
        "discard" => (CardPace.Doubling, f => Frame * Math.Pow(2, f)),
        // 20 × (80 × a frame's time) every frame.
        _ => (CardPace.Steady(1600), _ => 20 * 80 * Frame),
    };

    [Theory, MemberData(nameof(Movements))]
    public void At_60_frames_a_second_a_pace_shows_the_tuned_steps(string movement, double length, double stopShort)
    {
        var (pace, step) = Rule(movement);
        var (travelled, arrivalFrame) = Stepped(step, length, stopShort);
        for (int f = 0; f < travelled.Count; f++)
            Assert.Equal(travelled[f], Math.Min(length, pace.Travelled(f * Frame)), 6);
        // The arrival is seen on the first frame at or after the pace's arrival moment.
        double arrival = pace.Arrival(length, stopShort);
        Assert.Equal(arrivalFrame, (int)Math.Ceiling(arrival / Frame - 1e-9));
    }

    [Fact]
    public void Faster_steps_give_a_faster_flight()
    {
        Assert.True(CardPace.Flight(200).Arrival(600, 5) < CardPace.Flight(100).Arrival(600, 5));
        Assert.Equal(600 / 4000.0, CardPace.Steady(4000).Arrival(600), 9);
        Assert.Equal(0, CardPace.Flight(100).Arrival(4, 5));
    }
}
