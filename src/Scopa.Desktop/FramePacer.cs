namespace Scopa.Desktop;

/// <summary>
/// Decides, at each turn of the window's loop, whether the app is updated and drawn or only listens for input. A
/// window whose picture has not changed for <see cref="StillFramesBeforeRest"/> frames rests: it is updated ten times a
/// second (timers and the server's checks go on; an animation that starts brings the full rate back at once), and
/// any input is handled at once. An unfocused window runs at most 30 frames a second, a hidden or minimised one 4.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Unchanged frames in a row after which the window rests (half a second at 60 frames a second).</summary>
    public const int StillFramesBeforeRest = 30;

    public const double RestingSeconds = 0.1, UnfocusedSeconds = 1.0 / 30, HiddenSeconds = 0.25;

    private double _waited;

    /// <summary>The seconds since the last update; the next update gets them all.</summary>
    public double Waited => _waited;

    /// <param name="elapsed">Seconds since the previous turn of the loop.</param>
    /// <param name="input">True when input arrived this turn.</param>
    /// <param name="stillFrames">Frames in a row that drew the picture already on screen.</param>
    /// <returns>True when the app is to be updated and drawn now (then <see cref="Take"/> the time to give it).</returns>
    public bool ShouldUpdate(double elapsed, bool input, int stillFrames, bool focused, bool hidden)
    {
        _waited += elapsed;
        double every = hidden ? HiddenSeconds
            : stillFrames >= StillFramesBeforeRest ? RestingSeconds
            : !focused ? UnfocusedSeconds
            : 0;
        // Half a millisecond of slack, so six turns of 1/60 s make the tenth of a second they add up to.
        return input || _waited + 0.0005 >= every;
    }

    /// <summary>The time to give the update, and the count starts again.</summary>
    public double Take()
    {
        double t = _waited;
        _waited = 0;
        return t;
    }
}
