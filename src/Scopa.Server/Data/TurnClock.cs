using Scopa.Cards.Protocol;

namespace Scopa.Server.Data;

/// <summary>
/// The server's own clock of each turn. A turn starts when the play before it is stored (the first turn when the
/// deck is made) and runs out <see cref="ServerOptions.TurnSeconds"/> plus <see cref="ServerOptions.TurnGraceSeconds"/>
/// later: the grace covers the devices' animations and the way of a play to the server, so a device that keeps to
/// its own timer always reports its own time-out first. The first turn also allows for the devices loading the
/// match. A seat that has not played by then has timed out, whether its device is there or silent.
/// </summary>
public sealed class TurnClock(ServerOptions options, TimeProvider clock)
{
    /// <summary>Seconds the first turn of a match gets on top, while every device loads and deals.</summary>
    public const int FirstTurnExtraSeconds = 15;

    /// <summary>False when the server keeps no time (the devices' timers and reports alone end matches).</summary>
    public bool Keeps => options.TurnGraceSeconds >= 0;

    public long NowMs => clock.NowMs();

    /// <summary>The chair whose turn runs in <paramref name="m"/>; 0 when none (no deck yet, ended, all plays made).</summary>
    public static int TurnChair(MatchRow m) =>
        m.Ended != 0 || m.TimedOut != 0 || !m.HasDeck ? 0 : TurnOrder.ChairToPlay(m.Players, m.LeadingChair, m.MoveSeq);

    /// <summary>When the running turn of <paramref name="m"/> times out (Unix ms); null when no turn runs or no time is kept.</summary>
    public long? Deadline(MatchRow m)
    {
        if (!Keeps || TurnChair(m) == 0) return null;
        long seconds = options.TurnSeconds + options.TurnGraceSeconds + (m.MoveSeq == 0 ? FirstTurnExtraSeconds : 0);
        return m.TurnAt + seconds * 1000;
    }

    /// <summary>True when the running turn of <paramref name="m"/> is over by the server's clock.</summary>
    public bool Overdue(MatchRow m) => Deadline(m) is long due && NowMs >= due;

    /// <summary>The time until the running turn is over; null when none runs.</summary>
    public TimeSpan? Left(MatchRow m) => Deadline(m) is long due ? TimeSpan.FromMilliseconds(Math.Max(0, due - NowMs)) : null;
}
