namespace Scopa.Game;

/// <summary>
/// How far a card travelling in a straight line has gone, as a function of the seconds since it set off, so that a
/// movement takes the same path and the same time at any frame rate. The table's movements were first tuned as steps
/// taken once a frame at 60 frames a second, the first step on the frame the movement starts; each pace here is the
/// curve through those steps, so at 60 frames a second it shows exactly the positions the steps did.
/// </summary>
public abstract class CardPace
{
    /// <summary>The frame the movements were tuned at, in seconds.</summary>
    public const double TunedFrame = 1.0 / 60;

    /// <summary>Distance covered <paramref name="seconds"/> after the start of the first step (0 at 0, growing).</summary>
    public abstract double Covered(double seconds);

    /// <summary>Seconds until <see cref="Covered"/> reaches <paramref name="distance"/> (0 for none).</summary>
    public abstract double SecondsToCover(double distance);

    /// <summary>
    /// Distance a card has gone <paramref name="elapsed"/> seconds after it set off: the step of the starting frame
    /// is taken at once, so the card is always one tuned frame ahead of <see cref="Covered"/>.
    /// </summary>
    public double Travelled(double elapsed) => Math.Max(0, Covered(Math.Max(0, elapsed) + TunedFrame));

    /// <summary>
    /// Seconds from the start until a card that must come within <paramref name="stopShort"/> of the end of a path
    /// <paramref name="length"/> long is seen there: when it was there a tuned frame earlier (a step looks where the
    /// card is before it moves, so the arrival shows one step after the card got in range).
    /// </summary>
    public double Arrival(double length, double stopShort = 0) => SecondsToCover(Math.Max(0, length - stopShort));

    /// <summary>A pile flight: 100 units a second on the first frame, faster by <paramref name="stepValue"/> every frame (never slower).</summary>
    public static CardPace Flight(float stepValue) => new Accelerating(100, Math.Max(0, stepValue));

    /// <summary>A discard laid on the table: a frame's time in units on the first frame, doubling every frame.</summary>
    public static CardPace Doubling { get; } = new Exponential();

    /// <summary>An even speed in units a second.</summary>
    public static CardPace Steady(double unitsPerSecond) => new Linear(unitsPerSecond);

    /// <summary>The same path in <paramref name="share"/> of the time (reduced motion: shorter flights).</summary>
    public CardPace Hastened(double share) => share >= 1 || share <= 0 ? this : new Scaled(this, share);

    sealed class Scaled(CardPace inner, double share) : CardPace
    {
        public override double Covered(double seconds) => inner.Covered(seconds / share);
        public override double SecondsToCover(double distance) => inner.SecondsToCover(distance) * share;
    }

    /// <summary>
    /// First frame's speed <c>v0</c>, each frame <c>dv</c> faster: after n frames of h seconds the card has gone
    /// (v0·n + dv·n(n−1)/2)·h, which is (v0 − dv/2)·t + dv/(2h)·t² at t = n·h.
    /// </summary>
    sealed class Accelerating(double firstSpeed, double speedStep) : CardPace
    {
        readonly double _linear = firstSpeed - speedStep / 2;
        readonly double _square = speedStep / (2 * TunedFrame);

        public override double Covered(double seconds) => _linear * seconds + _square * seconds * seconds;

        public override double SecondsToCover(double distance)
        {
            if (distance <= 0) return 0;
            if (_square <= 0) return _linear > 0 ? distance / _linear : double.PositiveInfinity;
            return (-_linear + Math.Sqrt(_linear * _linear + 4 * _square * distance)) / (2 * _square);
        }
    }

    /// <summary>Steps of h, 2h, 4h … units: after n frames (2ⁿ − 1)·h, which is h·(2^(t/h) − 1) at t = n·h.</summary>
    sealed class Exponential : CardPace
    {
        public override double Covered(double seconds) => TunedFrame * (Math.Pow(2, seconds / TunedFrame) - 1);

        public override double SecondsToCover(double distance) =>
            distance <= 0 ? 0 : TunedFrame * Math.Log2(distance / TunedFrame + 1);
    }

    sealed class Linear(double speed) : CardPace
    {
        public override double Covered(double seconds) => speed * seconds;

        public override double SecondsToCover(double distance) =>
            distance <= 0 ? 0 : speed > 0 ? distance / speed : double.PositiveInfinity;
    }
}
